using System.Globalization;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Resident memory of the shipped binary after 1, 5 and 10 whole assessments driven from outside in one process
/// (<see cref="OutsideDriver"/>: the camera's feed and every sub-page included), read from /proc a second after each
/// assessment's end without forcing a collection, against the bare window given the same input with the same waits
/// and read at the same moments. Goals: at most 2× the bare window after 10, and under 5 MB of growth from 5 to 10.
/// </summary>
internal static class AssessmentMemorySuite
{
    private const int Assessments = 10;
    private const double RatioGoal = 2, GrowthGoalMegabytes = 5;
    private const double MebibytesPerMegabyte = 1_000_000 / 1_048_576.0;
    private static readonly int[] sampledAfter = [1, 5, 10];
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(1);

    public static void Run(string app, string bare, string results)
    {
        var waits = WaitBook.Recording();
        (Dictionary<int, ResidentMemory> appMemory, string gc) = Drive(DrivenWindow.App(app), waits);
        (Dictionary<int, ResidentMemory> bareMemory, _) = Drive(DrivenWindow.Bare(bare), WaitBook.Replaying(waits.Waits));

        string Sampled(Dictionary<int, ResidentMemory> m) => string.Join(", ", sampledAfter.Select(n => m[n].Resident.ToString("0", CultureInfo.InvariantCulture)));
        ResidentMemory appEnd = appMemory[Assessments], bareEnd = bareMemory[Assessments];
        string breakdown = string.Create(
            CultureInfo.InvariantCulture,
            $"after 1, 5, 10: app {Sampled(appMemory)} MiB, bare {Sampled(bareMemory)} MiB; after 10 the app's anonymous {appEnd.Anonymous:0} MiB and file-backed {appEnd.FileBacked:0} MiB (bare {bareEnd.Anonymous:0} and {bareEnd.FileBacked:0}); the app's collector at its last collection: {gc}");
        ResultsFile.Append(results, new ResultRow(
            $"Resident memory after {Assessments} whole assessments driven from outside in one process (VmRSS, no collection forced)",
            "MiB",
            Stat.Single(appEnd.Resident),
            "bare window, same input and waits",
            Stat.Single(bareEnd.Resident),
            $"≤ {RatioGoal}×",
            RatioGoal,
            appEnd.Resident <= RatioGoal * bareEnd.Resident,
            breakdown));

        double growth = appEnd.Resident - appMemory[5].Resident;
        ResultsFile.Append(results, new ResultRow(
            "Resident memory growth from 5 to 10 whole assessments",
            "MiB",
            Stat.Single(growth),
            "bare window's growth, same input",
            Stat.Single(bareEnd.Resident - bareMemory[5].Resident),
            $"< {GrowthGoalMegabytes} MB ({GrowthGoalMegabytes * MebibytesPerMegabyte:0.##} MiB)",
            null,
            growth < GrowthGoalMegabytes * MebibytesPerMegabyte,
            string.Create(CultureInfo.InvariantCulture, $"anonymous {appEnd.Anonymous - appMemory[5].Anonymous:0.0} MiB of it")));
        ResultsFile.Append(results, new ResultRow(
            "Resident memory after 1 whole assessment (information)",
            "MiB",
            Stat.Single(appMemory[1].Resident),
            "bare window, same input and waits",
            Stat.Single(bareMemory[1].Resident),
            "–",
            null,
            null));
    }

    /// <summary>Drives the assessments, reading the resident memory after those sampled; ends the window.</summary>
    private static (Dictionary<int, ResidentMemory> Memory, string Collector) Drive(DrivenWindow window, WaitBook waits)
    {
        using (window)
        {
            var driver = new OutsideDriver(window, waits);
            var memory = new Dictionary<int, ResidentMemory>();
            string collector = "not logged";
            for (int n = 1; n <= Assessments; n++)
            {
                driver.Assessment();
                Thread.Sleep(settle);
                if (sampledAfter.Contains(n))
                {
                    memory[n] = ResidentMemory.Of(window.Id);
                    collector = LastCollection(window.MemoryLogPath) ?? collector;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after {n}: {memory[n].Resident:0.0} MiB resident, {memory[n].Anonymous:0.0} MiB anonymous; {collector}"));
                }
            }

            window.Stop();
            return (memory, collector);
        }
    }

    /// <summary>The collector's figures on the last line of the app's memory log, or null.</summary>
    private static string? LastCollection(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        string[] cells = File.ReadLines(path).Last().Split('\t');
        return cells.Length < 7 || cells[0] == "at_ms" ? null : $"heap {cells[3]} MiB, committed {cells[4]} MiB, fragmented {cells[5]} MiB, {cells[6]} gen-0 collections";
    }
}
