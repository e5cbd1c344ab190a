using SkiaSharp;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// A picture the host draws with Skia, such as its stand-in for a camera's subject. <see cref="Draw"/> paints the
/// upright picture; the frame comes out flipped and turned the way the sensor of the feed delivers it. The canvas is
/// made once per frame size.
/// </summary>
public abstract class DrawnCameraPicture : CameraPicture
{
    private readonly bool _animated;
    private SensorCanvas? _canvas;

    /// <param name="animated">Whether <see cref="Draw"/> paints something else as time passes; otherwise one frame serves the whole feed.</param>
    protected DrawnCameraPicture(bool animated) => _animated = animated;

    internal sealed override bool IsAnimated => _animated;

    /// <summary>
    /// Paints the upright picture, <paramref name="width"/> × <paramref name="height"/> with y down, as it is
    /// <paramref name="seconds"/> after the feed started. Frames are drawn one at a time, never after disposal.
    /// </summary>
    protected abstract void Draw(SKCanvas canvas, float width, float height, double seconds);

    /// <summary>Whether the canvas for <paramref name="layout"/> is made.</summary>
    internal bool HasCanvasFor(CameraLayout layout) => _canvas?.Layout == layout;

    private protected sealed override void RenderCore(double seconds, CameraLayout layout, Span<byte> pixels)
    {
        DrawFrame(seconds, layout).CopyTo(pixels);
    }

    // The first drawing sets up the raster pipeline, which takes several frames' time: it is done once here, unseen.
    private protected sealed override void PrepareCore(CameraLayout layout) => DrawFrame(0, layout).Canvas.Flush();

    private SensorCanvas DrawFrame(double seconds, CameraLayout layout)
    {
        if (_canvas is null || _canvas.Layout != layout)
        {
            // Stryker disable once Statement : frees the old canvas's native memory only; no frame differs
            _canvas?.Dispose();
            _canvas = new SensorCanvas(layout);
        }

        _canvas.BeginUpright();
        Draw(_canvas.Canvas, layout.UprightWidth, layout.UprightHeight, seconds);
        return _canvas;
    }

    /// <summary>An override frees its own paints after calling this, when no frame is being drawn any more.</summary>
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // Stryker disable once all : releases native memory only; the picture already refuses to render once disposed
        if (disposing)
        {
            _canvas?.Dispose();
        }
    }
}
