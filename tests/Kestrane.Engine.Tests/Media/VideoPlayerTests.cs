using System.Diagnostics;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.Assets;

namespace Kestrane.Engine.Tests.Media;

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

    private string MakeVideo()
    {
        string path = Path.Combine(_folder.Path, "test.mp4");
        using var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=160x120:rate=25", "-t", "1", "-pix_fmt", "yuv420p", path])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        Assert.True(ffmpeg.WaitForExit(30_000) && ffmpeg.ExitCode == 0, $"ffmpeg failed: {ffmpeg.StandardError.ReadToEnd()}");
        return path;
    }
}
