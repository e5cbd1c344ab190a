/*
 * Decodes a picture file once into a bitmap, then turns it into a frame in the sensor's size and
 * orientation. That frame is kept with the layout it was drawn for, so rendering is a plain copy
 * until another layout is asked for. Preparing ahead fills the same cache that rendering reads.
 */
using Kestrane.Engine.Imaging;
using SkiaSharp;

namespace Kestrane.Engine.Media.Camera;

/// <summary>A still picture from a PNG or JPEG, scaled to cover the upright frame; drawn once per frame size.</summary>
internal sealed class ImageFileCameraPicture : CameraPicture
{
    private readonly SKBitmap _image;
    private byte[] _frame = [];
    private CameraLayout _frameLayout;

    private ImageFileCameraPicture(SKBitmap image) => _image = image;

    internal override bool IsAnimated => false;

    public static ImageFileCameraPicture Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string subject = $"'{Path.GetFileName(path)}' is";
        using EncodedPicture picture = ImageDecoder.Open(File.ReadAllBytes(path), subject);
        var image = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        try
        {
            // Top row first, as Skia stores bitmaps; the rows are reversed only when the finished
            // frame is copied out.
            ImageDecoder.ReadPixels(picture, image.GetPixelSpan(), bottomRowFirst: false, subject);
        }
        catch (InvalidDataException)
        {
            image.Dispose();
            throw;
        }

        return new ImageFileCameraPicture(image);
    }

    private protected override void RenderCore(double seconds, CameraLayout layout, Span<byte> pixels)
    {
        // Does nothing when the frame for this layout is already drawn; the time is ignored
        // because the picture is still.
        PrepareCore(layout);
        _frame.CopyTo(pixels);
    }

    private protected override void PrepareCore(CameraLayout layout)
    {
        if (_frameLayout != layout)
        {
            _frame = new byte[layout.Width * layout.Height * 4];
            using var canvas = new SensorCanvas(layout);
            canvas.BeginUpright();
            canvas.Canvas.Clear(SKColors.Black);
            // The larger ratio covers both sides: a 1000×1000 image in a 1280×720 frame gets 1.28,
            // not 0.72, and becomes 1280×1280.
            float scale = Math.Max((float)layout.UprightWidth / _image.Width, (float)layout.UprightHeight / _image.Height);
            float width = _image.Width * scale;
            float height = _image.Height * scale;
            // Centres the overhang, which the canvas clips: in that example top is -280, losing
            // 280 pixels above and below.
            var target = SKRect.Create((layout.UprightWidth - width) / 2f, (layout.UprightHeight - height) / 2f, width, height);
            using var image = SKImage.FromBitmap(_image);
            using var paint = new SKPaint();
            canvas.Canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            canvas.CopyTo(_frame);
            // Set last, so a drawing that throws is tried again on the next call for this layout.
            _frameLayout = layout;
        }
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
        {
            _image.Dispose();
        }
    }
}
