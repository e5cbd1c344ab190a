/*
 * Checks how frames pass from a producer to a texture through FrameExchange: BeginFrame hands out
 * a buffer to fill, PublishFrame offers it, and CopyLatestTo reports whether it had a new frame to
 * copy. Each published frame holds a single byte value throughout, so one byte tells which frame
 * arrived. Only the last test runs the producer on another thread.
 */
using Kestrane.Engine.Media;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Media;

public sealed class FrameExchangeTests
{
    [Fact]
    public void Only_the_newest_frame_reaches_the_texture_and_only_once()
    {
        var frames = new FrameExchange();
        using var texture = new Texture(2, 1);
        Publish(frames, 2, 1, 10);
        Publish(frames, 2, 1, 20);

        // Read before the copy, so the later comparison shows that the copy itself changed the
        // version.
        int version = texture.Version;
        Assert.True(frames.CopyLatestTo(texture));
        Assert.Equal(20, texture.Pixels[0]);
        Assert.NotEqual(version, texture.Version);
        Assert.False(frames.CopyLatestTo(texture));
        // Counts publishes, not copies: the frame of 10 was replaced unseen and still counts.
        Assert.Equal(2, frames.PublishedCount);
    }

    [Fact]
    public void Frames_need_a_size_and_copies_a_texture()
    {
        var frames = new FrameExchange();

        Assert.Throws<ArgumentOutOfRangeException>(() => frames.BeginFrame(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => frames.BeginFrame(1, 0));
        Assert.Throws<ArgumentNullException>(() => frames.CopyLatestTo(null!));
    }

    [Fact]
    public void A_frame_of_another_size_resizes_the_texture()
    {
        var frames = new FrameExchange();
        using var texture = new Texture(1, 1);
        Publish(frames, 3, 2, 7);

        Assert.True(frames.CopyLatestTo(texture));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.All(texture.Pixels.ToArray(), b => Assert.Equal(7, b));
    }

    [Fact]
    public void Discarded_and_released_frames_are_never_shown()
    {
        var frames = new FrameExchange();
        using var texture = new Texture(1, 1);
        Publish(frames, 1, 1, 5);
        frames.Discard();
        Assert.False(frames.CopyLatestTo(texture));

        // A fresh frame is needed here, or the false below would only repeat the effect of
        // Discard.
        Publish(frames, 1, 1, 6);
        frames.Release();
        Assert.False(frames.CopyLatestTo(texture));
    }

    [Fact]
    public async Task Reused_buffers_keep_frames_apart_while_a_producer_thread_runs()
    {
        var frames = new FrameExchange();
        using var texture = new Texture(64, 64);
        using var stop = new CancellationTokenSource();
        var producer = Task.Run(() =>
        {
            // The byte wraps from 255 to 0, so only cancellation ends the loop, and consecutive
            // frames still differ.
            for (byte value = 0; !stop.IsCancellationRequested; value++)
            {
                frames.BeginFrame(64, 64).Fill(value);
                frames.PublishFrame();
            }
        }, TestContext.Current.CancellationToken);

        for (int i = 0; i < 200; i++)
        {
            // False is no failure here: the producer may have published nothing since the last
            // copy.
            if (frames.CopyLatestTo(texture))
            {
                // A torn frame would mix the values of two frames.
                byte first = texture.Pixels[0];
                Assert.True(texture.Pixels.IndexOfAnyExcept(first) < 0, "A frame mixed two producer frames.");
            }

            Thread.Yield();
        }

        stop.Cancel();
        // Awaiting rethrows whatever the producer threw, so its failure fails the test.
        await producer;
    }

    private static void Publish(FrameExchange frames, int width, int height, byte value)
    {
        frames.BeginFrame(width, height).Fill(value);
        frames.PublishFrame();
    }
}
