using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>
/// A backend that keeps what it was handed: every call in order, and every draw's triangles with the clip and
/// texture in force, so a test can ask what would cover a pixel (<see cref="AlphaAt"/>, <see cref="ColorAt"/>)
/// without a window.
/// </summary>
internal sealed class RecordingBackend(int width = 200, int height = 100) : IRenderBackend
{
    public int SurfaceWidth { get; set; } = width;

    public int SurfaceHeight { get; set; } = height;

    public float DpiScale { get; set; } = 1f;

    /// <summary>"begin window", "begin 64x32", "clear #RRGGBBAA", "draw N", "draw N textured", "clip x,y,w,h", "clip none", "read", "capture", "end".</summary>
    public List<string> Calls { get; } = [];

    public List<Draw> Draws { get; } = [];

    public int Captures { get; private set; }

    private Rect? _clip;

    public void BeginTarget(RenderTexture? target) => Calls.Add(target is null ? "begin window" : $"begin {target.Width}x{target.Height}");

    public void Clear(Color4 color) => Calls.Add($"clear #{color.RByte:X2}{color.GByte:X2}{color.BByte:X2}{color.AByte:X2}");

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        Calls.Add(texture is null ? $"draw {vertices.Length / 3}" : $"draw {vertices.Length / 3} textured");
        Draws.Add(new Draw(vertices.ToArray(), texture, _clip));
    }

    public void SetClip(Rect? pixels)
    {
        _clip = pixels;
        Calls.Add(pixels is { } r ? $"clip {r.X},{r.Y},{r.Width},{r.Height}" : "clip none");
    }

    public void EndTarget()
    {
        _clip = null;
        Calls.Add("end");
    }

    public void ReadPixels(RenderTexture source, Texture destination) => Calls.Add("read");

    public Texture CaptureSurface()
    {
        Captures++;
        Calls.Add("capture");
        return new Texture(SurfaceWidth, SurfaceHeight);
    }

    /// <summary>The strongest coverage any drawn triangle gives <paramref name="point"/> (vertex alpha times texture alpha).</summary>
    public float AlphaAt(Vector2 point) => Sample(point)?.A ?? 0f;

    /// <summary>The colour of the last triangle over <paramref name="point"/> (clip respected), or null where nothing was drawn.</summary>
    public Color4? ColorAt(Vector2 point)
    {
        Color4? found = null;
        foreach (Draw draw in Draws)
        {
            found = draw.ColorAt(point) ?? found;
        }

        return found;
    }

    private Color4? Sample(Vector2 point)
    {
        Color4? best = null;
        foreach (Draw draw in Draws)
        {
            if (draw.ColorAt(point) is { } c && (best is null || c.A > best.Value.A))
            {
                best = c;
            }
        }

        return best;
    }

    public sealed record Draw(DrawVertex[] Vertices, Texture? Texture, Rect? Clip)
    {
        public (Vector2 Min, Vector2 Max) Bounds()
        {
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (DrawVertex v in Vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }

            return (min, max);
        }

        /// <summary>Colour at a point, interpolated across the strongest triangle holding it; null outside all of them.</summary>
        public Color4? ColorAt(Vector2 p)
        {
            if (Clip is { } clip && !clip.Contains(p))
            {
                return null;
            }

            Color4? best = null;
            for (int t = 0; t + 2 < Vertices.Length; t += 3)
            {
                if (Inside(Vertices[t], Vertices[t + 1], Vertices[t + 2], p) is { } c && (best is null || c.A > best.Value.A))
                {
                    best = c;
                }
            }

            return best;
        }

        private Color4? Inside(DrawVertex a, DrawVertex b, DrawVertex c, Vector2 p)
        {
            float area = Cross(b.Position - a.Position, c.Position - a.Position);
            if (MathF.Abs(area) < 1e-9f)
            {
                return null;
            }

            float wa = Cross(b.Position - p, c.Position - p) / area;
            float wb = Cross(c.Position - p, a.Position - p) / area;
            float wc = 1f - wa - wb;
            const float Edge = -1e-4f;
            if (wa < Edge || wb < Edge || wc < Edge)
            {
                return null;
            }

            Color4 color = new(
                (a.Color.R * wa) + (b.Color.R * wb) + (c.Color.R * wc),
                (a.Color.G * wa) + (b.Color.G * wb) + (c.Color.G * wc),
                (a.Color.B * wa) + (b.Color.B * wb) + (c.Color.B * wc),
                (a.Color.A * wa) + (b.Color.A * wb) + (c.Color.A * wc));
            if (Texture is { } texture)
            {
                Vector2 uv = (a.Uv * wa) + (b.Uv * wb) + (c.Uv * wc);
                int x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
                int y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
                color *= texture.GetPixel(x, y);
            }

            return color;
        }

        private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
    }
}
