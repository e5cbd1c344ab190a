using Kestrane.Bench.Measuring;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// Passes every call to the real drawing layer. Asked to, it counts and records the next frame drawn into the
/// window (<see cref="CountNextWindowFrame"/>), or records the next one drawn into a render target
/// (<see cref="Recording"/>). A draw is of glyphs when its texture is a font face's atlas, as the text system says.
/// </summary>
internal sealed class CountingBackend(IRenderBackend inner) : IRenderBackend
{
    private readonly Dictionary<Texture, int> _recordedTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _recordedTextureList = [];
    private RecordedFrame? _recorded;
    private bool _countNextWindowFrame;
    private bool _counting;
    private bool _inWindow;

    /// <summary>What the last counted window frame drew.</summary>
    public FrameCounts Counts { get; private set; } = new();

    /// <summary>The last counted window frame, as drawn; its texture i is <see cref="CountedTextures"/>[i].</summary>
    public RecordedFrame? CountedFrame { get; private set; }

    public IReadOnlyList<Texture> CountedTextures => _recordedTextureList;

    /// <summary>Frames drawn into the window so far, and the vertices drawn into it: a batch's share checks that every frame drew the counted one.</summary>
    public long WindowFrames { get; private set; }

    public long WindowVertices { get; private set; }

    public int SurfaceWidth => inner.SurfaceWidth;

    public int SurfaceHeight => inner.SurfaceHeight;

    public float DpiScale => inner.DpiScale;

    public IRenderBackend Inner => inner;

    /// <summary>Counts and records the next frame drawn into the window: <see cref="Counts"/> and <see cref="CountedFrame"/> hold it once it ends.</summary>
    public void CountNextWindowFrame() => _countNextWindowFrame = true;

    /// <summary>Set to record the next frame drawn into a render target; filled when that frame ends.</summary>
    public RecordedFrame? Recording { get; set; }

    public void BeginTarget(RenderTexture? target)
    {
        _inWindow = target is null;
        WindowFrames += _inWindow ? 1 : 0;
        if (target is null && _countNextWindowFrame)
        {
            _countNextWindowFrame = false;
            _counting = true;
            Counts = new FrameCounts();
            StartRecording(new RecordedFrame { Width = inner.SurfaceWidth, Height = inner.SurfaceHeight });
        }
        else if (target is not null && Recording is { Width: 0 } frame)
        {
            frame.Width = target.Width;
            frame.Height = target.Height;
            StartRecording(frame);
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
        WindowVertices += _inWindow ? vertices.Length : 0;
        if (_counting)
        {
            Count(vertices.Length, texture);
        }

        if (_recorded is not null)
        {
            Record(vertices, texture);
        }

        KeepPixels(texture);
        inner.DrawTriangles(vertices, texture);
    }

    public void SetClip(Rect? pixels)
    {
        if (_counting)
        {
            Counts.AddClip();
        }

        _recorded?.Calls.Add(new RecordedFrame.Call(
            RecordedFrame.CallKind.Clip, -1, pixels is { } r ? [(int)r.X, (int)r.Y, (int)r.Width, (int)r.Height] : [], [], []));
        inner.SetClip(pixels);
    }

    public void EndTarget()
    {
        _inWindow = false;
        if (_counting)
        {
            _counting = false;
            CountedFrame = _recorded;
        }

        _recorded = null;
        inner.EndTarget();
    }

    public void ReadPixels(RenderTexture source, Texture destination) => inner.ReadPixels(source, destination);

    public Texture CaptureSurface() => inner.CaptureSurface();

    public void Upload(Texture texture)
    {
        KeepPixels(texture);
        inner.Upload(texture);
    }

    // The recorder copies every texture a counted frame draws, so in the timing runner pictures keep their pixels
    // once on the GPU (the app drops them): the draws and uploads are the same either way.
    private static void KeepPixels(Texture? texture)
    {
        if (texture is not null)
        {
            texture.ReleasePixelsOnUpload = false;
        }
    }

    private void StartRecording(RecordedFrame frame)
    {
        _recorded = frame;
        _recordedTextures.Clear();
        _recordedTextureList.Clear();
    }

    private void Record(ReadOnlySpan<DrawVertex> vertices, Texture? texture)
    {
        int index = -1;
        if (texture is not null && !_recordedTextures.TryGetValue(texture, out index))
        {
            index = _recorded!.Textures.Count;
            _recorded.Textures.Add((texture.Width, texture.Height, texture.Pixels.ToArray()));
            _recorded.SmoothTextures.Add(texture.Smooth);
            _recordedTextures.Add(texture, index);
            _recordedTextureList.Add(texture);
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

    private void Count(int vertices, Texture? texture)
    {
        if (texture is not null && FontFace.OfAtlas(texture) is { } face)
        {
            Counts.AddGlyphs(vertices, face.PixelSize);
        }
        else
        {
            Counts.AddShapes(vertices, textured: texture is not null);
        }
    }
}
