using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.UI;

/// <summary>
/// A backend in front of <see cref="HeadlessRenderBackend"/> that, while <see cref="Recording"/>, keeps each draw
/// call's bounds in target pixels, colour and texture, so a test can see where and in what colour things landed.
/// </summary>
internal sealed class DrawLog(HeadlessRenderBackend inner) : IRenderBackend
{
    /// <summary>One draw call: <paramref name="Colors"/> lists its vertices' colours once each, in order.</summary>
    public readonly record struct Draw(Rect Pixels, Color4 Color, Texture? Texture, int Vertices, Color4[] Colors);

    public bool Recording { get; set; }

    public List<Draw> Draws { get; } = [];

    public int SurfaceWidth => inner.SurfaceWidth;

    public int SurfaceHeight => inner.SurfaceHeight;

    public float DpiScale => inner.DpiScale;

    /// <summary>The draws in the given colour, in drawing order.</summary>
    public Draw[] InColor(Color4 color) => Draws.Where(d => d.Color == color).ToArray();

    public void BeginTarget(RenderTexture? target) => inner.BeginTarget(target);

    public void Clear(Color4 color) => inner.Clear(color);

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        if (Recording && vertices.Length > 0)
        {
            // A soft-edged shape fades to clear at its rim: its colour and bounds are those of its solid part.
            Color4 color = vertices[0].Color;
            foreach (DrawVertex v in vertices)
            {
                color = v.Color.A > color.A ? v.Color : color;
            }

            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (DrawVertex v in vertices)
            {
                if (v.Color == color)
                {
                    min = Vector2.Min(min, v.Position);
                    max = Vector2.Max(max, v.Position);
                }
            }

            var colors = new List<Color4>();
            foreach (DrawVertex v in vertices)
            {
                if (!colors.Contains(v.Color))
                {
                    colors.Add(v.Color);
                }
            }

            Draws.Add(new Draw(Rect.FromMinMax(min, max), color, texture, vertices.Length, [.. colors]));
        }

        inner.DrawTriangles(vertices, texture);
    }

    public void SetClip(Rect? pixels) => inner.SetClip(pixels);

    public void EndTarget() => inner.EndTarget();

    public void ReadPixels(RenderTexture source, Texture destination) => inner.ReadPixels(source, destination);

    public Texture CaptureSurface() => inner.CaptureSurface();
}
