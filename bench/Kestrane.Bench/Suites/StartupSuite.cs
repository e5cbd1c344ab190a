using System.Diagnostics;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Process start to the first drawn frame: each published variant of the app against the bare raylib program,
/// in rounds (every program once per round, so slow moments of the machine hit all alike), after one unmeasured
/// round that warms the disk cache. The clock runs from just before the process is started to the line each
/// program prints after its first frame is shown; both draw their first frames unpaced. Each variant's ratio is
/// taken against the bare program built the same way (its own, or the shared one) in the same round, and the
/// median of those ratios is the verdict.
/// </summary>
internal static class StartupSuite
{
    private const string AppLine = "First landing frame drawn";
    private const string BaselineLine = "First frame drawn";
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(30);

    public static void Run(IReadOnlyList<(string Name, string Executable)> variants, string baseline, IReadOnlyDictionary<string, string> variantBaselines, int runs, string results)
    {
        var times = variants.ToDictionary(v => v.Name, _ => new List<double>());
        var ratios = variants.ToDictionary(v => v.Name, _ => new List<double>());
        string BaselineOf(string variant) => variantBaselines.GetValueOrDefault(variant, baseline);
        var baseTimes = variants.Select(v => BaselineOf(v.Name)).Distinct(StringComparer.Ordinal).ToDictionary(b => b, _ => new List<double>(), StringComparer.Ordinal);
        string data = Path.Combine(Path.GetTempPath(), $"kestrane-bench-startup-{Environment.ProcessId}");
        for (int round = -1; round < runs; round++)
        {
            var thisRound = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (string bare in baseTimes.Keys)
            {
                thisRound[bare] = Measure(bare, ["startup"], BaselineLine, data);
                if (round >= 0)
                {
                    baseTimes[bare].Add(thisRound[bare]);
                }
            }

            foreach ((string name, string exe) in variants)
            {
                double t = Measure(exe, [], AppLine, data);
                double b = thisRound[BaselineOf(name)];
                if (round >= 0 && double.IsFinite(t) && double.IsFinite(b))
                {
                    times[name].Add(t);
                    ratios[name].Add(t / b);
                }
            }
        }

        foreach ((string name, _) in variants)
        {
            Stat app = Stat.From(times[name]), ratio = Stat.From(ratios[name]), baseStat = Stat.From(baseTimes[BaselineOf(name)]);
            bool? met = app.Runs == 0 ? null : ratio.Median <= 1.3;
            string note = app.Runs == 0 ? "did not reach its first frame" : $"ratio of each pair {ratio.Median:0.00}× ({ratio.Min:0.00}–{ratio.Max:0.00})";
            string bareName = variantBaselines.ContainsKey(name) ? "bare raylib window, one frame, built the same way" : "bare raylib window, one frame, built as the shipped app";
            ResultsFile.Append(results, new ResultRow($"Start-up to first landing frame, {name}", "ms", app, bareName, baseStat, "≤ 1.3×", 1.3, met, note));
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Milliseconds from start to the marker line, or NaN when the program ends or hangs without it.</summary>
    private static double Measure(string executable, string[] args, string marker, string dataFolder)
    {
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The app's files go to a temp folder, never the user's.
        info.Environment["XDG_DATA_HOME"] = dataFolder;
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(dataFolder, "Pictures");
        var seen = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(marker, StringComparison.Ordinal))
            {
                seen.TrySetResult(Stopwatch.GetTimestamp());
            }
        };
        process.ErrorDataReceived += (_, _) => { };

        long start = Stopwatch.GetTimestamp();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _ = process.WaitForExitAsync().ContinueWith(_ => seen.TrySetResult(-1), TaskScheduler.Default);
        bool done = seen.Task.Wait(timeout);
        double ms = done && seen.Task.Result > 0 ? Stopwatch.GetElapsedTime(start, seen.Task.Result).TotalMilliseconds : double.NaN;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        if (!double.IsFinite(ms))
        {
            Console.Error.WriteLine($"  {Path.GetFileName(Path.GetDirectoryName(executable))}: no first frame (exit {process.ExitCode}).");
        }

        return ms;
    }
}
