using System.Globalization;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Every frame of one whole assessment on the shipped binary, driven from outside (<see cref="OutsideDriver"/>): the
/// intervals between buffer swaps from the registration form on screen to the next client's, as the app's frame time
/// log gives them; each run in a fresh process with fresh folders. After each app run the bare window gets the same
/// input with the same waits. The figures are the medians over the runs of each run's longest frame and 99th
/// percentile; the goals are on the app's figures, the bare window's show what the display and the pacing allow.
/// </summary>
internal static class AssessmentFramesSuite
{
    private const double LongestGoal = 33, P99Goal = 17.5;

    public static void Run(string app, string bare, int runs, string results)
    {
        List<double> appLongest = [], appP99 = [], bareLongest = [], bareP99 = [];
        List<string> worst = [];
        var slow = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int run = 0; run < runs; run++)
        {
            (FrameFigures appRun, IReadOnlyList<TimeSpan> waits) = DriveApp(app, worst, slow);
            FrameFigures bareRun = DriveBare(bare, waits);
            appLongest.Add(appRun.Longest);
            appP99.Add(appRun.P99);
            bareLongest.Add(bareRun.Longest);
            bareP99.Add(bareRun.P99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1}: app {appRun.Count} frames, longest {appRun.Longest:0.0} ms, p99 {appRun.P99:0.0} ms; bare {bareRun.Count} frames, longest {bareRun.Longest:0.0} ms, p99 {bareRun.P99:0.0} ms"));
        }

        Stat longest = Stat.From(appLongest), p99 = Stat.From(appP99);
        // The places that hold most of the slow frames; the rest as one count.
        const int named = 6;
        KeyValuePair<string, int>[] places = [.. slow.OrderByDescending(p => p.Value)];
        string over = places.Length == 0
            ? "none"
            : string.Join(", ", places.Take(named).Select(p => $"{p.Key} {p.Value}"))
                + (places.Length > named ? $", {places.Skip(named).Sum(p => p.Value)} elsewhere" : string.Empty);
        ResultsFile.Append(results, new ResultRow(
            "Longest frame, one whole assessment driven from outside (shipped binary, median of runs)",
            "ms",
            longest,
            "bare window, same input and waits",
            Stat.From(bareLongest),
            $"≤ {LongestGoal} ms",
            null,
            longest.Median <= LongestGoal,
            $"each run's worst frame: {string.Join("; ", worst)}"));
        ResultsFile.Append(results, new ResultRow(
            "99th percentile frame, one whole assessment driven from outside (shipped binary, median of runs)",
            "ms",
            p99,
            "bare window, same input and waits",
            Stat.From(bareP99),
            $"≤ {P99Goal} ms",
            null,
            p99.Median <= P99Goal,
            $"frames over {P99Goal} ms in all runs, by page and the step under way: {over}"));
    }

    private static (FrameFigures Figures, IReadOnlyList<TimeSpan> Waits) DriveApp(string app, List<string> worst, Dictionary<string, int> slow)
    {
        using DrivenWindow window = DrivenWindow.App(app);
        var waits = WaitBook.Recording();
        var driver = new OutsideDriver(window, waits);
        (double from, double to) = driver.Assessment();
        window.Stop();
        List<FrameLog.Frame> frames = window.Frames.Between(from, to);
        FrameLog.Frame longest = frames.MaxBy(f => f.Interval);
        worst.Add(string.Create(CultureInfo.InvariantCulture, $"{longest.Interval:0.0} ms on {longest.Page} ({driver.StepAt(longest.At - longest.Interval)})"));
        foreach (FrameLog.Frame frame in frames.Where(f => f.Interval > P99Goal))
        {
            string where = $"{frame.Page} ({driver.StepAt(frame.At - frame.Interval)})";
            slow[where] = slow.GetValueOrDefault(where) + 1;
        }

        return (FrameFigures.Of(frames), waits.Waits);
    }

    private static FrameFigures DriveBare(string bare, IReadOnlyList<TimeSpan> waits)
    {
        using DrivenWindow window = DrivenWindow.Bare(bare);
        (double from, double to) = new OutsideDriver(window, WaitBook.Replaying(waits)).Assessment();
        window.Stop();
        return FrameFigures.Of(window.Frames.Between(from, to));
    }
}
