using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// A press from down to up: the down handler under the press hears it and its control (or the click handler's)
/// is selected; the same down handler's object hears the release, and the click handler only when the release is
/// over it again and no drag of another handler (a list under a button) took the press.
/// </summary>
internal sealed class PressTracker
{
    private readonly Selection _selection;
    private readonly DragTracker _drag = new();
    private IPointerDownHandler? _pressed;
    private IPointerClickHandler? _clickCandidate;

    public PressTracker(Selection selection) => _selection = selection;

    public void Press(SceneObject? hit, PointerEvent pointer)
    {
        pointer.PressPosition = pointer.Position;
        pointer.PressedObject = hit;
        pointer.IsDragging = false;
        _pressed = EventSystem.FindHandler<IPointerDownHandler>(hit);
        _clickCandidate = EventSystem.FindHandler<IPointerClickHandler>(hit);
        _drag.Press(hit);
        _pressed?.OnPointerDown(pointer);

        Component? selectable = (Component?)_pressed ?? (Component?)_clickCandidate;
        _selection.Set(selectable?.SceneObject);
    }

    /// <summary>Follows the held pointer: a drag that begins on another handler than the press's cancels the click.</summary>
    public void Hold(PointerEvent pointer, float dragThreshold)
    {
        if (_drag.MoveTo(pointer, dragThreshold) && !ReferenceEquals(_drag.Handler, _pressed))
        {
            _clickCandidate = null;
        }
    }

    public void Release(SceneObject? hit, PointerEvent pointer)
    {
        IPointerUpHandler? up = _pressed as IPointerUpHandler ?? EventSystem.FindHandler<IPointerUpHandler>((_pressed as Component)?.SceneObject);
        up?.OnPointerUp(pointer);
        if (_clickCandidate is not null && ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(hit), _clickCandidate))
        {
            _clickCandidate.OnPointerClick(pointer);
        }

        _drag.Release(pointer);
        pointer.IsDragging = false;
        _pressed = null;
        _clickCandidate = null;
    }

    /// <summary>Forgets the press without telling its handlers.</summary>
    public void Reset()
    {
        _pressed = null;
        _clickCandidate = null;
        _drag.Reset();
    }
}
