using System.Numerics;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// Triangles of an anti-aliased polyline in target pixels. Four rails run along the line: the two inner rails at
/// half the width less half a pixel carry the full colour, the two outer rails half a pixel further out fade to
/// nothing, and a half-pixel fade closes each end. Joins are mitred (limited, so a hairpin does not spike), and
/// the strip is continuous, so a translucent line is not darker at its corners.
/// </summary>
internal static class PolylineGeometry
{
    private const float MiterLimit = 4f;
    private const float Feather = 0.5f;

    /// <summary>Vertices <see cref="Build"/> writes at most for this many points.</summary>
    public static int MaxVertices(int points) => (points + 1) * 18;

    public static int Build(ReadOnlySpan<Vector2> local, in Matrix4x4 toTarget, float widthPixels, Color4 color, Span<DrawVertex> output)
    {
        // Points in target pixels, without repeats (a zero-length segment has no direction).
        // Stryker disable once Equality,Conditional : stack or heap holds the same points; the limit only bounds stack use
        Span<Vector2> points = local.Length <= 256 ? stackalloc Vector2[local.Length] : new Vector2[local.Length];
        int n = 0;
        for (int i = 0; i < local.Length; i++)
        {
            Vector2 p = Vector2.Transform(local[i], toTarget);
            if (n == 0 || Vector2.DistanceSquared(p, points[n - 1]) > 1e-6f)
            {
                points[n++] = p;
            }
        }

        if (n < 2)
        {
            return 0;
        }

        float half = widthPixels * 0.5f;
        float inner = MathF.Max(0f, half - Feather);
        float outer = MathF.Max(half, Feather) + Feather;

        // A line thinner than a pixel keeps its coverage by fading instead of shrinking further.
        Color4 solid = half < Feather ? color.WithAlpha(color.A * (widthPixels / (2f * Feather))) : color;
        Color4 faded = solid.WithAlpha(0f);

        int written = 0;
        Vector2 startDir = Vector2.Normalize(points[1] - points[0]);
        Rails previous = Rails.At(points[0] - (startDir * Feather * 2f), Perp(startDir), inner, outer);
        bool previousFaded = true;
        for (int i = 0; i < n; i++)
        {
            Vector2 normal = JoinNormal(points, n, i, out float scale);
            Rails current = Rails.At(points[i], normal, inner * scale, outer * scale);
            written += Segment(output[written..], previous, current, previousFaded ? faded : solid, solid, faded);
            previous = current;
            previousFaded = false;
        }

        Vector2 endDir = Vector2.Normalize(points[n - 1] - points[n - 2]);
        Rails cap = Rails.At(points[n - 1] + (endDir * Feather * 2f), Perp(endDir), inner, outer);
        written += Segment(output[written..], previous, cap, solid, faded, faded);
        return written;
    }

    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);

    /// <summary>The mitre direction at point <paramref name="i"/> and how far the rails stretch along it.</summary>
    private static Vector2 JoinNormal(ReadOnlySpan<Vector2> points, int n, int i, out float scale)
    {
        scale = 1f;
        if (i == 0)
        {
            return Perp(Vector2.Normalize(points[1] - points[0]));
        }

        Vector2 before = Perp(Vector2.Normalize(points[i] - points[i - 1]));
        if (i == n - 1)
        {
            return before;
        }

        Vector2 after = Perp(Vector2.Normalize(points[i + 1] - points[i]));
        Vector2 sum = before + after;
        if (sum.LengthSquared() < 1e-6f)
        {
            return before;
        }

        Vector2 miter = Vector2.Normalize(sum);
        float cos = Vector2.Dot(miter, before);
        scale = cos > 1f / MiterLimit ? 1f / cos : MiterLimit;
        return miter;
    }

    /// <summary>Three quads between two sets of rails: left fade, core, right fade.</summary>
    private static int Segment(Span<DrawVertex> v, in Rails a, in Rails b, Color4 aCore, Color4 bCore, Color4 faded)
    {
        Quad(v, a.OuterLeft, a.InnerLeft, b.InnerLeft, b.OuterLeft, faded, aCore, bCore, faded);
        Quad(v[6..], a.InnerLeft, a.InnerRight, b.InnerRight, b.InnerLeft, aCore, aCore, bCore, bCore);
        Quad(v[12..], a.InnerRight, a.OuterRight, b.OuterRight, b.InnerRight, aCore, faded, faded, bCore);
        return 18;
    }

    private static void Quad(Span<DrawVertex> v, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color4 c0, Color4 c1, Color4 c2, Color4 c3)
    {
        var uv = new Vector2(0.5f, 0.5f);
        v[0] = new DrawVertex(p0, uv, c0);
        v[1] = new DrawVertex(p1, uv, c1);
        v[2] = new DrawVertex(p2, uv, c2);
        v[3] = new DrawVertex(p0, uv, c0);
        v[4] = new DrawVertex(p2, uv, c2);
        v[5] = new DrawVertex(p3, uv, c3);
    }

    private readonly record struct Rails(Vector2 OuterLeft, Vector2 InnerLeft, Vector2 InnerRight, Vector2 OuterRight)
    {
        public static Rails At(Vector2 p, Vector2 normal, float inner, float outer) =>
            new(p + (normal * outer), p + (normal * inner), p - (normal * inner), p - (normal * outer));
    }
}
