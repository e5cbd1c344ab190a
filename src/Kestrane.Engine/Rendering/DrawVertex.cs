using System.Numerics;

namespace Kestrane.Engine.Rendering;

/// <summary>One corner handed to a backend: position in target pixels (y-up), texture coordinate, colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color4 Color);
