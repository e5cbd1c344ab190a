using Kestrane.Engine.Imaging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.Assets;

namespace Kestrane.Engine.Tests.Media;

/// <summary>
/// The virtual camera's pictures, rendered straight into a frame buffer (RGBA, rows bottom to top) and read back in
/// upright coordinates: x to the right, y down from the top of the upright picture.
/// </summary>
public sealed class CameraPictureTests
{
    private static readonly (byte R, byte G, byte B) _wall = (0xE8, 0xD6, 0xC0);
    private static readonly (byte R, byte G, byte B) _skin = (0xB8, 0x8C, 0x70);

    // Points of the face in units of the picture's shorter side from its middle (y down), and whether the
    // silhouette covers them: the head, both ears beside it, the neck, both shoulders and the wall between.
    [Theory]
    [InlineData(0.0, -0.3, true)]
    [InlineData(0.0, 0.0, true)]
    [InlineData(0.0, -0.4, false)]
    [InlineData(-0.225, -0.06, true)]
    [InlineData(0.225, -0.06, true)]
    [InlineData(-0.225, 0.06, false)]
    [InlineData(-0.26, -0.06, false)]
    [InlineData(-0.05, 0.22, true)]
    [InlineData(0.15, 0.2, false)]
    [InlineData(-0.4, 0.45, true)]
    [InlineData(0.4, 0.45, true)]
    [InlineData(-0.3, 0.4, true)]
    [InlineData(0.3, 0.4, true)]
    [InlineData(-0.55, 0.45, false)]
    [InlineData(0.55, 0.45, false)]
    [InlineData(-0.3, 0.27, false)]
    public void The_face_covers_head_ears_neck_and_shoulders_in_units_of_the_shorter_side(double x, double y, bool covered)
    {
        // Wider than high: the face is measured by the height and stays in the middle.
        var layout = new CameraLayout(600, 400, 0, false);
        using var picture = CameraPicture.FaceSilhouette();

        byte[] frame = Render(picture, 0, layout);

        (byte r, byte g, byte b) = Upright(frame, layout, 300 + (int)Math.Round(x * 400), 200 + (int)Math.Round(y * 400));
        Assert.Equal(covered ? _skin : _wall, covered ? (r, g, b) : Unlit((r, g, b)));
    }

    [Fact]
    public void The_light_drifts_sideways_over_the_wall_and_fades_out_at_its_radius()
    {
        var layout = new CameraLayout(1000, 400, 0, false);
        using var picture = CameraPicture.FaceSilhouette();

        byte[] still = Render(picture, 0, layout);
        byte[] drifted = Render(picture, 0.75, layout);

        // The light hangs at 0.3 of the height with a radius of 0.7 of the shorter side (280 px), and swings 0.3 of
        // the width to either side over nine seconds: at 0.75 s it is sin(30°) of the way to the right.
        Assert.InRange(MiddleOfLight(still, layout, 40), 498, 502);
        Assert.InRange(MiddleOfLight(drifted, layout, 40), 650 - 3, 650 + 3);
        Assert.True(Brightness(Upright(still, layout, 500, 40)) > Brightness(_wall) + 25, "The middle of the light should be bright.");
        Assert.True(Brightness(Upright(still, layout, 500 - 240, 40)) > Brightness(_wall), "The light should reach 253 px away.");
        Assert.Equal(_wall, Upright(still, layout, 500 - 275, 40));
        Assert.Equal(_wall, Upright(still, layout, 0, 399));
    }

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.5, 1.0106)]
    [InlineData(1.0, 1.015)]
    [InlineData(3.0, 0.985)]
    public void The_face_breathes_one_and_a_half_percent_over_four_seconds(double seconds, double scale)
    {
        var layout = new CameraLayout(1000, 1000, 0, false);
        using var picture = CameraPicture.FaceSilhouette();

        byte[] frame = Render(picture, seconds, layout);

        // The top of the head, 0.34 of the side above the middle, found where the middle column turns to skin.
        int top = Enumerable.Range(0, 500).First(y => Upright(frame, layout, 500, y).R < (_skin.R + _wall.R) / 2);
        Assert.InRange(top, (500 - (340 * scale)) - 1, (500 - (340 * scale)) + 1);
    }

    [Fact]
    public void The_silhouette_has_smooth_edges()
    {
        var layout = new CameraLayout(400, 400, 0, false);
        using var picture = CameraPicture.FaceSilhouette();

        byte[] frame = Render(picture, 0, layout);

        // Across the left cheek some pixel lies strictly between wall and skin.
        Assert.Contains(Enumerable.Range(100, 40), x => Upright(frame, layout, x, 200).R is > 0xB8 and < 0xE8);
    }

    [Fact]
    public void A_turned_sensor_after_another_size_delivers_the_same_upright_face()
    {
        var upright = new CameraLayout(300, 200, 0, false);
        var turned = new CameraLayout(200, 300, 90, true);
        using var picture = CameraPicture.FaceSilhouette();

        byte[] first = Render(picture, 0, upright);
        byte[] second = Render(picture, 0, turned);

        for (int y = 0; y < 200; y += 7)
        {
            for (int x = 0; x < 300; x += 7)
            {
                // Edge pixels may fall a sub-pixel apart once turned.
                (byte r, byte g, byte b) a = Upright(first, upright, x, y);
                (byte r, byte g, byte b) b = Upright(second, turned, x, y);
                Assert.True(Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) <= 48, $"Upright ({x}, {y}): {a} against {b}.");
            }
        }
    }

    [Fact]
    public void A_disposed_picture_renders_no_more()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "one.png");
        File.WriteAllBytes(path, Kestrane.Testing.TestImages.TwoRowPng());
        var layout = new CameraLayout(8, 8, 0, false);
        CameraPicture[] pictures = [CameraPicture.FaceSilhouette(), CameraPicture.FromFile(path), CameraPicture.FromPixels(1, 1, [1, 2, 3, 255])];
        foreach (CameraPicture picture in pictures)
        {
            Render(picture, 0, layout);

            picture.Dispose();

            Assert.Throws<ObjectDisposedException>(() => Render(picture, 0, layout));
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
        rgba[0] = 99;

        byte[] same = Render(picture, 0, new CameraLayout(3, 2, 0, false));
        byte[] scaled = Render(picture, 0, new CameraLayout(5, 3, 0, false));

        Assert.Equal([0, 10, 20, 30, 40, 50], Enumerable.Range(0, 6).Select(i => (int)same[i * 4]));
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
        var error = Assert.Throws<ArgumentException>(() => CameraPicture.FromPixels(2, 3, new byte[23]));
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

        Render(picture, 0, new CameraLayout(40, 30, 90, false));
        byte[] frame = Render(picture, 0, small);

        Assert.Equal(((byte)255, (byte)0, (byte)0), Upright(frame, small, 2, 8));
        Assert.Equal(((byte)0, (byte)0, (byte)255), Upright(frame, small, 13, 8));
        Assert.Equal(((byte)255, (byte)0, (byte)0), Upright(frame, small, 2, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255), Upright(frame, small, 13, 15));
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

        Assert.Equal("'notes.png' is not a picture the decoder can read (PNG or JPEG expected).", error.Message);
        Assert.Equal("'large.png' is a 8193×8192 picture, more than the 64 megapixels the decoder reads.", tooLarge.Message);
        Assert.Throws<ArgumentException>(() => CameraPicture.FromFile(string.Empty));
    }

    [Fact]
    public void Only_the_face_changes_over_time()
    {
        using var face = CameraPicture.FaceSilhouette();
        using var pixels = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);

        Assert.True(face.IsAnimated);
        Assert.False(pixels.IsAnimated);
    }

    private static byte[] Render(CameraPicture picture, double seconds, CameraLayout layout)
    {
        byte[] frame = new byte[layout.Width * layout.Height * 4];
        picture.Render(seconds, layout, frame);
        return frame;
    }

    // Undo the clockwise turn, then the row flip, then the bottom-to-top row order.
    private static (byte R, byte G, byte B) Upright(byte[] frame, CameraLayout layout, int x, int y)
    {
        int w = layout.Width;
        int h = layout.Height;
        int fromBottom = layout.UprightHeight - 1 - y;
        (int sx, int sy) = layout.RotationAngle switch
        {
            90 => (w - 1 - fromBottom, x),
            180 => (w - 1 - x, h - 1 - fromBottom),
            270 => (fromBottom, h - 1 - x),
            _ => (x, fromBottom),
        };
        if (layout.VerticallyMirrored)
        {
            sy = h - 1 - sy;
        }

        int i = ((sy * w) + sx) * 4;
        return (frame[i], frame[i + 1], frame[i + 2]);
    }

    // The light's centre on a row: the mean x weighted by how much each pixel outshines the bare wall.
    private static double MiddleOfLight(byte[] frame, CameraLayout layout, int y)
    {
        double sum = 0;
        double weight = 0;
        for (int x = 0; x < layout.UprightWidth; x++)
        {
            int excess = Math.Max(0, Brightness(Upright(frame, layout, x, y)) - Brightness(_wall));
            sum += x * (double)excess;
            weight += excess;
        }

        return sum / weight;
    }

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    // Wall pixels under the light are brighter than the wall; for "not covered" only the hue matters.
    private static (byte, byte, byte) Unlit((byte R, byte G, byte B) c) => c.R >= _wall.R && c.G >= _wall.G && c.B >= _wall.B ? _wall : c;
}
