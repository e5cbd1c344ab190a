using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Colours a second graphic of a control (say a button's label) by the control's state, so a disabled button's
/// text can take its own colour while the background takes the control's.
/// </summary>
public sealed class StateTint : Component
{
    public Selectable? Source { get; set; }

    public Graphic? Target { get; set; }

    public ColorStates Colors { get; set; } = ColorStates.Default;

    // Applied on enabling too, so a control shown mid-frame draws its state's colour at once.
    protected internal override void OnEnabled() => OnFrame();

    protected internal override void OnFrame()
    {
        if (Source is not null && Target is not null)
        {
            Target.Tint = Colors.For(Source.State);
        }
    }
}
