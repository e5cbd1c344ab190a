using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Input;

/// <summary>The pointer as a handler sees it; one instance per event system, reused, so read it during the call only.</summary>
public sealed class PointerEvent
{
    /// <summary>Surface pixels, origin bottom-left (canvas world space).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 Wheel { get; internal set; }

    /// <summary>The object whose graphic was hit at the press.</summary>
    public SceneObject? PressedObject { get; internal set; }

    public bool IsDragging { get; internal set; }
}
