using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Turns each frame's pointer into events for the object it hits (<see cref="PointerRaycaster"/>): first the hover's enter and exit, then a press, a
/// held move or a release (by how the button changed since the last frame), then the wheel to the nearest scroll
/// handler. One <see cref="PointerEvent"/> carries them all.
/// </summary>
internal sealed class PointerRouter
{
    private readonly PointerEvent _pointer = new();
    private readonly PointerRaycaster _raycaster;
    private readonly HoverTracker _hover = new();
    private readonly PressTracker _press;
    private bool _wasDown;
    private Vector2 _lastPosition;

    public PointerRouter(PointerRaycaster raycaster, Selection selection)
    {
        _raycaster = raycaster;
        _press = new PressTracker(selection);
    }

    public void Route(Runtime runtime, InputState input, float dragThreshold)
    {
        Vector2 position = input.PointerPosition;
        _pointer.Delta = position - _lastPosition;
        _pointer.Position = position;
        _pointer.Wheel = input.Wheel;
        _lastPosition = position;
        SceneObject? hit = _raycaster.Raycast(runtime, position);

        _hover.Update(hit, _pointer);
        if (input.PointerDown && !_wasDown)
        {
            _press.Press(hit, _pointer);
        }
        else if (input.PointerDown && _wasDown)
        {
            _press.Hold(_pointer, dragThreshold);
        }
        // Stryker disable once Logical : a release with nothing pressed changes nothing
        else if (!input.PointerDown && _wasDown)
        {
            _press.Release(hit, _pointer);
        }

        _wasDown = input.PointerDown;
        if (input.Wheel != Vector2.Zero)
        {
            EventSystem.FindHandler<IScrollHandler>(hit)?.OnScroll(_pointer);
        }
    }

    /// <summary>Forgets the hover, the press, any drag and the button's state; the pointer's last place is kept.</summary>
    public void Reset()
    {
        _pointer.IsDragging = false;
        _hover.Reset();
        _press.Reset();
        _wasDown = false;
    }
}
