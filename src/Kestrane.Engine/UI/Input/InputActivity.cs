using System.Numerics;

namespace Kestrane.Engine.UI.Input;

/// <summary>
/// Tells whether a frame's input shows someone at the machine: the pointer moved, was pressed or released, the wheel
/// turned, or a key or a character came. The first frame it sees only notes where the pointer rests, so a window
/// opening under a mouse that nobody touches is no one's input.
/// </summary>
public sealed class InputActivity
{
    private Vector2 _pointer;
    private bool _down;
    private bool _seen;

    /// <summary>Whether <paramref name="state"/> holds input since the last frame seen.</summary>
    public bool Saw(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool pointer = _seen && (state.PointerPosition != _pointer || state.PointerDown != _down);
        _seen = true;
        _pointer = state.PointerPosition;
        _down = state.PointerDown;
        return pointer || state.Wheel != Vector2.Zero || state.Keys.Count > 0 || state.Characters.Count > 0;
    }
}
