using Kestrane.Engine.Core;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh in one colour (a flat, unlit material). Under a canvas it draws
/// in the canvas's order and space, so a mesh built from the world positions of interface elements (pixels) lands
/// on them; elsewhere cameras draw it as world content.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Color4 Color { get; set; } = Color4.White;

    internal void Draw(DrawContext context)
    {
        Mesh? mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is not null)
        {
            context.DrawMesh(Transform.LocalToWorld, mesh, Color);
        }
    }
}
