using System.Diagnostics;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// The waits of a driven run. Against the app each wait lasts until its condition holds (a page on screen, a file
/// written), and its length is written down; against the bare program, which reacts to nothing, the same waits are
/// replayed as they were written, so both windows get the same input at the same moments.
/// </summary>
internal sealed class WaitBook
{
    private static readonly TimeSpan guard = TimeSpan.FromSeconds(60);

    private readonly List<TimeSpan> _waits;
    private readonly bool _replaying;
    private int _next;

    private WaitBook(List<TimeSpan> waits, bool replaying)
    {
        _waits = waits;
        _replaying = replaying;
    }

    /// <summary>The waits written so far (or being replayed).</summary>
    public IReadOnlyList<TimeSpan> Waits => _waits;

    public static WaitBook Recording() => new([], replaying: false);

    public static WaitBook Replaying(IReadOnlyList<TimeSpan> waits) => new([.. waits], replaying: true);

    /// <summary>Waits until <paramref name="done"/> holds (replaying: as long as that took); fails after a minute.</summary>
    public void Until(string what, Func<bool> done)
    {
        if (_replaying)
        {
            if (_next >= _waits.Count)
            {
                throw new InvalidOperationException($"No wait was written for {what}: the replay has more steps than the run it replays.");
            }

            Thread.Sleep(_waits[_next++]);
            return;
        }

        long start = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(start) > guard)
            {
                throw new TimeoutException($"The app did not get to {what} within {guard.TotalSeconds:0} s.");
            }

            Thread.Sleep(20);
        }

        _waits.Add(Stopwatch.GetElapsedTime(start));
    }
}
