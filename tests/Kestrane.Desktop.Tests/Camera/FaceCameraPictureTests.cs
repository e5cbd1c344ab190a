using Kestrane.Desktop.Tests.App;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop.Tests.Camera;

/// <summary>The app's stand-in for a client in front of the virtual camera, and how the app hands it over.</summary>
[Collection(AppCollection.Name)]
public sealed class FaceCameraPictureTests
{
    private static readonly (byte R, byte G, byte B) wall = (0xE8, 0xD6, 0xC0);
    private static readonly (byte R, byte G, byte B) skin = (0xB8, 0x8C, 0x70);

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
        using var picture = new FaceCameraPicture();

        byte[] frame = CameraFrames.Render(picture, 0, layout);

        (byte r, byte g, byte b) = CameraFrames.Upright(frame, layout, 300 + (int)Math.Round(x * 400), 200 + (int)Math.Round(y * 400));
        Assert.Equal(covered ? skin : wall, covered ? (r, g, b) : Unlit((r, g, b)));
    }

    [Fact]
    public void The_light_drifts_sideways_over_the_wall_and_fades_out_at_its_radius()
    {
        var layout = new CameraLayout(1000, 400, 0, false);
        using var picture = new FaceCameraPicture();

        byte[] still = CameraFrames.Render(picture, 0, layout);
        byte[] drifted = CameraFrames.Render(picture, 0.75, layout);

        // The light hangs at 0.3 of the height with a radius of 0.7 of the shorter side (280 px), and swings 0.3 of
        // the width to either side over nine seconds: at 0.75 s it is sin(30°) of the way to the right.
        Assert.InRange(MiddleOfLight(still, layout, 40), 498, 502);
        Assert.InRange(MiddleOfLight(drifted, layout, 40), 650 - 3, 650 + 3);
        Assert.True(Brightness(CameraFrames.Upright(still, layout, 500, 40)) > Brightness(wall) + 25, "The middle of the light should be bright.");
        Assert.True(Brightness(CameraFrames.Upright(still, layout, 500 - 240, 40)) > Brightness(wall), "The light should reach 253 px away.");
        Assert.Equal(wall, CameraFrames.Upright(still, layout, 500 - 275, 40));
        Assert.Equal(wall, CameraFrames.Upright(still, layout, 0, 399));
    }

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.5, 1.0106)]
    [InlineData(1.0, 1.015)]
    [InlineData(3.0, 0.985)]
    public void The_face_breathes_one_and_a_half_percent_over_four_seconds(double seconds, double scale)
    {
        var layout = new CameraLayout(1000, 1000, 0, false);
        using var picture = new FaceCameraPicture();

        byte[] frame = CameraFrames.Render(picture, seconds, layout);

        // The top of the head, 0.34 of the side above the middle, found where the middle column turns to skin.
        int top = Enumerable.Range(0, 500).First(y => CameraFrames.Upright(frame, layout, 500, y).R < (skin.R + wall.R) / 2);
        Assert.InRange(top, (500 - (340 * scale)) - 1, (500 - (340 * scale)) + 1);
    }

    [Fact]
    public void The_silhouette_has_smooth_edges()
    {
        var layout = new CameraLayout(400, 400, 0, false);
        using var picture = new FaceCameraPicture();

        byte[] frame = CameraFrames.Render(picture, 0, layout);

        // Across the left cheek some pixel lies strictly between wall and skin.
        Assert.Contains(Enumerable.Range(100, 40), x => CameraFrames.Upright(frame, layout, x, 200).R is > 0xB8 and < 0xE8);
    }

    [Theory]
    [InlineData("virtualCameraPicture: BuiltIn\n")]
    [InlineData("virtualCameraImageFile: Pictures/not-there.png\n")]
    public void The_app_gives_the_virtual_camera_its_face_when_asked_for_the_built_in_picture_or_the_file_is_missing(string overrides)
    {
        string data = Directory.CreateTempSubdirectory("kestrane-face-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Settings"));
            File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), overrides);
            using (AppServices.Start(new Runtime(new FixedFrameClock(0.1f)), new DataPaths(data), Path.Combine(AppContext.BaseDirectory, "Assets"), Path.Combine(data, "pictures")))
            {
                Assert.IsType<FaceCameraPicture>(Services.Get<CameraService>().VirtualPicture);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The light's centre on a row: the mean x weighted by how much each pixel outshines the bare wall.
    private static double MiddleOfLight(byte[] frame, CameraLayout layout, int y)
    {
        double sum = 0;
        double weight = 0;
        for (int x = 0; x < layout.UprightWidth; x++)
        {
            int excess = Math.Max(0, Brightness(CameraFrames.Upright(frame, layout, x, y)) - Brightness(wall));
            sum += x * (double)excess;
            weight += excess;
        }

        return sum / weight;
    }

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    // Wall pixels under the light are brighter than the wall; for "not covered" only the hue matters.
    private static (byte, byte, byte) Unlit((byte R, byte G, byte B) c) => c.R >= wall.R && c.G >= wall.G && c.B >= wall.B ? wall : c;
}
