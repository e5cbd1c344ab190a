using SkiaSharp;

namespace Kestrane.Engine.Media.Camera;

/// <summary>
/// A Skia canvas of a sensor's frame size whose coordinates are those of the upright picture, so drawings come out
/// flipped and turned the way the camera delivers them (see <see cref="CameraPicture"/>).
/// </summary>
internal sealed class SensorCanvas : IDisposable
{
    private readonly SKBitmap _bitmap;

    public SensorCanvas(CameraLayout layout)
    {
        Layout = layout;
        _bitmap = new SKBitmap(new SKImageInfo(layout.Width, layout.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(_bitmap);
    }

    public CameraLayout Layout { get; }

    public SKCanvas Canvas { get; }

    /// <summary>Sets the canvas up for drawing the upright picture, of <see cref="CameraLayout.UprightWidth"/> × <see cref="CameraLayout.UprightHeight"/>.</summary>
    public void BeginUpright()
    {
        SKCanvas canvas = Canvas;
        canvas.ResetMatrix();
        canvas.Translate(Layout.Width / 2f, Layout.Height / 2f);
        // Applied to the drawing in reverse order: turn counter-clockwise (Skia's y points down, so a negative angle),
        // then flip the rows; showing the frame undoes both.
        if (Layout.VerticallyMirrored)
        {
            canvas.Scale(1, -1);
        }

        canvas.RotateDegrees(-Layout.RotationAngle);
        canvas.Translate(-Layout.UprightWidth / 2f, -Layout.UprightHeight / 2f);
    }

    /// <summary>Copies the frame out with rows bottom to top (Skia's row 0 is the top).</summary>
    public void CopyTo(Span<byte> pixels)
    {
        // Stryker disable once Statement : a raster canvas has drawn every call already; flushing is for GPU canvases
        Canvas.Flush();
        ReadOnlySpan<byte> source = _bitmap.GetPixelSpan();
        int stride = Layout.Width * 4;
        int rows = Layout.Height;
        for (int row = 0; row < rows; row++)
        {
            source.Slice(row * stride, stride).CopyTo(pixels.Slice((rows - 1 - row) * stride, stride));
        }
    }

    // Stryker disable Statement : releases native memory only; nothing draws on a canvas once it is disposed
    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
    }

    // Stryker restore Statement
}
