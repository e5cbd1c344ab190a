namespace Kestrane.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera renders into. Its GPU side is made on first use by the renderer; read it
/// back with <see cref="RenderSystem.ReadPixels"/>. Dispose it on the main thread.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}×{height}.");
        }

        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsDisposed { get; private set; }

    internal IDisposable? GpuCopy { get; set; }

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
    }
}
