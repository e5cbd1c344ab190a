using System.Runtime.InteropServices;

namespace Kestrane.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA, 8 bits per channel, row 0 at the bottom. The pixels live on the CPU; the
/// renderer uploads them to the GPU on first draw and again whenever <see cref="Version"/> moved on, so a live
/// source (a camera feed, a video) writes its frame, calls <see cref="Apply"/> and is drawn fresh. A picture that is
/// never written again nor read back sets <see cref="ReleasePixelsOnUpload"/>, so only its GPU copy stays.
/// The pixels are native memory, freed when the texture is disposed (or resized, or released after upload): held in
/// the managed heap, every camera frame, photo and picture was garbage of the large-object heap until the next full
/// collection, which let the process grow by tens of megabytes between collections.
/// Dispose it on the main thread: its GPU copy goes with it.
/// </summary>
public sealed unsafe class Texture : IDisposable
{
    private byte* _pixels;
    private int _length;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }

        Width = width;
        Height = height;
        Allocate();
    }

    /// <summary>A texture never disposed still gives its pixels back; its GPU copy, if any, needs the main thread and stays.</summary>
    ~Texture() => FreePixels();

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bilinear (true) or nearest-pixel sampling when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Moves on with every <see cref="Apply"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Whether a renderer that keeps a GPU copy drops the pixels once they are uploaded: they would otherwise be held
    /// twice (here and in the driver's copy) for the texture's whole life. Set it only on a texture that is neither
    /// written nor read after its first draw; a backend without GPU copies keeps the pixels.
    /// </summary>
    public bool ReleasePixelsOnUpload { get; set; }

    /// <summary>True once the renderer dropped the pixels after uploading them (<see cref="ReleasePixelsOnUpload"/>).</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Width × height × 4 bytes, RGBA, rows bottom to top. Call <see cref="Apply"/> after writing.</summary>
    /// <exception cref="InvalidOperationException">The pixels were released after their upload.</exception>
    public Span<byte> Pixels
    {
        get
        {
            ThrowIfUnreadable();
            return new Span<byte>(_pixels, _length);
        }
    }

    /// <summary>The renderer's GPU copy; owned and released by the backend that made it.</summary>
    internal IDisposable? GpuCopy { get; set; }

    internal int GpuVersion { get; private set; }

    public Color4 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        var color = Color4.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        GC.KeepAlive(this);
        return color;
    }

    public void SetPixel(int x, int y, Color4 color)
    {
        int i = Index(x, y);
        _pixels[i] = color.RByte;
        _pixels[i + 1] = color.GByte;
        _pixels[i + 2] = color.BByte;
        _pixels[i + 3] = color.AByte;
        GC.KeepAlive(this);
    }

    public void Fill(Color4 color)
    {
        ThrowIfUnreadable();
        uint packed = (uint)(color.RByte | (color.GByte << 8) | (color.BByte << 16) | (color.AByte << 24));
        MemoryMarshal.Cast<byte, uint>(new Span<byte>(_pixels, _length)).Fill(packed);
        GC.KeepAlive(this);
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

        FreePixels();
        Width = width;
        Height = height;
        Allocate();
        PixelsReleased = false;
        Apply();
    }

    /// <summary>Marks the pixels changed, so the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>The renderer, once the pixels are on the GPU: drops them when <see cref="ReleasePixelsOnUpload"/> asks.</summary>
    internal void Uploaded()
    {
        GpuVersion = Version;
        if (ReleasePixelsOnUpload)
        {
            FreePixels();
            PixelsReleased = true;
        }
    }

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
        FreePixels();
        GC.SuppressFinalize(this);
    }

    private void Allocate()
    {
        _length = Width * Height * 4;
        _pixels = (byte*)NativeMemory.AllocZeroed((nuint)_length);
    }

    private void FreePixels()
    {
        NativeMemory.Free(_pixels);
        _pixels = null;
        _length = 0;
    }

    private void ThrowIfUnreadable()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (PixelsReleased)
        {
            throw new InvalidOperationException($"The {Width}×{Height} texture's pixels were released once on the GPU.");
        }
    }

    private int Index(int x, int y)
    {
        ThrowIfUnreadable();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture.");
        }

        return ((y * Width) + x) * 4;
    }
}
