/*
 * Checks the virtual camera's settings end to end: sensor size, angle, mirroring, picture source,
 * and loading them from YAML. The layout test writes a four-coloured PNG, lets a CameraService
 * feed deliver it, and maps upright positions back to sensor pixels through
 * CameraFrames.SensorPixel. Other tests cover the fallbacks for a missing file and for unusable
 * values, and who owns the host's picture. Rows count from the bottom throughout, unlike in
 * CameraFrames.Upright.
 */
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.Assets;

namespace Kestrane.Engine.Tests.Media.Camera;

/// <summary>
/// The virtual camera delivers a picture file the way a turned sensor would: flipping its rows (when mirrored) and
/// then turning it clockwise by the angle must give the upright picture back.
/// </summary>
public sealed class VirtualCameraLayoutTests : IDisposable
{
    /// <summary>
    /// The sides differ so that swapping width and height by mistake cannot go unnoticed.
    /// </summary>
    private const int SensorWidth = 40;
    private const int SensorHeight = 30;

    /// <summary>
    /// Channels are 0 or 1, which survive the trip through PNG exactly, so the test can compare
    /// colours without a tolerance.
    /// </summary>
    private static readonly Color4 topLeft = new(1, 0, 0, 1);
    private static readonly Color4 topRight = new(0, 1, 0, 1);
    private static readonly Color4 bottomLeft = new(0, 0, 1, 1);
    private static readonly Color4 bottomRight = new(1, 1, 1, 1);

    private readonly FramePump _pump = new();
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(90, false)]
    [InlineData(90, true)]
    [InlineData(180, false)]
    [InlineData(180, true)]
    [InlineData(270, false)]
    [InlineData(270, true)]
    public void A_picture_file_comes_out_upright_after_flipping_and_turning(int angle, bool mirrored)
    {
        // A quarter turn swaps the sides: to fill the 40×30 sensor at 90 or 270 degrees the
        // upright file has to be 30×40.
        bool quarter = angle is 90 or 270;
        int uprightWidth = quarter ? SensorHeight : SensorWidth;
        int uprightHeight = quarter ? SensorWidth : SensorHeight;
        // Written before Play, which reads the picture; the settings name the file relative to the
        // folder given to the service.
        File.WriteAllBytes(Path.Combine(_folder.Path, "upright.png"), TextureCodec.EncodePng(Quadrants(uprightWidth, uprightHeight)));
        var settings = new CameraSettings
        {
            virtualCameraWidth = SensorWidth,
            virtualCameraHeight = SensorHeight,
            virtualCameraRotationAngle = angle,
            virtualCameraVerticallyMirrored = mirrored,
            virtualCameraPicture = CameraPictureSource.ImageFile,
            virtualCameraImageFile = "upright.png",
        };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(), _folder.Path);
        using CameraFeed feed = service.CreateFeed(settings.virtualCameraName, 0, 0);

        // The first frame is there when Play returns, so the pump does not have to run.
        feed.Play();

        Assert.Equal((SensorWidth, SensorHeight), (feed.Width, feed.Height));
        // Samples lie in the middle of the quarters, away from the seams where scaling could mix
        // colours. For 40×30 they are (10, 22), (30, 22), (10, 7) and (30, 7), the larger y being
        // the upper half.
        Assert.Equal(topLeft, Upright(feed, uprightWidth / 4, uprightHeight * 3 / 4));
        Assert.Equal(topRight, Upright(feed, uprightWidth * 3 / 4, uprightHeight * 3 / 4));
        Assert.Equal(bottomLeft, Upright(feed, uprightWidth / 4, uprightHeight / 4));
        Assert.Equal(bottomRight, Upright(feed, uprightWidth * 3 / 4, uprightHeight / 4));
    }

    [Theory]
    [InlineData(CameraPictureSource.BuiltIn, "")]
    [InlineData(CameraPictureSource.ImageFile, "missing.png")]
    public void The_built_in_picture_is_the_hosts_and_stands_in_for_a_file_that_cannot_be_read(CameraPictureSource source, string file)
    {
        using var capture = LogCapture.Begin();
        var settings = new CameraSettings { virtualCameraPicture = source, virtualCameraImageFile = file };
        // Has no using of its own, because the service takes over the picture its factory returns
        // and disposes it.
        var hosts = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);
        int made = 0;
        // The inner block ends the service's life before the checks below, which look at what its
        // disposal did to the picture.
        using (var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(), _folder.Path, () => { made++; return hosts; }))
        {
            Assert.Same(hosts, service.VirtualPicture);
            // The second read must give the same object without calling the factory again, which
            // the count of 1 below confirms.
            Assert.Same(hosts, service.VirtualPicture);
        }

        Assert.Equal(1, made);
        // Rendering a disposed picture throws, so this shows that the service disposed it.
        Assert.Throws<ObjectDisposedException>(() => CameraFrames.Render(hosts, 0, new CameraLayout(1, 1, 0, false)));
        // The warning is expected in the missing-file case and must be absent when the built-in
        // picture was asked for.
        Assert.Equal(file.Length > 0, capture.Messages.Any(m => m.Contains("\"missing.png\" cannot be read", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_picture_from_the_host_the_built_in_one_is_plain_grey()
    {
        using var service = new CameraService(_pump.MainThread, null, new FakeCameraBackend(), null);

        byte[] frame = CameraFrames.Render(service.VirtualPicture, 0, new CameraLayout(3, 2, 90, false));

        // Six opaque pixels for the 3×2 sensor; being all alike, they look the same at any angle.
        Assert.Equal(Enumerable.Repeat<byte[]>([0x80, 0x80, 0x80, 0xFF], 6).SelectMany(p => p), frame);
    }

    [Fact]
    public void The_virtual_camera_is_configured_from_a_settings_file()
    {
        _folder.Write("CameraSettings.yaml", """
            type: CameraSettings
            virtualCameraName: Studio camera
            virtualCameraWidth: 640
            virtualCameraHeight: 480
            virtualCameraRotationAngle: 270
            virtualCameraVerticallyMirrored: true
            virtualCameraPicture: ImageFile
            virtualCameraImageFile: Pictures/face.png
            virtualCameraOnlyWithoutDevices: false
            """);
        var registry = new Kestrane.Engine.Assets.AssetRegistry();

        // The loader gets the assembly that holds CameraSettings, so that the type name in the
        // file can be resolved.
        new Kestrane.Engine.Assets.SettingsAssetLoader([typeof(CameraSettings).Assembly]).LoadFolder(_folder.Path, registry);

        CameraSettings settings = Assert.IsType<CameraSettings>(Assert.Single(registry.All));
        // Size and angle differ from the fallbacks of 1280×720 and 0, so a key that was not read
        // would show.
        Assert.Equal(("Studio camera", 640, 480, 270, true), (settings.virtualCameraName, settings.virtualCameraWidth, settings.virtualCameraHeight, settings.virtualCameraRotationAngle, settings.virtualCameraVerticallyMirrored));
        Assert.Equal((CameraPictureSource.ImageFile, "Pictures/face.png", false), (settings.virtualCameraPicture, settings.virtualCameraImageFile, settings.virtualCameraOnlyWithoutDevices));
    }

    /// <summary>
    /// The cases sit on both sides of the limits: 1 and 8192 are accepted for either side, while 0,
    /// -1 and 8193 are not. Angles 0, 90, 180 and 270 are kept and 45 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 45)]
    [InlineData(1280, -1, 0)]
    [InlineData(1280, 720, 45)]
    [InlineData(1280, 0, 180)]
    [InlineData(8192, 1, 90)]
    [InlineData(1, 8192, 270)]
    [InlineData(8193, 1, 0)]
    [InlineData(1, 8193, 0)]
    public void Unusable_sizes_and_angles_fall_back_to_defaults(int width, int height, int angle)
    {
        using var capture = LogCapture.Begin();
        var settings = new CameraSettings { virtualCameraWidth = width, virtualCameraHeight = height, virtualCameraRotationAngle = angle };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(), null);
        // A single raw pixel is scaled to whatever sensor size the case ends up with.
        using var picture = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);
        service.VirtualPicture = picture;
        using CameraFeed feed = service.CreateFeed(settings.virtualCameraName, 0, 0);

        feed.Play();

        bool sizeOk = width is > 0 and <= 8192 && height is > 0 and <= 8192;
        // Width and height fall back together: 1280×0 and 1×8193 both become 1280×720, even though
        // one side was usable.
        Assert.Equal(sizeOk ? (width, height) : (1280, 720), (feed.Width, feed.Height));
        Assert.Equal(angle == 45 ? 0 : angle, feed.RotationAngle);
        // One message for a bad size and one for a bad angle: 0×720 at 45 logs two, 1280×720 at 45
        // logs one, and 8192×1 at 90 logs none.
        Assert.Equal((sizeOk ? 0 : 1) + (angle == 45 ? 1 : 0), capture.Messages.Count(m => m.StartsWith("[Camera] The virtual camera's", StringComparison.Ordinal)));
    }

    /// <summary>
    /// xUnit calls this after each test case, so each has a folder of its own.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    // The pixel at upright (x, y), rows from the bottom.
    private static Color4 Upright(CameraFeed feed, int x, int y)
    {
        (int sx, int sy) = CameraFrames.SensorPixel(new CameraLayout(feed.Width, feed.Height, feed.RotationAngle, feed.IsVerticallyMirrored), x, y);
        // The position was mapped with the layout the feed itself reports, so a wrong angle or
        // mirror flag fails the colour checks even when the pixels are right.
        return feed.Texture.GetPixel(sx, sy);
    }

    private static Texture Quadrants(int width, int height)
    {
        var texture = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Row 0 is the bottom, so the larger y values form the upper half: in a 40×30
                // picture rows 15 to 29 are the top.
                bool top = y >= height / 2;
                bool right = x >= width / 2;
                texture.SetPixel(x, y, top ? (right ? topRight : topLeft) : (right ? bottomRight : bottomLeft));
            }
        }

        return texture;
    }
}
