using System.Diagnostics;

namespace Kestrane.Engine.Core;

/// <summary>Wall-clock frame times, capped so that a stall (a debugger, a slow disk) does not jump timers.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    private const float MaxDelta = 0.25f;
    private long _last = Stopwatch.GetTimestamp();

    public float NextFrameDelta()
    {
        long now = Stopwatch.GetTimestamp();
        float delta = (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return Math.Min(delta, MaxDelta);
    }
}
