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
    private readonly List<bool> _outcomes;
    private readonly bool _replaying;
    private int _next;

    private WaitBook(List<TimeSpan> waits, List<bool> outcomes, bool replaying)
    {
        _waits = waits;
        _outcomes = outcomes;
        _replaying = replaying;
    }

    public static WaitBook Recording() => new([], [], replaying: false);

    /// <summary>The waits <paramref name="recorded"/> wrote so far, to be replayed.</summary>
    public static WaitBook Replaying(WaitBook recorded) => new([.. recorded._waits], [.. recorded._outcomes], replaying: true);

    /// <summary>Waits until <paramref name="done"/> holds (replaying: as long as that took); fails after a minute.</summary>
    public void Until(string what, Func<bool> done)
    {
        if (!Within(what, done, guard))
        {
            throw new TimeoutException($"The app did not get to {what} within {guard.TotalSeconds:0} s.");
        }
    }

    /// <summary>
    /// Waits at most <paramref name="limit"/> for <paramref name="done"/> and says whether it came; replaying, sleeps as
    /// long as the run replayed waited and gives its answer, so a driver that acts on it gives the same input.
    /// </summary>
    public bool Within(string what, Func<bool> done, TimeSpan limit)
    {
        if (_replaying)
        {
            if (_next >= _waits.Count)
            {
                throw new InvalidOperationException($"No wait was written for {what}: the replay has more steps than the run it replays.");
            }

            Thread.Sleep(_waits[_next]);
            return _outcomes[_next++];
        }

        long start = Stopwatch.GetTimestamp();
        bool came;
        while (!(came = done()) && Stopwatch.GetElapsedTime(start) <= limit)
        {
            Thread.Sleep(20);
        }

        _waits.Add(Stopwatch.GetElapsedTime(start));
        _outcomes.Add(came);
        return came;
    }
}
