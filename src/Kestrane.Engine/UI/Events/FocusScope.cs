using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Keeps the keyboard inside its object while it is shown, as a modal needs: when it is enabled the event system
/// selects where the keyboard starts in it (a <see cref="FocusStart"/>, else its first interactable control in
/// reading order), Tab and Shift+Tab cycle among its controls only, keys and text reach no control outside it, and
/// Escape raises <see cref="Dismissed"/>. When it is disabled the selection goes back to the control that had it
/// before, if that one is still shown (a control of a scope closed meanwhile hands on
/// to where that scope would have given it). The last scope enabled is the one in force.
/// </summary>
public sealed class FocusScope : Component
{
    private EventSystem? _events;

    /// <summary>Escape was pressed while this scope was in force; the owner closes it.</summary>
    public event Action? Dismissed;

    /// <summary>The selection when the scope came into force, given back when it goes.</summary>
    internal SceneObject? ReturnTo { get; set; }

    internal void Dismiss() => Dismissed?.Invoke();

    protected internal override void OnEnabled()
    {
        _events = Runtime.FindFirst<EventSystem>();
        _events?.Enter(this);
    }

    protected internal override void OnDisabled()
    {
        _events?.Leave(this);
        _events = null;
    }
}
