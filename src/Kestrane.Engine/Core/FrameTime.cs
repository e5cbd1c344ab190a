namespace Kestrane.Engine.Core;

/// <summary>The runtime's view of time, advanced once at the start of every frame.</summary>
public sealed class FrameTime
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Sum of all frame durations so far, in seconds (double, so long runs keep their precision).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Number of the frame being run; 0 before the first frame.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        Elapsed += delta;
        FrameCount++;
    }
}
