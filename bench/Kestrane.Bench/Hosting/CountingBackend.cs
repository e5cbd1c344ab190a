using Kestrane.Bench.Measuring;
using Kestrane.Engine.Rendering;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// Passes every call to the real drawing layer and, while <see cref="Counting"/> is set, adds up what was drawn.
/// A font atlas is told apart from pictures by its content: every pixel white, the shape in alpha only.
/// </summary>
internal sealed class CountingBackend(IRenderBackend inner) : IRenderBackend
{
    private readonly Dictionary<Texture, bool> _isAtlas = new(ReferenceEqualityComparer.Instance);

    public bool Counting { get; set; }

    public FrameCounts Counts { get; private set; } = new();

    public int SurfaceWidth => inner.SurfaceWidth;

    public int SurfaceHeight => inner.SurfaceHeight;

    public float DpiScale => inner.DpiScale;

    public IRenderBackend Inner => inner;

    public void BeginCounting()
    {
        Counts = new FrameCounts();
        Counting = true;
    }

    /// <summary>Set to record the next frame drawn into a render target; filled when that frame ends.</summary>
    public RecordedFrame? Recording { get; set; }

    public void BeginTarget(RenderTexture? target)
    {
        if (target is not null && Recording is { Width: 0 } frame)
        {
            frame.Width = target.Width;
            frame.Height = target.Height;
            _recorded = frame;
            _recordedTextures.Clear();
        }

        inner.BeginTarget(target);
    }

    public void Clear(Color4 color)
    {
        _recorded?.ClearColor = [color.RByte, color.GByte, color.BByte, color.AByte];
        inner.Clear(color);
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        if (Counting)
        {
            Count(vertices, texture);
        }

        if (_recorded is not null)
        {
            Record(vertices, texture);
        }

        inner.DrawTriangles(vertices, texture);
    }

    public void SetClip(Rect? pixels)
    {
        _recorded?.Calls.Add(new RecordedFrame.Call(
            RecordedFrame.CallKind.Clip, -1, pixels is { } r ? [(int)r.X, (int)r.Y, (int)r.Width, (int)r.Height] : [], [], []));
        inner.SetClip(pixels);
    }

    public void EndTarget()
    {
        _recorded = null;
        inner.EndTarget();
    }

    public void ReadPixels(RenderTexture source, Texture destination) => inner.ReadPixels(source, destination);

    public Texture CaptureSurface() => inner.CaptureSurface();

    public void Upload(Texture texture) => inner.Upload(texture);

    private RecordedFrame? _recorded;
    private readonly Dictionary<Texture, int> _recordedTextures = [];

    private void Record(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        int index = -1;
        if (texture is not null && !_recordedTextures.TryGetValue(texture, out index))
        {
            index = _recorded!.Textures.Count;
            _recorded.Textures.Add((texture.Width, texture.Height, texture.Pixels.ToArray()));
            _recordedTextures.Add(texture, index);
        }

        float[] positions = new float[vertices.Length * 4];
        byte[] colors = new byte[vertices.Length * 4];
        for (int i = 0; i < vertices.Length; i++)
        {
            DrawVertex v = vertices[i];
            (positions[i * 4], positions[(i * 4) + 1], positions[(i * 4) + 2], positions[(i * 4) + 3]) = (v.Position.X, v.Position.Y, v.Uv.X, v.Uv.Y);
            (colors[i * 4], colors[(i * 4) + 1], colors[(i * 4) + 2], colors[(i * 4) + 3]) = (v.Color.RByte, v.Color.GByte, v.Color.BByte, v.Color.AByte);
        }

        _recorded!.Calls.Add(new RecordedFrame.Call(RecordedFrame.CallKind.Draw, index, [], positions, colors));
    }

    private static bool LooksLikeAtlas(Texture texture)
    {
        if (texture.Width != texture.Height || texture.Width < 64 || (texture.Width & (texture.Width - 1)) != 0)
        {
            return false;
        }

        ReadOnlySpan<byte> pixels = texture.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255 || pixels[i + 1] != 255 || pixels[i + 2] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private void Count(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        double area = 0;
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            System.Numerics.Vector2 a = vertices[i].Position, b = vertices[i + 1].Position, c = vertices[i + 2].Position;
            area += Math.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
        }

        bool atlas = false;
        if (texture is not null && !_isAtlas.TryGetValue(texture, out atlas))
        {
            atlas = LooksLikeAtlas(texture);
            _isAtlas[texture] = atlas;
        }

        if (atlas)
        {
            Counts.GlyphTriangles += vertices.Length / 3;
            Counts.GlyphCalls++;
            Counts.GlyphArea += area;
        }
        else
        {
            Counts.QuadTriangles += vertices.Length / 3;
            Counts.QuadCalls++;
            Counts.QuadArea += area;
        }
    }
}
