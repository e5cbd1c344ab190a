using System.Diagnostics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Tests.Net;

/// <summary>Plays the main thread: runs frames of a window-less runtime, which drains its main-thread queue.</summary>
internal sealed class FramePump
{
    private static readonly TimeSpan _guard = TimeSpan.FromSeconds(15);

    public Runtime Runtime { get; } = new(new FixedFrameClock(1f / 60f));

    public MainThreadQueue MainThread => Runtime.MainThread;

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test if that takes over 15 s.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < _guard, "Gave up waiting: the condition did not hold within 15 s.");
            Runtime.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a stretch of real time.</summary>
    public void RunFor(TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Runtime.RunFrame();
            Thread.Sleep(1);
        }
    }
}
