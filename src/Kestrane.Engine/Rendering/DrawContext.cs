using System.Numerics;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// What graphics draw with: shapes given in an object's local space with its local-to-world matrix, turned
/// into target pixels by <see cref="WorldToTarget"/> (identity for interface canvases, whose world space is
/// pixels; a camera's view for world content). Holds the inherited canvas-group alpha and a stack of clip
/// rectangles (<see cref="PushClip"/>). Reuses its buffers, so drawing allocates nothing once every texture and
/// corner mask exists.
/// </summary>
public sealed partial class DrawContext
{
    private readonly Dictionary<int, Texture> _cornerMasks = [];
    private DrawVertex[] _vertices = new DrawVertex[64];
    private Rect[] _clips = new Rect[8];
    private int _clipDepth;

    public DrawContext(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public IRenderBackend Backend { get; }

    public Matrix4x4 WorldToTarget { get; set; } = Matrix4x4.Identity;

    /// <summary>Multiplies every colour's alpha: the product of the enclosing canvas groups.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The clip in force, in target pixels; null when nothing clips.</summary>
    public Rect? Clip => _clipDepth > 0 ? _clips[_clipDepth - 1] : null;

    /// <summary>True when the clip in force leaves nothing visible, so a subtree can be skipped.</summary>
    public bool IsClippedOut => _clipDepth > 0 && (_clips[_clipDepth - 1].Width <= 0f || _clips[_clipDepth - 1].Height <= 0f);

    /// <summary>
    /// Clips what follows to <paramref name="rect"/> (local units) within the clip already in force, until the
    /// matching <see cref="PopClip"/>. The clip is the rectangle's axis-aligned bounds in whole target pixels, so a
    /// rotated mask clips to its bounding box.
    /// </summary>
    public void PushClip(in Matrix4x4 localToWorld, Rect rect)
    {
        Matrix4x4 m = localToWorld * WorldToTarget;
        Vector2 a = Vector2.Transform(rect.Min, m), b = Vector2.Transform(rect.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(rect.X, rect.YMax), m), d = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        min = new Vector2(MathF.Round(min.X), MathF.Round(min.Y));
        max = new Vector2(MathF.Round(max.X), MathF.Round(max.Y));
        if (_clipDepth > 0)
        {
            Rect outer = _clips[_clipDepth - 1];
            min = Vector2.Max(min, outer.Min);
            max = Vector2.Min(max, outer.Max);
        }

        max = Vector2.Max(max, min);
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        var clip = Rect.FromMinMax(min, max);
        _clips[_clipDepth++] = clip;
        Backend.SetClip(clip);
    }

    /// <summary>Restores the clip that was in force before the matching <see cref="PushClip"/>.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipDepth--;
        Backend.SetClip(Clip);
    }

    /// <summary>
    /// A line of <paramref name="width"/> local units through <paramref name="points"/> (local space), with mitred
    /// joins and a one-pixel soft edge on every side, so it looks smooth at any angle.
    /// </summary>
    public void DrawPolyline(in Matrix4x4 localToWorld, ReadOnlySpan<Vector2> points, float width, Color4 color)
    {
        color = color.WithAlpha(color.A * Alpha);
        if (color.A <= 0f || points.Length < 2 || width <= 0f)
        {
            return;
        }

        Matrix4x4 m = localToWorld * WorldToTarget;
        float pixels = width * PixelScale(localToWorld);
        Span<DrawVertex> v = Buffer(PolylineGeometry.MaxVertices(points.Length));
        int count = PolylineGeometry.Build(points, m, pixels, color, v);
        if (count > 0)
        {
            Backend.DrawTriangles(v[..count], null);
        }
    }

    /// <summary>Target pixels per local unit along x for an object with this matrix (for text size and radii).</summary>
    public float PixelScale(in Matrix4x4 localToWorld)
    {
        Matrix4x4 m = localToWorld * WorldToTarget;
        return new Vector2(m.M11, m.M12).Length();
    }

    public void FillRect(in Matrix4x4 localToWorld, Rect rect, Color4 color) => FillRect(localToWorld, rect, color, null, Rect.Unit);

    public void FillRect(in Matrix4x4 localToWorld, Rect rect, Color4 color, Texture? texture, Rect uv)
    {
        color = color.WithAlpha(color.A * Alpha);
        if (color.A <= 0f)
        {
            return;
        }

        Matrix4x4 m = localToWorld * WorldToTarget;
        Span<DrawVertex> v = Buffer(6);
        WriteQuad(v, m, rect, uv, color);
        Backend.DrawTriangles(v[..6], texture);
    }

    /// <summary>A rectangle with round corners, anti-aliased through a coverage mask made once per pixel radius.</summary>
    public void FillRoundedRect(in Matrix4x4 localToWorld, Rect rect, float radius, Color4 color)
    {
        float scale = PixelScale(localToWorld);
        float maxRadius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        float local = MathF.Min(radius, maxRadius);
        int pixels = (int)MathF.Round(local * scale);
        if (pixels < 1)
        {
            FillRect(localToWorld, rect, color);
            return;
        }

        color = color.WithAlpha(color.A * Alpha);
        if (color.A <= 0f)
        {
            return;
        }

        Texture mask = CornerMask(pixels);
        Matrix4x4 m = localToWorld * WorldToTarget;
        Span<float> xs = [rect.X, rect.X + local, rect.XMax - local, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + local, rect.YMax - local, rect.YMax];
        Span<float> uvs = [0f, 0.5f, 0.5f, 1f];
        Span<DrawVertex> v = Buffer(54);
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var cell = Rect.FromMinMax(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]));
                var uv = Rect.FromMinMax(new Vector2(uvs[col], uvs[row]), new Vector2(uvs[col + 1], uvs[row + 1]));
                WriteQuad(v.Slice(n, 6), m, cell, uv, color);
                n += 6;
            }
        }

        Backend.DrawTriangles(v[..n], mask);
    }

    /// <summary>Fills the mesh's triangles in one colour; the vertices are in the object's local space.</summary>
    public void DrawMesh(in Matrix4x4 localToWorld, Mesh mesh, Color4 color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        color = color.WithAlpha(color.A * Alpha);
        ReadOnlySpan<int> triangles = mesh.Triangles;
        if (color.A <= 0f || triangles.Length == 0)
        {
            return;
        }

        Matrix4x4 m = localToWorld * WorldToTarget;
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        Span<DrawVertex> v = Buffer(triangles.Length);
        var middle = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < triangles.Length; i++)
        {
            Vector3 p = Vector3.Transform(vertices[triangles[i]], m);
            v[i] = new DrawVertex(new Vector2(p.X, p.Y), middle, color);
        }

        Backend.DrawTriangles(v[..triangles.Length], null);
    }

    private static void WriteQuad(Span<DrawVertex> v, in Matrix4x4 m, Rect rect, Rect uv, Color4 color)
    {
        var bl = new DrawVertex(Vector2.Transform(rect.Min, m), uv.Min, color);
        var br = new DrawVertex(Vector2.Transform(new Vector2(rect.XMax, rect.Y), m), new Vector2(uv.XMax, uv.Y), color);
        var tr = new DrawVertex(Vector2.Transform(rect.Max, m), uv.Max, color);
        var tl = new DrawVertex(Vector2.Transform(new Vector2(rect.X, rect.YMax), m), new Vector2(uv.X, uv.YMax), color);
        v[0] = bl;
        v[1] = br;
        v[2] = tr;
        v[3] = bl;
        v[4] = tr;
        v[5] = tl;
    }

    private Span<DrawVertex> Buffer(int count)
    {
        if (_vertices.Length < count)
        {
            // Stryker disable once Arithmetic : the growth is a capacity hint; any size of at least count draws the same
            _vertices = new DrawVertex[Math.Max(count, _vertices.Length * 2)];
        }

        return _vertices;
    }

    private Texture CornerMask(int radius)
    {
        if (_cornerMasks.TryGetValue(radius, out Texture? mask))
        {
            return mask;
        }

        // A disc of this radius with analytic edge coverage; its quadrants are the four corners.
        int size = radius * 2;
        mask = new Texture(size, size);
        Span<byte> pixels = mask.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
                float coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                int i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        // Stryker disable once Statement : a new texture has no GPU copy yet, so its first draw uploads it whatever its version
        mask.Apply();
        _cornerMasks.Add(radius, mask);
        return mask;
    }
}
