namespace Kestrane.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA, 8 bits per channel, row 0 at the bottom. The pixels live on the CPU; the
/// renderer uploads them to the GPU on first draw and again whenever <see cref="Version"/> moved on, so a live
/// source (a camera feed, a video) writes its frame, calls <see cref="Apply"/> and is drawn fresh.
/// Dispose it on the main thread: its GPU copy goes with it.
/// </summary>
public sealed class Texture : IDisposable
{
    private byte[] _pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }

        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bilinear (true) or nearest-pixel sampling when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Moves on with every <see cref="Apply"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    /// <summary>Width × height × 4 bytes, RGBA, rows bottom to top. Call <see cref="Apply"/> after writing.</summary>
    public Span<byte> Pixels
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return _pixels;
        }
    }

    /// <summary>The renderer's GPU copy; owned and released by the backend that made it.</summary>
    internal IDisposable? GpuCopy { get; set; }

    internal int GpuVersion { get; set; }

    public Color4 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color4.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color4 color)
    {
        int i = Index(x, y);
        _pixels[i] = color.RByte;
        _pixels[i + 1] = color.GByte;
        _pixels[i + 2] = color.BByte;
        _pixels[i + 3] = color.AByte;
    }

    public void Fill(Color4 color)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        uint packed = (uint)(color.RByte | (color.GByte << 8) | (color.BByte << 16) | (color.AByte << 24));
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan()).Fill(packed);
    }

    /// <summary>Replaces the size (pixels become transparent black), for a feed whose frame size changed.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }

        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Apply();
    }

    /// <summary>Marks the pixels changed, so the next draw uploads them.</summary>
    public void Apply() => Version++;

    public void Dispose()
    {
        // Stryker disable once Block,Statement : disposing again finds the GPU copy already gone and changes nothing
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        GpuCopy?.Dispose();
        GpuCopy = null;
        _pixels = [];
    }

    private int Index(int x, int y)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture.");
        }

        return ((y * Width) + x) * 4;
    }
}
