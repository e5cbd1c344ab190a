using System.Diagnostics;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Video;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.Assets;

namespace Kestrane.Engine.Tests.Media.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly FramePump _pump = new();
    private readonly TempFolder _folder = new();

    [Fact]
    public void Without_libvlc_one_warning_is_logged_and_no_player_ever_prepares()
    {
        using var capture = LogCapture.Begin();
        using var service = new VideoService(_pump.MainThread, "libvlc-not-installed.so.5", withSound: false);
        _pump.Runtime.AddSystem(service);
        VideoPlayer first = service.CreatePlayer();
        VideoPlayer second = service.CreatePlayer();
        first.Url = Path.Combine(_folder.Path, "a.mp4");
        second.Url = "https://example.com/b.mp4";
        Assert.False(service.IsUnavailable);

        first.Prepare();
        second.Play();
        _pump.RunFor(TimeSpan.FromMilliseconds(300));
        first.Prepare();
        _pump.RunFor(TimeSpan.FromMilliseconds(100));

        Assert.False(first.IsPrepared || second.IsPrepared || first.IsPlaying || second.IsPlaying);
        Assert.True(service.IsUnavailable);
        string warning = Assert.Single(capture.Messages, m => m.StartsWith("[Video]", StringComparison.Ordinal));
        Assert.Contains("libvlc-not-installed.so.5", warning, StringComparison.Ordinal);
    }

    [VideoFact]
    public void A_generated_video_plays_its_frames_into_the_texture_and_stop_frees_them()
    {
        string video = MakeVideo();
        using var service = new VideoService(_pump.MainThread, withSound: false);
        _pump.Runtime.AddSystem(service);
        using VideoPlayer player = service.CreatePlayer();
        player.Url = video;

        player.Prepare();
        Assert.False(player.IsPrepared);
        _pump.RunUntil(() => player.IsPrepared);
        player.Play();
        Assert.True(player.IsPlaying);
        _pump.RunUntil(() => player.FrameCount >= 1);
        byte[] first = player.Texture.Pixels.ToArray();
        _pump.RunUntil(() => player.FrameCount >= 5 && !player.Texture.Pixels.SequenceEqual(first));

        Assert.Equal((160, 120), (player.Texture.Width, player.Texture.Height));
        AssertColourBars(player.Texture);

        player.Pause();
        Assert.False(player.IsPlaying);
        player.Stop();
        Assert.Equal((1, 1), (player.Texture.Width, player.Texture.Height));
        Assert.True(player.IsPrepared);

        player.Play();
        _pump.RunUntil(() => player.Texture.Width == 160);
        _pump.RunUntil(() => !player.IsPlaying);
    }

    [Fact]
    public void The_service_disposes_the_players_it_made()
    {
        var service = new VideoService(_pump.MainThread, "libvlc-not-installed.so.5", withSound: false);
        VideoPlayer first = service.CreatePlayer();
        VideoPlayer second = service.CreatePlayer();

        service.Dispose();

        Assert.Throws<ObjectDisposedException>(first.Prepare);
        Assert.Throws<ObjectDisposedException>(second.Play);
        Assert.Throws<ArgumentNullException>(() => new VideoService(null!));
        Assert.Throws<ArgumentException>(() => new VideoService(_pump.MainThread, string.Empty));
    }

    [VideoFact(needsFfmpeg: false)]
    public void Only_http_https_and_file_addresses_are_opened()
    {
        using var capture = LogCapture.Begin();
        using var service = new VideoService(_pump.MainThread, withSound: false);
        using VideoPlayer player = service.CreatePlayer();
        player.Url = "ftp://user:secret@example.com/videos/a.mp4";

        player.Prepare();
        _pump.RunUntil(() => capture.Messages.Any(m => m.StartsWith("[Video]", StringComparison.Ordinal)));

        Assert.Equal(
            "[Video] Cannot open \"ftp://example.com/videos/a.mp4\": only http, https and file addresses and paths are played.",
            Assert.Single(capture.Messages, m => m.StartsWith("[Video]", StringComparison.Ordinal)));
        Assert.False(player.IsPrepared);
    }

    [VideoFact]
    public void Colours_arrive_exact_and_upright_in_a_picture_capped_at_1920_wide()
    {
        // Top half 0xC03010, bottom half 0x1060C0, 2000 × 100: shown 1920 × 96.
        string video = MakeVideo("wide.mp4", "color=c=0xC03010:s=2000x100:r=25,drawbox=x=0:y=50:w=2000:h=50:color=0x1060C0:t=fill", 1);
        using var service = new VideoService(_pump.MainThread, withSound: false);
        _pump.Runtime.AddSystem(service);
        using VideoPlayer player = service.CreatePlayer();
        player.Url = new Uri(video).AbsoluteUri;

        player.Play();
        _pump.RunUntil(() => player.FrameCount >= 1);

        Assert.Equal((1920, 96), (player.Texture.Width, player.Texture.Height));
        AssertNear((0xC0, 0x30, 0x10), player.Texture.GetPixel(960, 80));
        AssertNear((0x10, 0x60, 0xC0), player.Texture.GetPixel(960, 15));
        Assert.Equal(1f, player.Texture.GetPixel(5, 5).A);
    }

    [VideoFact]
    public void A_player_prepares_once_per_address_and_a_looping_video_keeps_playing()
    {
        using var capture = LogCapture.Begin();
        string video = MakeVideo();
        using var service = new VideoService(_pump.MainThread, withSound: false);
        _pump.Runtime.AddSystem(service);
        VideoPlayer player = service.CreatePlayer();
        Assert.Equal(string.Empty, player.Url);
        player.Url = null!;
        Assert.Equal(string.Empty, player.Url);
        player.Prepare();

        // Playing before the video is prepared plays it once it is; preparing again or naming the same address
        // again changes nothing.
        player.IsLooping = true;
        player.Url = video;
        player.Play();
        Assert.False(player.IsPlaying);
        _pump.RunUntil(() => player.IsPlaying && player.FrameCount >= 3);
        player.Prepare();
        player.Url = video;
        Assert.True(player.IsPlaying && player.IsPrepared);
        // The video lasts 25 frames: 40 means it started again.
        _pump.RunUntil(() => player.FrameCount >= 40 || !player.IsPlaying);
        Assert.True(player.IsPlaying, "A looping video should not end.");

        player.Url = Path.Combine(_folder.Path, "other.mp4");
        Assert.False(player.IsPlaying || player.IsPrepared);
        Assert.Equal((1, 1), (player.Texture.Width, player.Texture.Height));

        player.Dispose();
        player.Dispose();
        Assert.Throws<ObjectDisposedException>(player.Prepare);
        Assert.Throws<ObjectDisposedException>(player.Play);
        Assert.DoesNotContain(capture.Messages, m => m.StartsWith("[Video]", StringComparison.Ordinal));
    }

    [VideoFact]
    public void A_file_without_pictures_never_prepares_and_says_why()
    {
        using var capture = LogCapture.Begin();
        string sound = MakeVideo("tone.wav", "sine=frequency=440:duration=0.5", 0.5);
        string text = Path.Combine(_folder.Path, "notes.mp4");
        File.WriteAllText(text, "not a video at all");
        using var service = new VideoService(_pump.MainThread, withSound: false);
        using VideoPlayer first = service.CreatePlayer();
        using VideoPlayer second = service.CreatePlayer();
        first.Url = sound;
        second.Url = text;

        first.Prepare();
        second.Play();
        _pump.RunUntil(() => capture.Messages.Count(m => m.StartsWith("[Video]", StringComparison.Ordinal)) >= 2);

        Assert.False(first.IsPrepared || second.IsPrepared || second.IsPlaying);
        Assert.Equal(
            ["[Video] Cannot open \"tone.wav\": it holds no video.", "[Video] Cannot open \"notes.mp4\": it holds no video."],
            capture.Messages.Where(m => m.StartsWith("[Video]", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Reverse());
    }

    [VideoFact(needsFfmpeg: false)]
    public void An_address_that_does_not_open_never_prepares_and_names_only_the_file()
    {
        using var capture = LogCapture.Begin();
        using var service = new VideoService(_pump.MainThread, withSound: false);
        using VideoPlayer player = service.CreatePlayer();
        player.Url = Path.Combine(_folder.Path, "client-name", "missing.mp4");

        player.Prepare();
        _pump.RunUntil(() => capture.Messages.Any(m => m.StartsWith("[Video] Cannot open", StringComparison.Ordinal)));

        Assert.False(player.IsPrepared);
        string warning = Assert.Single(capture.Messages, m => m.StartsWith("[Video]", StringComparison.Ordinal));
        Assert.Contains("\"missing.mp4\"", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("client-name", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://user:secret@cdn.example.com/videos/a.mp4?token=abc#t=3", "https://cdn.example.com/videos/a.mp4")]
    [InlineData("/home/someone/Videos/a.mp4", "a.mp4")]
    [InlineData("file:///home/someone/b.mp4", "b.mp4")]
    public void Logged_addresses_carry_no_query_user_or_folders(string address, string logged)
        => Assert.Equal(logged, VideoAddress.Describe(address));

    public void Dispose() => _folder.Dispose();

    // The test source's colour bars: bright, saturated and opaque somewhere in the top half.
    private static void AssertColourBars(Texture texture)
    {
        int saturated = 0;
        for (int x = 0; x < texture.Width; x += 4)
        {
            Color4 pixel = texture.GetPixel(x, texture.Height * 3 / 4);
            Assert.Equal(1f, pixel.A);
            float max = Math.Max(pixel.R, Math.Max(pixel.G, pixel.B));
            float min = Math.Min(pixel.R, Math.Min(pixel.G, pixel.B));
            if (max > 0.6f && max - min > 0.5f)
            {
                saturated++;
            }
        }

        Assert.True(saturated >= 5, $"Expected coloured bars across the picture, found {saturated} saturated samples.");
    }

    // Video decoding rounds colours a little.
    private static void AssertNear((int R, int G, int B) expected, Color4 actual)
    {
        (int r, int g, int b) = (actual.RByte, actual.GByte, actual.BByte);
        Assert.True(
            Math.Abs(r - expected.R) <= 8 && Math.Abs(g - expected.G) <= 8 && Math.Abs(b - expected.B) <= 8,
            $"Expected about {expected}, got {(r, g, b)}.");
    }

    private string MakeVideo(string name = "test.mp4", string source = "testsrc=size=160x120:rate=25", double seconds = 1)
    {
        string path = Path.Combine(_folder.Path, name);
        string[] pixels = name.EndsWith(".mp4", StringComparison.Ordinal) ? ["-pix_fmt", "yuv420p"] : [];
        string[] arguments = ["-loglevel", "error", "-y", "-f", "lavfi", "-i", source, "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. pixels, path];
        using var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        Assert.True(ffmpeg.WaitForExit(30_000) && ffmpeg.ExitCode == 0, $"ffmpeg failed: {ffmpeg.StandardError.ReadToEnd()}");
        return path;
    }
}
