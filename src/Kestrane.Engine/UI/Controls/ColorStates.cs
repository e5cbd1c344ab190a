using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>The tint a control's graphic takes in each state, and how long the change eases.</summary>
public readonly record struct ColorStates(Color4 Normal, Color4 Highlighted, Color4 Pressed, Color4 Selected, Color4 Disabled, float FadeSeconds)
{
    /// <summary>
    /// Slightly darker on hover, darker still pressed, faded when disabled; 120 ms ease. Selected (the keyboard's
    /// control) keeps the normal colour: focus shows by a <see cref="FocusRing"/>, and a faint tint beside it would
    /// be a second look, too weak to see, that reads as a choice made.
    /// </summary>
    public static ColorStates Default => new(
        Color4.White,
        new Color4(0.96f, 0.96f, 0.96f),
        new Color4(0.78f, 0.78f, 0.78f),
        Color4.White,
        new Color4(0.78f, 0.78f, 0.78f, 0.5f),
        0.12f);

    public Color4 For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
