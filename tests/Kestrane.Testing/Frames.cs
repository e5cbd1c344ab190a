using System.Diagnostics;
using Kestrane.Engine.Core;

namespace Kestrane.Testing;

/// <summary>Frame loops for tests that wait on background work (transfers, capture, decoding, child processes).</summary>
public static class Frames
{
    /// <summary>
    /// How long a wait may go on before the test fails. It stops a hang; it is no bound on how long the work
    /// should take, so it is far above anything a loaded machine needs.
    /// </summary>
    public static readonly TimeSpan guard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs frames, with a short real pause each so background work can land, until <paramref name="condition"/>
    /// holds; fails the test when it still does not after <see cref="guard"/>. Returns the frames it ran.
    /// </summary>
    public static int RunUntil(Runtime runtime, Func<bool> condition, string what = "the condition")
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            Assert.True(clock.Elapsed < guard, $"Gave up waiting for {what}.");
            runtime.RunFrame();
            frames++;
            Thread.Sleep(1);
        }

        return frames;
    }

    /// <summary>Runs frames for a stretch of real time, for checks that something does not happen meanwhile.</summary>
    public static void RunFor(Runtime runtime, TimeSpan span)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            runtime.RunFrame();
            Thread.Sleep(1);
        }
    }
}
