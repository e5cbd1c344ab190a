namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// What the virtual camera films. Each frame is written the way a sensor delivers it: drawn pictures and image files
/// are upright pictures laid out so that flipping the rows (when the camera is set vertically mirrored) and then
/// turning clockwise by its rotation angle shows them upright again; raw pixels are taken as they are. Safe to share
/// between feeds: frames are rendered one at a time. A host draws its own picture as a <see cref="DrawnCameraPicture"/>.
/// </summary>
public abstract class CameraPicture : IDisposable
{
    private readonly object _gate = new();
    private bool _disposed;

    private protected CameraPicture()
    {
    }

    /// <summary>Whether frames change over time (otherwise one frame serves the whole feed).</summary>
    internal abstract bool IsAnimated { get; }

    /// <summary>A PNG or JPEG, scaled to cover the frame and centred. Throws when the file is missing or not a picture.</summary>
    public static CameraPicture FromFile(string path) => ImageFileCameraPicture.Load(path);

    /// <summary>
    /// Exact frame content: RGBA, rows bottom to top, copied as is into a feed of the same size (another size is
    /// scaled to it, nearest pixel). For deterministic pictures in tests.
    /// </summary>
    public static CameraPicture FromPixels(int width, int height, ReadOnlySpan<byte> rgba) => new PixelsCameraPicture(width, height, rgba);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes the frame at <paramref name="seconds"/> into <paramref name="pixels"/> (width × height × 4, RGBA, rows bottom to top).</summary>
    public void Render(double seconds, CameraLayout layout, Span<byte> pixels)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            RenderCore(seconds, layout, pixels);
        }
    }

    /// <summary>
    /// Makes ahead, on any thread, what the first frame at <paramref name="layout"/> would make (a canvas of its size,
    /// the drawing's set-up), so a feed's first frame on the main thread costs no more than the later ones.
    /// </summary>
    public void Prepare(CameraLayout layout)
    {
        lock (_gate)
        {
            // A picture the host let go of while its preparation waited for a worker (at quit) needs none.
            if (!_disposed)
            {
                PrepareCore(layout);
            }
        }
    }

    private protected abstract void RenderCore(double seconds, CameraLayout layout, Span<byte> pixels);

    /// <summary>Raw pixels need nothing made ahead.</summary>
    private protected virtual void PrepareCore(CameraLayout layout)
    {
    }

    protected virtual void Dispose(bool disposing)
    {
        lock (_gate)
        {
            _disposed = true;
        }
    }
}
