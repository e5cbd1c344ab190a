using System.Numerics;

namespace Kestrane.Engine.UI.Input;

/// <summary>
/// What the input source saw since the last frame. The pointer (mouse or first touch) is in surface pixels,
/// origin bottom-left, like canvas world space. Lists are reused frame to frame.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button (or a finger) is down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Wheel steps this frame; positive y scrolls up.</summary>
    public Vector2 Wheel { get; set; }

    public List<KeyEvent> Keys { get; } = [];

    /// <summary>Typed characters (Unicode code points) this frame, in order.</summary>
    public List<int> Characters { get; } = [];

    /// <summary>Forgets the per-frame events; the pointer keeps its place and button state.</summary>
    public void ClearEvents()
    {
        Wheel = Vector2.Zero;
        Keys.Clear();
        Characters.Clear();
    }
}
