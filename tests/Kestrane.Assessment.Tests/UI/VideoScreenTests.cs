using System.Diagnostics;
using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Video;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.UI;

/// <summary>The app's player over the platform's video service, with real decoding where libvlc is installed.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class VideoScreenTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrane-video-").FullName;
    private VideoService? _service;
    private SceneObject _loading = null!;
    private SceneObject _unavailable = null!;
    private RawImage _screen = null!;

    public void Dispose()
    {
        _world.Dispose();
        _service?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Without_libvlc_the_screen_says_the_video_is_unavailable_instead_of_staying_blank()
    {
        using var capture = LogCapture.Begin();
        VideoScreen screen = Build("libvlc-not-installed.so.5");
        screen.Url = Path.Combine(_folder, "a.mp4");

        screen.Prepare();
        Assert.True(_loading.ActiveSelf);
        RunUntil(() => _unavailable.ActiveSelf);

        Assert.False(_loading.ActiveSelf || _screen.Enabled || screen.IsPrepared);
        Assert.Single(capture.Messages, m => m.StartsWith("[Video]", StringComparison.Ordinal));
        screen.Stop();
        Assert.False(_unavailable.ActiveSelf);
    }

    [Theory]
    [InlineData("rtsp://user:pw@camera.local/stream?token=1", "[Video] Refused the address \"rtsp:...\": only http, https and file addresses and paths inside the app's folder are played.")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_refused_or_empty_address_is_unavailable_at_once(string? address, string? warning)
    {
        using var capture = LogCapture.Begin();
        VideoScreen screen = Build(VideoService.DefaultLibraryName);
        screen.Url = address!;

        screen.Play();

        Assert.True(_unavailable.ActiveSelf);
        Assert.False(_loading.ActiveSelf);
        Assert.Equal(address ?? string.Empty, screen.Url);
        Assert.Equal(warning is null ? [] : [warning], capture.Messages.Where(m => m.StartsWith("[Video]", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_address_from_the_scene_data_is_read_on_first_use_and_none_at_all_is_unavailable()
    {
        VideoScreen fromData = Build(VideoService.DefaultLibraryName, s => s._url = "rtsp://camera.local/stream");
        Assert.False(fromData.IsPrepared || fromData.IsPlaying);
        Assert.True(fromData.IsUnavailable);

        VideoScreen accepted = Build(VideoService.DefaultLibraryName, s => s._url = Path.Combine(_folder, "a.mp4"));
        Assert.False(accepted.IsUnavailable);

        VideoScreen none = Build(VideoService.DefaultLibraryName);
        none.Play();
        Assert.True(_unavailable.ActiveSelf);
        Assert.False(none.IsPlaying || none.IsPrepared);
    }

    [Fact]
    public void A_screen_without_a_picture_or_notices_only_reports_that_nothing_can_play()
    {
        Build(VideoService.DefaultLibraryName);
        VideoScreen bare = _world.Runtime.CreateObject("Bare").AddComponent<VideoScreen>(s => s._url = "rtsp://camera.local/stream");

        bare.Play();
        _world.Runtime.RunFrame();
        bare.Stop();

        Assert.True(bare.IsUnavailable);
        Assert.False(bare.IsPlaying);
    }

    [Fact]
    public void Without_a_video_service_the_screen_says_the_video_is_unavailable()
    {
        using var capture = LogCapture.Begin();
        VideoScreen screen = Build(library: null);
        screen.Url = Path.Combine(_folder, "a.mp4");

        screen.Play();
        _world.Runtime.RunFrame();

        Assert.True(_unavailable.ActiveSelf);
        Assert.False(_loading.ActiveSelf || _screen.Enabled || screen.IsPlaying);
        Assert.Single(capture.Messages, m => m == "[Video] No video service is running: videos cannot play.");
    }

    [VideoFact]
    public void A_new_address_plays_in_the_same_player_and_each_video_size_is_fitted_anew()
    {
        string tall = MakeVideo(Path.Combine(_folder, "tall.mp4"), "90x160");
        string shorter = MakeVideo(Path.Combine(_folder, "shorter.mp4"), "90x120");
        string square = MakeVideo(Path.Combine(_folder, "square.mp4"), "120x120");
        VideoScreen screen = Build(VideoService.DefaultLibraryName);
        screen.Play();
        Assert.True(_unavailable.ActiveSelf);

        screen.Url = tall;
        screen.Play();
        RunUntil(() => screen.IsPlaying && _screen.Enabled);
        Assert.Equal(new Vector2(450f, 800f), ((RectTransform)_screen.Transform).SizeDelta);
        Assert.False(_unavailable.ActiveSelf || _loading.ActiveSelf);

        // Same width, other height: the picture is the same texture, resized, and is fitted again.
        screen.Url = shorter;
        screen.Play();
        RunUntil(() => screen.IsPlaying && _screen.Enabled && _screen.Texture!.Height == 120);
        _world.Runtime.RunFrame();
        Assert.Equal(new Vector2(600f, 800f), ((RectTransform)_screen.Transform).SizeDelta);

        // Other width, same height.
        screen.Url = square;
        screen.Play();
        RunUntil(() => screen.IsPlaying && _screen.Enabled && _screen.Texture!.Width == 120);
        _world.Runtime.RunFrame();
        Assert.Equal(new Vector2(800f, 800f), ((RectTransform)_screen.Transform).SizeDelta);
    }

    [VideoFact]
    public void A_generated_video_shows_fitted_in_its_frame_and_closing_the_modal_frees_its_frames()
    {
        string video = MakeVideo(Path.Combine(_folder, "wide.mp4"), "160x90");
        VideoScreen screen = Build(VideoService.DefaultLibraryName, s => s._url = video);
        SceneObject container = screen.SceneObject.Parent!;
        var controller = container.Parent!.AddComponent<VideoController>(c =>
        {
            c._container = container;
            c._player = screen;
            c._cta = container.CreateChild("Play").AddComponent<Button>();
            c._ctaExit = container.CreateChild("Close").AddComponent<Button>();
        });
        _world.Runtime.RunFrame();

        controller.Open(VideoContext.Null);
        RunUntil(() => screen.IsPlaying && _screen.Enabled);

        Assert.Equal(new Vector2(800f, 450f), ((RectTransform)_screen.Transform).SizeDelta);
        Assert.False(_loading.ActiveSelf || _unavailable.ActiveSelf);
        controller.Close();
        _world.Runtime.RunFrame();
        Assert.False(screen.IsPlaying || _screen.Enabled || container.ActiveSelf);
        Assert.Equal((1, 1), (_screen.Texture!.Width, _screen.Texture.Height));

        // Removing the screen frees its player and so the picture.
        _world.Runtime.Destroy(screen);
        Assert.True(_screen.Texture.IsDisposed);
    }

    /// <summary>A modal with a picture and both notices; <paramref name="library"/> null runs no video service.</summary>
    private VideoScreen Build(string? library, Action<VideoScreen>? configure = null)
    {
        if (library is not null && _service is null)
        {
            _service = new VideoService(_world.Runtime.MainThread, library, withSound: false);
            _world.Runtime.AddSystem(_service);
            Services.Set(_service);
        }

        SceneObject root = _world.Runtime.CreateObject("Modal");
        SceneObject container = root.CreateChild("Container");
        SceneObject frame = container.CreateChild("Frame", new RectTransform { SizeDelta = new Vector2(800f, 800f) });
        _screen = frame.CreateChild("Picture", new RectTransform()).AddComponent<RawImage>();
        _loading = frame.CreateChild("Loading");
        _unavailable = frame.CreateChild("Unavailable");
        _loading.SetActive(false);
        _unavailable.SetActive(false);
        return frame.AddComponent<VideoScreen>(s =>
        {
            s._screen = _screen;
            s._loadingNotice = _loading;
            s._unavailableNotice = _unavailable;
            configure?.Invoke(s);
        });
    }

    private void RunUntil(Func<bool> condition) => Frames.RunUntil(_world.Runtime, condition, "the player");

    private static string MakeVideo(string path, string size)
    {
        using var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-loglevel", "error", "-y", "-f", "lavfi", "-i", $"testsrc=size={size}:rate=25", "-t", "2", "-pix_fmt", "yuv420p", path])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        Assert.True(ffmpeg.WaitForExit(30_000) && ffmpeg.ExitCode == 0, $"ffmpeg failed: {ffmpeg.StandardError.ReadToEnd()}");
        return path;
    }
}
