using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrane.Bench.Measuring;
using Kestrane.Desktop.Scenes;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Process start to the first drawn frame: each published variant of the app against the bare raylib program built
/// the same way, in pairs that run next to each other (the app, then its bare program, or the other way round: the
/// order flips every round, so neither side always follows the other, and each round begins at the next variant),
/// after one unmeasured round that warms the disk cache. The clock runs from just before the process is started to the line each program prints after its first frame
/// is shown; both draw their first frames unpaced. Each pair's ratio is one sample, and the median of those ratios is
/// the verdict. The shipped variant's app also runs on to the first page a user can touch (the registration page,
/// drawn and taking input, after the landing's timed splash), its own row.
/// </summary>
internal static partial class StartupSuite
{
    /// <summary>The variant scripts/run ships (scripts/bench names it so).</summary>
    public const string ShippedVariant = "aot";

    private const string BaselineLine = "First frame drawn";
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(30);

    public static void Run(IReadOnlyList<(string Name, string Executable)> variants, string baseline, IReadOnlyDictionary<string, string> variantBaselines, int runs, string results)
    {
        var samples = variants.ToDictionary(v => v.Name, _ => new Samples());
        string data = Path.Combine(Path.GetTempPath(), $"kestrane-bench-startup-{Environment.ProcessId}");
        for (int round = -1; round < runs; round++)
        {
            // The round starts one variant further each time: the first pair of a round measured slower than the rest
            // on the development machine, and so no variant always takes that place.
            for (int v = 0; v < variants.Count; v++)
            {
                (string name, string exe) = variants[(v + round + 1) % variants.Count];
                string bare = variantBaselines.GetValueOrDefault(name, baseline);
                bool shipped = name == ShippedVariant;
                string[] appLines = shipped ? [StartupMilestone.FirstLandingFrame, StartupMilestone.FirstPageReady] : [StartupMilestone.FirstLandingFrame];
                (double[] Ms, string?[] Lines) app, bareFrame;
                if (round % 2 == 0)
                {
                    app = Measure(exe, [], appLines, data);
                    bareFrame = Measure(bare, ["startup"], [BaselineLine], data);
                }
                else
                {
                    bareFrame = Measure(bare, ["startup"], [BaselineLine], data);
                    app = Measure(exe, [], appLines, data);
                }

                if (round >= 0)
                {
                    samples[name].Add(app.Ms, bareFrame.Ms[0], app.Lines[0]);
                }
            }
        }

        foreach ((string name, _) in variants)
        {
            AppendRows(results, name, variantBaselines.ContainsKey(name), samples[name]);
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void AppendRows(string results, string name, bool ownBaseline, Samples s)
    {
        bool shipped = name == ShippedVariant;
        // The shipped build is held to 1.1×; the other publish settings are the comparison that chose it.
        double goal = shipped ? 1.1 : 1.3;
        Stat app = Stat.From(s.FirstFrame), ratio = Stat.From(s.FirstFrameRatios), bare = Stat.From(s.Bare);
        bool? met = app.Runs == 0 ? null : ratio.Median <= goal;
        string note = app.Runs == 0 ? "did not reach its first frame" : $"ratio of each pair {ratio.Median:0.00}× ({ratio.Min:0.00}–{ratio.Max:0.00}){s.Steps()}";
        string bareName = ownBaseline ? "bare raylib window, one frame, built the same way" : "bare raylib window, one frame, built as the shipped app";
        ResultsFile.Append(results, new ResultRow($"Start-up to first landing frame, {name}", "ms", app, bareName, bare, $"≤ {goal:0.0}×", goal, met, note));
        if (!shipped)
        {
            return;
        }

        // The landing is a timed splash of fixed length, so the counterpart is the bare window's first frame plus that
        // length: the ratio is near 1 by construction, and what counts is the time past the splash (the note).
        Stat page = Stat.From(s.FirstPage), counterpart = Stat.From([.. s.Bare.Select(b => b + SplashMs)]);
        Stat pastSplash = Stat.From([.. s.FirstPage.Zip(s.FirstFrameOfPage, (p, f) => p - f - SplashMs)]);
        string pageNote = page.Runs == 0
            ? "did not reach the first page"
            : $"{SplashMs / 1000:0} s of it the landing's timed splash; first page {pastSplash.Median:0} ms ({pastSplash.Min:0}–{pastSplash.Max:0}) after the splash's end counted from the first landing frame";
        ResultsFile.Append(results, new ResultRow($"Start-up to first page taking input (registration), {name}", "ms", page, $"bare raylib window's first frame + the {SplashMs / 1000:0} s splash", counterpart, "information", null, null, pageNote));
    }

    private static double SplashMs => LandingScene.Seconds * 1000.0;

    /// <summary>Milliseconds from start to each marker line and the line, NaN and null for one not seen before the program ends or hangs.</summary>
    private static (double[] Ms, string?[] Lines) Measure(string executable, string[] args, string[] markers, string dataFolder)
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
        long[] seenAt = new long[markers.Length];
        string?[] lines = new string?[markers.Length];
        var last = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            long now = Stopwatch.GetTimestamp();
            for (int i = 0; i < markers.Length; i++)
            {
                if (seenAt[i] == 0 && e.Data.Contains(markers[i], StringComparison.Ordinal))
                {
                    seenAt[i] = now;
                    lines[i] = e.Data;
                }
            }

            if (seenAt[^1] != 0)
            {
                last.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, _) => { };

        long start = Stopwatch.GetTimestamp();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _ = process.WaitForExitAsync().ContinueWith(_ => last.TrySetResult(), TaskScheduler.Default);
        _ = last.Task.Wait(timeout);
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        double[] ms = [.. seenAt.Select(t => t > 0 ? Stopwatch.GetElapsedTime(start, t).TotalMilliseconds : double.NaN)];
        if (!double.IsFinite(ms[^1]))
        {
            Console.Error.WriteLine($"  {Path.GetFileName(Path.GetDirectoryName(executable))}: no '{markers[^1]}' (exit {process.ExitCode}).");
        }

        return (ms, lines);
    }

    // The app's own account of its start, on its first-frame line (StartupTimeline).
    [GeneratedRegex(@"\(main (\d+) ms, window open (\d+) ms\)")]
    private static partial Regex StepsPattern();

    /// <summary>One variant's samples, a pair at a time; a pair either side of which failed is left out.</summary>
    private sealed class Samples
    {
        public List<double> FirstFrame { get; } = [];

        public List<double> FirstFrameRatios { get; } = [];

        public List<double> Bare { get; } = [];

        public List<double> FirstPage { get; } = [];

        /// <summary>The first landing frame of the runs in <see cref="FirstPage"/>, in the same order.</summary>
        public List<double> FirstFrameOfPage { get; } = [];

        private readonly List<double> _main = [], _windowOpen = [], _afterWindow = [];

        public void Add(double[] app, double bare, string? firstFrameLine)
        {
            if (!double.IsFinite(app[0]) || !double.IsFinite(bare))
            {
                return;
            }

            FirstFrame.Add(app[0]);
            Bare.Add(bare);
            FirstFrameRatios.Add(app[0] / bare);
            if (firstFrameLine is not null && StepsPattern().Match(firstFrameLine) is { Success: true } steps)
            {
                double main = double.Parse(steps.Groups[1].Value, CultureInfo.InvariantCulture), window = double.Parse(steps.Groups[2].Value, CultureInfo.InvariantCulture);
                _main.Add(main);
                _windowOpen.Add(window - main);
                // The app's clock of the first frame is the line's own figure, not the runner's reading of it.
                _afterWindow.Add(FirstFrameFigure(firstFrameLine) - window);
            }

            if (app.Length > 1 && double.IsFinite(app[1]))
            {
                FirstPage.Add(app[1]);
                FirstFrameOfPage.Add(app[0]);
            }
        }

        /// <summary>Where the app's first-frame time went, by its own clock (medians), or empty without its account.</summary>
        public string Steps() =>
            _main.Count == 0
                ? string.Empty
                : $"; app by its own clock: in main at {Stat.From(_main).Median:0} ms, the window open {Stat.From(_windowOpen).Median:0} ms after that, the first frame {Stat.From(_afterWindow).Median:0} ms after it";

        private static double FirstFrameFigure(string line)
        {
            int at = line.IndexOf(StartupMilestone.FirstLandingFrame, StringComparison.Ordinal) + StartupMilestone.FirstLandingFrame.Length;
            string rest = line[at..].TrimStart();
            return double.Parse(rest[..rest.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        }
    }
}
