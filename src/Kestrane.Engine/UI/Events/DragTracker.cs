using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// The drag of a held pointer: the drag handler found at the press begins once the pointer has moved the threshold
/// away from the press, then hears every move, and the end at the release.
/// </summary>
internal sealed class DragTracker
{
    private bool _dragging;

    /// <summary>The drag handler found at the press, if any.</summary>
    public IDragHandler? Handler { get; private set; }

    public void Press(SceneObject? hit)
    {
        Handler = EventSystem.FindHandler<IDragHandler>(hit);
        _dragging = false;
    }

    /// <summary>Follows a move of the held pointer; true when the drag began with this move.</summary>
    public bool MoveTo(PointerEvent pointer, float threshold)
    {
        if (Handler is null)
        {
            return false;
        }

        bool began = false;
        if (!_dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= threshold)
        {
            _dragging = began = true;
            pointer.IsDragging = true;
            Handler.OnBeginDrag(pointer);
        }

        if (_dragging && pointer.Delta != Vector2.Zero)
        {
            Handler.OnDrag(pointer);
        }

        return began;
    }

    public void Release(PointerEvent pointer)
    {
        if (_dragging)
        {
            Handler?.OnEndDrag(pointer);
        }

        Reset();
    }

    /// <summary>Forgets the drag without telling its handler.</summary>
    public void Reset()
    {
        Handler = null;

        // Stryker disable once Boolean : only a held pointer reads it, and every press sets it afresh
        _dragging = false;
    }
}
