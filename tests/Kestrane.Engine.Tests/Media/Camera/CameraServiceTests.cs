/*
 * Tests CameraService with fake backends: which devices it lists, how the virtual camera draws and
 * reports its layout, and what a feed does when a camera is missing or fails to open. A feed comes
 * from CreateFeed and starts with Play, which puts the virtual camera's first frame into the
 * texture at once. Whatever happens later needs the service added to the pump's Runtime and frames
 * run through the pump.
 */
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Camera;

namespace Kestrane.Engine.Tests.Media.Camera;

public sealed class CameraServiceTests
{
    /// <summary>
    /// Supplies both the main thread given to each service and the Runtime whose frames keep it
    /// going.
    /// </summary>
    private readonly FramePump _pump = new();

    [Theory]
    [InlineData(new string[0], true, "Virtual back camera")]
    [InlineData(new[] { "Desk cam" }, true, "Desk cam")]
    [InlineData(new[] { "Desk cam", "Side cam" }, false, "Desk cam|Side cam|Virtual back camera")]
    public void Real_devices_are_listed_first_and_the_virtual_camera_after_them(string[] names, bool onlyWithoutDevices, string expected)
    {
        var settings = new CameraSettings { virtualCameraOnlyWithoutDevices = onlyWithoutDevices };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(names), null);

        IReadOnlyList<CameraDevice> devices = service.GetDevices();

        Assert.Equal(expected, string.Join('|', devices.Select(d => d.Name)));
        Assert.All(devices, d => Assert.False(d.IsFrontFacing));
        // Whatever is listed beyond the given names must be virtual: the third row lists three
        // devices for two names, so one; the second lists one for one, so none.
        Assert.Equal(devices.Count - names.Length, devices.Count(d => d.IsVirtual));
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "Desk cam" }, false)]
    public async Task Preparing_the_virtual_camera_draws_its_first_frame_ahead_on_a_worker_and_opens_no_camera(string[] names, bool virtualListed)
    {
        var backend = new OpenCounting(new FakeCameraBackend(names));
        var settings = new CameraSettings { virtualCameraWidth = 8, virtualCameraHeight = 4 };
        using var service = new CameraService(_pump.MainThread, settings, backend, null);
        using var picture = new Counting();
        service.VirtualPicture = picture;

        // The result is null when the virtual camera is not listed, as with a real device under
        // the default settings, so nothing is drawn in vain.
        Action? prepare = service.PrepareVirtualCamera();

        Assert.Equal(virtualListed, prepare is not null);
        Assert.Equal(0, backend.Opened);
        if (prepare is null)
        {
            return;
        }

        // The action runs on a thread-pool thread, so the picture must be able to draw away from
        // the main thread.
        await Task.Run(prepare, TestContext.Current.CancellationToken);
        Assert.Equal(1, picture.Draws);
        Assert.True(picture.HasCanvasFor(new CameraLayout(8, 4, 0, false)));

        // The feed still starts with its page, its first frame in the texture at once.
        using CameraFeed feed = service.CreateFeed(settings.virtualCameraName, 8, 4);
        feed.Play();
        // Play draws once more on top of the prepared drawing, hence two draws for one delivered
        // frame, and the real backend is still untouched.
        Assert.Equal((1L, 2, 0), (feed.FrameCount, picture.Draws, backend.Opened));
    }

    [Fact]
    public void By_default_a_connected_camera_hides_the_virtual_one()
    {
        using var service = new CameraService(_pump.MainThread, null, new FakeCameraBackend("Desk cam"), null);
        using var alone = new CameraService(_pump.MainThread, null, new FakeCameraBackend(), null);

        Assert.Equal(["Desk cam"], service.GetDevices().Select(d => d.Name));
        Assert.Equal(["Virtual back camera"], alone.GetDevices().Select(d => d.Name));
    }

    [Fact]
    public void Real_devices_can_count_as_front_facing_and_the_virtual_camera_can_be_left_out()
    {
        var settings = new CameraSettings { realDevicesFrontFacing = true, virtualCameraEnabled = false };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend("Desk cam"), null);

        CameraDevice device = Assert.Single(service.GetDevices());
        Assert.True(device.IsFrontFacing);
    }

    [Fact]
    public void A_device_that_fails_to_open_is_logged_by_name_and_stops_playing()
    {
        using var capture = LogCapture.Begin();
        using var service = new CameraService(_pump.MainThread, null, new FakeCameraBackend("Desk cam"), null);
        // Without this the failure to open would not reach the feed, since RunUntil only advances
        // the systems of the Runtime.
        _pump.Runtime.AddSystem(service);
        using CameraFeed feed = service.CreateFeed("Desk cam", 1280, 720);

        feed.Play();
        // Play does not wait for the device: the feed counts as playing until a later frame brings
        // the failure.
        Assert.True(feed.IsPlaying);
        _pump.RunUntil(() => !feed.IsPlaying);

        string line = Assert.Single(capture.Messages, m => m.StartsWith("[Camera]", StringComparison.Ordinal));
        Assert.Equal("[Camera] Could not open camera \"Desk cam\": Device or resource busy.", line);
        // No frame ever arrived to give a real size, so the feed keeps the requested one.
        Assert.Equal((1280, 720), (feed.Width, feed.Height));
    }

    [Fact]
    public void An_unknown_camera_never_plays()
    {
        using var capture = LogCapture.Begin();
        using var service = new CameraService(_pump.MainThread, null, new FakeCameraBackend(), null);
        using CameraFeed feed = service.CreateFeed("Gone cam", 640, 480);

        // An unlisted name is refused within Play itself, so unlike a failing device it needs no
        // frames to run.
        feed.Play();

        Assert.False(feed.IsPlaying);
        Assert.Contains(capture.Messages, m => m.Contains("\"Gone cam\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_devices_the_platform_lists_only_the_virtual_camera()
    {
        if (Directory.EnumerateFiles("/dev", "video*").Any())
        {
            return; // This machine has cameras; the point is the machine without.
        }

        using var service = new CameraService(_pump.MainThread);

        Assert.Equal(["Virtual back camera"], service.GetDevices().Select(d => d.Name));
    }

    [Fact]
    public void The_virtual_camera_shows_set_pixels_exactly_with_its_configured_layout()
    {
        var settings = new CameraSettings { virtualCameraWidth = 12, virtualCameraHeight = 9, virtualCameraRotationAngle = 90, virtualCameraVerticallyMirrored = true };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(), null);
        byte[] pattern = Pattern(12, 9);
        using var picture = CameraPicture.FromPixels(12, 9, pattern);
        service.VirtualPicture = picture;
        using CameraFeed feed = service.CreateFeed(settings.virtualCameraName, 2340, 1080);

        feed.Play();

        Assert.True(feed.IsPlaying);
        // The configured size wins over the requested 2340 by 1080. Rotation and mirroring are
        // only reported for the viewer to apply; the pixels compared below stay as they were set.
        Assert.Equal((12, 9, 90, true), (feed.Width, feed.Height, feed.RotationAngle, feed.IsVerticallyMirrored));
        Assert.Equal(pattern, feed.Texture.Pixels.ToArray());
        Assert.Equal(1, feed.FrameCount);
    }

    [Fact]
    public void An_animated_picture_from_the_host_gets_new_frames_until_its_feed_stops()
    {
        var settings = new CameraSettings { virtualCameraWidth = 16, virtualCameraHeight = 12 };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(), null, () => new TickingPicture());
        _pump.Runtime.AddSystem(service);
        using CameraFeed feed = service.CreateFeed(settings.virtualCameraName, 0, 0);

        feed.Play();
        byte[] first = feed.Texture.Pixels.ToArray();
        // Both conditions are needed: a rising count alone would also pass if the same picture
        // were delivered again and again.
        _pump.RunUntil(() => feed.FrameCount >= 4 && !feed.Texture.Pixels.SequenceEqual(first));

        feed.Stop();
        long frames = feed.FrameCount;
        // Frames go on running after the stop, so one still under way would have time to arrive
        // and raise the count.
        _pump.RunFor(TimeSpan.FromMilliseconds(150));
        Assert.Equal(frames, feed.FrameCount);
    }

    [Fact]
    public void Taking_frames_of_a_live_feed_allocates_nothing_on_the_main_thread()
    {
        var settings = new CameraSettings { virtualCameraWidth = 320, virtualCameraHeight = 240 };
        using var service = new CameraService(_pump.MainThread, settings, new FakeCameraBackend(), null, () => new TickingPicture());
        _pump.Runtime.AddSystem(service);
        using CameraFeed feed = service.CreateFeed(settings.virtualCameraName, 0, 0);
        feed.Play();
        // Lets the first frames pass before measuring, so that buffers and code set up on first
        // use are not counted.
        _pump.RunUntil(() => feed.FrameCount >= 3);
        var guard = System.Diagnostics.Stopwatch.StartNew();

        // Counted in three batches of five new frames, however long they take (the guard only stops a feed that
        // died): a one-off on a loaded machine (a late tier-up of the JIT) spoils one batch, an allocation in every
        // frame spoils them all.
        var batches = new List<long>();
        for (int batch = 0; batch < 3; batch++)
        {
            long target = feed.FrameCount + 5;
            // Counts only the allocations of this thread, so a picture drawn on another thread
            // does not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (feed.FrameCount < target && guard.Elapsed < TimeSpan.FromSeconds(15))
            {
                _pump.Runtime.RunFrame();
                Thread.Sleep(1);
            }

            batches.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Reached without enough frames only when the guard ran out; its 15 seconds are shared
            // by the three batches.
            Assert.True(feed.FrameCount >= target, "The feed stopped delivering frames.");
        }

        // One batch without allocations is enough, because an allocation in each frame would show
        // in all three.
        Assert.Equal(0, batches.Min());
    }

    // A picture whose every pixel differs, so any shift or turn shows.
    internal static byte[] Pattern(int width, int height)
    {
        byte[] pixels = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            // Four bytes a pixel, the last one opaque. With width 12, pixel 13 lies in row 1,
            // column 1 and gets 91, 20, 20, 255. The row and column bytes wrap at 256 but repeat
            // only after 64 steps, so pixels stay distinct up to 64 by 64.
            pixels[i * 4] = (byte)(i * 7);
            pixels[(i * 4) + 1] = (byte)(i / width * 20);
            pixels[(i * 4) + 2] = (byte)(i % width * 20);
            pixels[(i * 4) + 3] = 255;
        }

        return pixels;
    }

    private sealed class OpenCounting(ICameraBackend inner) : ICameraBackend
    {
        public int Opened { get; private set; }

        public IReadOnlyList<string> ListDevices() => inner.ListDevices();

        public ICameraSource Open(string name, int requestedWidth, int requestedHeight)
        {
            // Counted before the inner call, so an attempt that throws is counted too.
            Opened++;
            return inner.Open(name, requestedWidth, requestedHeight);
        }
    }

    /// <summary>
    /// A still picture that counts its drawings, which lets a test tell drawing ahead from drawing
    /// for the feed.
    /// </summary>
    private sealed class Counting() : DrawnCameraPicture(animated: false)
    {
        public int Draws { get; private set; }

        protected override void Draw(SkiaSharp.SKCanvas canvas, float width, float height, double seconds)
        {
            Draws++;
            canvas.Clear(SkiaSharp.SKColors.Teal);
        }
    }
}
