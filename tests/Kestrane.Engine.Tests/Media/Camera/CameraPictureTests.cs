/*
 * Checks how drawn, file and raw-pixel camera pictures fill a sensor frame, and which input they
 * refuse. A test builds a picture, hands it to CameraFrames.Render with a CameraLayout and reads
 * the returned RGBA bytes, either directly or through CameraFrames.Upright, which undoes the
 * layout's turn and flip. In Upright coordinates y = 0 is the top row. Quarters, the nested drawn
 * picture, records the sizes passed to Draw, so a test can also see what the base class asked for.
 */
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.Assets;
using SkiaSharp;

namespace Kestrane.Engine.Tests.Media.Camera;

/// <summary>The virtual camera's pictures, rendered straight into a frame buffer and read back upright (see <see cref="CameraFrames"/>).</summary>
public sealed class CameraPictureTests
{
    [Fact]
    public void A_drawn_picture_comes_out_upright_from_every_sensor_turn_and_flip_and_after_each_size_change()
    {
        // One picture serves all eight layouts, so whatever it keeps between renders has to follow
        // the switches between 40×30 and 30×40 frames.
        using var picture = new Quarters();

        foreach (CameraLayout layout in new CameraLayout[]
        {
            new(40, 30, 0, false), new(40, 30, 0, true), new(30, 40, 90, false), new(30, 40, 90, true),
            new(40, 30, 180, false), new(40, 30, 180, true), new(30, 40, 270, false), new(30, 40, 270, true),
        })
        {
            byte[] frame = CameraFrames.Render(picture, 0, layout);

            (int w, int h) = (layout.UprightWidth, layout.UprightHeight);
            Assert.Equal(((byte)255, (byte)0, (byte)0), CameraFrames.Upright(frame, layout, 0, 0));
            // With w = 40 and h = 30 this is (19, 14), the last red pixel before both inner edges;
            // the next check starts at x = 20, so a shift by one pixel fails.
            Assert.Equal(((byte)255, (byte)0, (byte)0), CameraFrames.Upright(frame, layout, (w / 2) - 1, (h / 2) - 1));
            Assert.Equal(((byte)0, (byte)255, (byte)0), CameraFrames.Upright(frame, layout, w / 2, 0));
            Assert.Equal(((byte)0, (byte)0, (byte)255), CameraFrames.Upright(frame, layout, 0, h / 2));
            Assert.Equal(((byte)255, (byte)255, (byte)255), CameraFrames.Upright(frame, layout, w - 1, h - 1));
        }

        // One Draw call per render, each with the upright size: a 30×40 sensor turned by 90 or 270
        // degrees still asks for 40×30, because the turn happens outside Draw.
        Assert.Equal(8, picture.Sizes.Count);
        Assert.All(picture.Sizes, size => Assert.Equal((40f, 30f), size));
    }

    [Fact]
    public void A_disposed_picture_renders_no_more()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "one.png");
        File.WriteAllBytes(path, Kestrane.Testing.TestImages.TwoRowPng());
        var layout = new CameraLayout(8, 8, 0, false);
        CameraPicture[] pictures = [new Quarters(), CameraPicture.FromFile(path), CameraPicture.FromPixels(1, 1, [1, 2, 3, 255])];
        foreach (CameraPicture picture in pictures)
        {
            // A first render that succeeds shows that the exception below comes from the disposal
            // and not from the picture or the layout.
            CameraFrames.Render(picture, 0, layout);

            picture.Dispose();

            Assert.Throws<ObjectDisposedException>(() => CameraFrames.Render(picture, 0, layout));
        }
    }

    [Fact]
    public void Raw_pixels_are_copied_as_they_are_or_scaled_to_the_nearest_pixel()
    {
        // A 3 × 2 picture whose pixel i (rows bottom to top) has red 10·i.
        byte[] rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < 6; i++)
        {
            rgba[i * 4] = (byte)(i * 10);
            rgba[(i * 4) + 3] = 255;
        }

        using var picture = CameraPicture.FromPixels(3, 2, rgba);
        // Changed after the picture was made: the renders below still expect 0 in the first pixel,
        // so the picture must hold its own copy of the array.
        rgba[0] = 99;

        byte[] same = CameraFrames.Render(picture, 0, new CameraLayout(3, 2, 0, false));
        byte[] scaled = CameraFrames.Render(picture, 0, new CameraLayout(5, 3, 0, false));

        Assert.Equal([0, 10, 20, 30, 40, 50], Enumerable.Range(0, 6).Select(i => (int)same[i * 4]));
        // The source column is x·3/5 rounded down, giving 0, 0, 1, 1, 2, and the source row is
        // y·2/3 rounded down, giving 0, 0, 1. That is why the first output row appears twice and
        // why the last one starts at 30.
        Assert.Equal(
            [0, 0, 10, 10, 20, /**/ 0, 0, 10, 10, 20, /**/ 30, 30, 40, 40, 50],
            Enumerable.Range(0, 15).Select(i => (int)scaled[i * 4]));
        Assert.All(Enumerable.Range(0, 15), i => Assert.Equal(255, scaled[(i * 4) + 3]));
    }

    [Fact]
    public void Raw_pixels_must_fill_the_size_they_claim()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraPicture.FromPixels(0, 1, []));
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraPicture.FromPixels(1, 0, []));
        // 2 · 3 · 4 = 24 bytes are needed, so 23 is one short.
        var error = Assert.Throws<ArgumentException>(() => CameraPicture.FromPixels(2, 3, new byte[23]));
        // Compares the start of the text because ArgumentException can append the parameter name
        // to its message.
        Assert.StartsWith("A 2×3 picture needs 24 bytes, not 23.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_file_covers_the_frame_centred_and_keeps_its_shape()
    {
        // 48 × 8: green, with a red block at columns 20-23 and a blue one at 24-27. Covering a 16 × 16 frame doubles
        // it to 96 × 16 and shows its middle sixteenth: the red block, then the blue one.
        using var folder = new TempFolder();
        using var source = new Texture(48, 8);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 48; x++)
            {
                source.SetPixel(x, y, x is >= 20 and < 24 ? new Color4(1, 0, 0, 1) : x is >= 24 and < 28 ? new Color4(0, 0, 1, 1) : new Color4(0, 1, 0, 1));
            }
        }

        string path = Path.Combine(folder.Path, "wall.png");
        File.WriteAllBytes(path, TextureCodec.EncodePng(source));
        var small = new CameraLayout(16, 16, 0, false);
        using var picture = CameraPicture.FromFile(path);

        // Renders at another size and angle first, so the checks below also show that nothing of
        // that layout remains in the next frame.
        CameraFrames.Render(picture, 0, new CameraLayout(40, 30, 90, false));
        byte[] frame = CameraFrames.Render(picture, 0, small);

        // The visible part starts at column 40 of the doubled picture. Upright x = 2 is therefore
        // column 42, source column 21 (red), and x = 13 is column 53, source column 26 (blue).
        // Both lie clear of the block edges, where scaling may mix colours.
        Assert.Equal(((byte)255, (byte)0, (byte)0), CameraFrames.Upright(frame, small, 2, 8));
        Assert.Equal(((byte)0, (byte)0, (byte)255), CameraFrames.Upright(frame, small, 13, 8));
        // The top and bottom rows must hold picture too: fitting the wide picture inside the frame
        // would leave bars there.
        Assert.Equal(((byte)255, (byte)0, (byte)0), CameraFrames.Upright(frame, small, 2, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255), CameraFrames.Upright(frame, small, 13, 15));
    }

    [Fact]
    public void A_file_that_is_no_picture_or_one_over_the_limit_is_refused_by_name()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "notes.png");
        File.WriteAllText(path, "not a picture");
        string large = Path.Combine(folder.Path, "large.png");
        File.WriteAllBytes(large, TestImages.OversizedPng());

        var error = Assert.Throws<InvalidDataException>(() => CameraPicture.FromFile(path));
        var tooLarge = Assert.Throws<InvalidDataException>(() => CameraPicture.FromFile(large));

        // The messages carry the file name without its folder, and Assert.Equal pins their whole
        // text.
        Assert.Equal("'notes.png' is not a picture the decoder can read (PNG or JPEG expected).", error.Message);
        // 8192 × 8192 is exactly 64 · 1024 · 1024 pixels, so this picture is one column over.
        Assert.Equal("'large.png' is a 8193×8192 picture, more than the 64 megapixels the decoder reads.", tooLarge.Message);
        Assert.Throws<ArgumentException>(() => CameraPicture.FromFile(string.Empty));
    }

    [Fact]
    public void Only_a_drawn_picture_that_says_so_changes_over_time()
    {
        using var moving = new Quarters(animated: true);
        using var still = new Quarters();
        using var pixels = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);

        Assert.True(moving.IsAnimated);
        // Covers both ways to be still: a drawn picture that keeps the default flag, and raw
        // pixels.
        Assert.False(still.IsAnimated || pixels.IsAnimated);
    }

    // The upright picture in quarters: red top left, green top right, blue bottom left, white bottom right, with sharp
    // edges. Records the sizes it was asked to draw.
    private sealed class Quarters(bool animated = false) : DrawnCameraPicture(animated)
    {
        public List<(float Width, float Height)> Sizes { get; } = [];

        protected override void Draw(SKCanvas canvas, float width, float height, double seconds)
        {
            Sizes.Add((width, height));
            // Without antialiasing each pixel gets one pure colour, which the exact byte
            // comparisons rely on.
            using var paint = new SKPaint { IsAntialias = false };
            // The bottom right quarter gets no rectangle of its own; it is what remains of this
            // white.
            canvas.Clear(SKColors.White);
            paint.Color = SKColors.Red;
            canvas.DrawRect(0, 0, width / 2, height / 2, paint);
            // Spelled out because SKColors.Green is the darker (0, 128, 0), while the test expects
            // 255.
            paint.Color = new SKColor(0, 255, 0);
            canvas.DrawRect(width / 2, 0, width / 2, height / 2, paint);
            paint.Color = SKColors.Blue;
            canvas.DrawRect(0, height / 2, width / 2, height / 2, paint);
        }
    }
}
