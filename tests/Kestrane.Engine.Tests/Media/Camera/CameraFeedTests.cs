/*
 * Covers playing, stopping and disposing a CameraFeed made by CameraService, for devices and for
 * the virtual camera that shows a CameraPicture. Backends are fakes, except in the test for a
 * missing device, which uses the service's default. A FramePump supplies the main thread and runs
 * the frames, and the service joins its runtime where a test depends on them. Failures are judged
 * by the feed's state together with the "[Camera]" lines in a LogCapture.
 */
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media;
using Kestrane.Engine.Media.Camera;

namespace Kestrane.Engine.Tests.Media.Camera;

public sealed class CameraFeedTests
{
    /// <summary>
    /// One pixel is the smallest layout, and it fits the four-byte buffer that Probe passes.
    /// </summary>
    private static readonly CameraLayout probe = new(1, 1, 0, false);

    private readonly FramePump _pump = new();

    [Fact]
    public void A_failure_from_an_earlier_start_does_not_stop_the_feed_playing_now()
    {
        using var capture = LogCapture.Begin();
        var backend = new LateFailureBackend();
        using var service = new CameraService(_pump.MainThread, null, backend, null);
        _pump.Runtime.AddSystem(service);
        using CameraFeed feed = service.CreateFeed("Desk cam", 4, 4);

        // Playing twice leaves two failure callbacks in the source, one for the start that was
        // stopped and one for the start in force.
        feed.Play();
        feed.Stop();
        feed.Play();
        backend.Source.FailFirstStart();
        // The counter rises only after the callback has returned, so the failure has been
        // delivered by then. The extra frame lets the main thread handle whatever that left for
        // it. Without both steps, the checks below could pass too early.
        _pump.RunUntil(() => backend.Source.Failures == 1);
        _pump.Runtime.RunFrame();

        Assert.True(feed.IsPlaying);
        Assert.DoesNotContain(capture.Messages, m => m.StartsWith("[Camera]", StringComparison.Ordinal));

        // A failure of the current start still stops it.
        backend.Source.FailLatestStart();
        // The failure comes from another thread, so frames are run until the feed has stopped.
        _pump.RunUntil(() => !feed.IsPlaying);
        Assert.Equal("[Camera] Could not open camera \"Desk cam\": unplugged.", Assert.Single(capture.Messages, m => m.StartsWith("[Camera]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_still_picture_is_rendered_once_however_long_it_plays()
    {
        using var service = new CameraService(_pump.MainThread, new CameraSettings { virtualCameraWidth = 2, virtualCameraHeight = 2 }, new FakeCameraBackend(), null);
        _pump.Runtime.AddSystem(service);
        using var picture = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);
        service.VirtualPicture = picture;
        using CameraFeed feed = service.CreateFeed(service.Settings.virtualCameraName, 0, 0);

        feed.Play();
        // Playing a feed that already plays must not render the picture again.
        feed.Play();
        // The 150 milliseconds give the service many chances to render again, and the frame count
        // must still be one.
        _pump.RunFor(TimeSpan.FromMilliseconds(150));

        Assert.Equal(1, feed.FrameCount);
    }

    [Fact]
    public void A_picture_that_fails_to_render_stops_the_virtual_camera_with_a_warning()
    {
        using var capture = LogCapture.Begin();
        using var service = new CameraService(_pump.MainThread, null, new FakeCameraBackend(), null);
        var picture = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);
        // The service accepts a picture that is already disposed. The fault shows only when Play
        // renders it.
        picture.Dispose();
        service.VirtualPicture = picture;
        using CameraFeed feed = service.CreateFeed(service.Settings.virtualCameraName, 0, 0);

        feed.Play();

        // No frame has been run, so a picture that fails is dealt with inside Play itself.
        Assert.False(feed.IsPlaying);
        Assert.Equal(
            ["[Camera] The virtual camera's picture failed to render: ObjectDisposedException: Cannot access a disposed object.\nObject name: 'Kestrane.Engine.Media.Camera.PixelsCameraPicture'.",
             "[Camera] Could not open camera \"Virtual back camera\": the picture failed to render."],
            capture.Messages.Where(m => m.StartsWith("[Camera]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_disposed_feed_stops_and_refuses_to_play_or_show()
    {
        using var service = new CameraService(_pump.MainThread, null, new FakeCameraBackend(), null);
        using var picture = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);
        service.VirtualPicture = picture;
        CameraFeed feed = service.CreateFeed(service.Settings.virtualCameraName, 0, 0);
        feed.Play();

        feed.Dispose();
        // The second Dispose must do nothing.
        feed.Dispose();

        Assert.False(feed.IsPlaying);
        Assert.Throws<ObjectDisposedException>(() => feed.Texture);
        Assert.Throws<ObjectDisposedException>(feed.Play);
    }

    [Fact]
    public void The_service_disposes_the_feeds_still_playing_and_only_the_picture_it_made()
    {
        // The feeds below ask for a size of 0 by 0 and so take these settings, which is why the
        // stopped feed's texture is 8 by 8.
        var service = new CameraService(_pump.MainThread, new CameraSettings { virtualCameraWidth = 8, virtualCameraHeight = 8 }, new FakeCameraBackend(), null);
        // No picture was set, so the service makes this one and owns it. Setting another disposes
        // it, as the Probe of made shows.
        CameraPicture made = service.VirtualPicture;
        using var mine = CameraPicture.FromPixels(1, 1, [1, 2, 3, 255]);
        using var other = CameraPicture.FromPixels(1, 1, [4, 5, 6, 255]);
        service.VirtualPicture = mine;
        Assert.Throws<ObjectDisposedException>(() => Probe(made));
        service.VirtualPicture = other;
        // Mine has been replaced as well, but it belongs to the test, so it must still render.
        Probe(mine);
        using CameraFeed first = service.CreateFeed(service.Settings.virtualCameraName, 0, 0);
        using CameraFeed second = service.CreateFeed(service.Settings.virtualCameraName, 0, 0);
        using CameraFeed stopped = service.CreateFeed(service.Settings.virtualCameraName, 0, 0);
        first.Play();
        second.Play();
        stopped.Play();
        // Once stopped, this feed is no longer the service's to dispose, so its texture can still
        // be read after the service is gone.
        stopped.Stop();

        service.Dispose();

        Assert.False(first.IsPlaying || second.IsPlaying);
        Assert.Throws<ObjectDisposedException>(() => first.Texture);
        Assert.Throws<ObjectDisposedException>(() => second.Texture);
        Assert.Equal((8, 8), (stopped.Texture.Width, stopped.Texture.Height));
        Probe(other);

        // A service that made its own picture releases it.
        var owner = new CameraService(_pump.MainThread, null, new FakeCameraBackend(), null);
        // Reading the property is enough to get a picture that the service owns, and its Dispose
        // must release it.
        CameraPicture own = owner.VirtualPicture;
        owner.Dispose();
        Assert.Throws<ObjectDisposedException>(() => Probe(own));
    }

    [Fact]
    public void A_device_that_is_not_connected_never_plays_and_says_so()
    {
        using var capture = LogCapture.Begin();
        using var service = new CameraService(_pump.MainThread);
        using CameraFeed feed = service.CreateFeed("Camera that is not there", 0, -3);

        feed.Play();

        Assert.False(feed.IsPlaying);
        // The requested 0 and -3 must not become the feed's size: without a picture from a device
        // it is 1 by 1.
        Assert.Equal((1, 1), (feed.Width, feed.Height));
        Assert.Contains("[Camera] Could not open camera \"Camera that is not there\": no such device is connected.", capture.Messages);
    }

    /// <summary>
    /// Rendering is how the tests tell whether a picture is alive, since a disposed one throws
    /// ObjectDisposedException.
    /// </summary>
    private static void Probe(CameraPicture picture) => picture.Render(0, probe, new byte[4]);

    /// <summary>One device whose source fails each start only when the test says so, from another thread.</summary>
    private sealed class LateFailureBackend : ICameraBackend
    {
        /// <summary>
        /// Each Open hands out this same source, so the callbacks of all starts gather in one
        /// place.
        /// </summary>
        public LateFailingSource Source { get; } = new();

        public IReadOnlyList<string> ListDevices() => ["Desk cam"];

        public ICameraSource Open(string name, int requestedWidth, int requestedHeight) => Source;
    }

    private sealed class LateFailingSource : ICameraSource
    {
        /// <summary>
        /// Callbacks are kept in the order of the starts and outlive Stop, which is what lets an
        /// old start fail late.
        /// </summary>
        private readonly List<Action<string>> _starts = [];
        private int _failures;

        /// <summary>
        /// The count is raised on a pool thread and polled from the test's thread, hence the
        /// volatile read.
        /// </summary>
        public int Failures => Volatile.Read(ref _failures);

        public int Width => 4;

        public int Height => 4;

        public int RotationAngle => 0;

        public bool IsVerticallyMirrored => false;

        public void Start(FrameExchange frames, Action<string> failed) => _starts.Add(failed);

        public void FailFirstStart() => Fail(_starts[0]);

        public void FailLatestStart() => Fail(_starts[^1]);

        public void Stop()
        {
        }

        public void Dispose()
        {
        }

        /// <summary>
        /// Runs on the thread pool so that the failure arrives from a foreign thread. The count
        /// goes up after the callback, never before, because the test takes it as proof that the
        /// callback has finished.
        /// </summary>
        private void Fail(Action<string> failed) => Task.Run(() =>
        {
            failed("unplugged");
            Interlocked.Increment(ref _failures);
        });
    }
}
