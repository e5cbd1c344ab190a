using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// Fires <see cref="Clicked"/> once when a press that began on it is released over it, or on Enter/Space while
/// selected; never while not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, IKeyHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEvent pointer) => Press();

    public void OnKey(KeyEvent key)
    {
        if (key.Key is KeyCode.Enter or KeyCode.Space)
        {
            Press();
        }
    }

    /// <summary>Acts as a click would (ignored when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            Notify.Raise(Clicked, $"button '{Name}'");
        }
    }
}
