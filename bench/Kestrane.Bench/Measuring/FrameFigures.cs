namespace Kestrane.Bench.Measuring;

/// <summary>The longest frame and the 99th percentile (nearest rank) of a run's frame intervals, in ms.</summary>
internal readonly record struct FrameFigures(double Longest, double P99, int Count)
{
    public static FrameFigures Of(IReadOnlyCollection<FrameLog.Frame> frames)
    {
        if (frames.Count == 0)
        {
            throw new InvalidOperationException("No frame was logged in the run.");
        }

        double[] sorted = [.. frames.Select(f => f.Interval).Order()];
        int rank = (int)Math.Ceiling(0.99 * sorted.Length);
        return new FrameFigures(sorted[^1], sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)], sorted.Length);
    }
}
