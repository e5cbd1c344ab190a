using System.Diagnostics;
using System.Globalization;
using Kestrane.Assessment.App;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The start as the practitioner sees it, each run in a fresh process (the first build of the assessment is the one
/// that counts): the longest frame from the first landing frame to the first frame that shows the first page, and
/// the time from the landing's end (its wait over) to that frame. The window runs without a frame-rate cap.
/// </summary>
internal static class StartFramesSuite
{
    private const string Marker = "STARTFRAMES";

    public static void Run(int runs, string results)
    {
        List<double> longest = [], afterLanding = [];
        for (int run = -1; run < runs; run++)
        {
            string line = ChildProcess.Lines(Environment.ProcessPath!, ["startframes-once"]).Single(l => l.StartsWith(Marker, StringComparison.Ordinal));
            string[] parts = line.Split(' ');
            if (run >= 0)
            {
                longest.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
                afterLanding.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        }

        Stat frame = Stat.From(longest), wait = Stat.From(afterLanding);
        ResultsFile.Append(results, new ResultRow("Longest frame, first landing frame to first page shown", "ms", frame, "one frame budget", Stat.Single(50), "≤ 50 ms", null, frame.Max <= 50, "worst run counted"));
        ResultsFile.Append(results, new ResultRow("Landing's end to first page shown", "ms", wait, "goal", Stat.Single(100), "≤ 100 ms", null, wait.Max <= 100, "worst run counted"));
    }

    /// <summary>One start in this process; prints the longest frame and the landing-to-page time, in ms.</summary>
    public static void Once()
    {
        using BenchWorld world = BenchWorld.Start(window: true);
        var flow = new AppFlow(world);
        Runtime runtime = world.Runtime;
        runtime.Scenes.Load(SceneNames.Boot);
        // The frame that activates the landing draws it: the first landing frame, which the start-up row times.
        world.RunUntil(() => runtime.FindFirst<Landing>() is not null, what: "the landing");
        long landingEnd = 0;
        runtime.FindFirst<Landing>()!.OnComplete.AddListener(() => landingEnd = Stopwatch.GetTimestamp());
        double longest = 0;
        var clock = Stopwatch.StartNew();
        while (flow.OpenPage() != "Registration" || runtime.Scenes.GetLoadedScene(SceneNames.Landing) is not null)
        {
            if (clock.Elapsed.TotalSeconds > 30)
            {
                throw new TimeoutException("The first page did not show.");
            }

            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            longest = Math.Max(longest, ms);
        }

        // The frame that opened the page has drawn it; the next one takes input.
        double after = Stopwatch.GetElapsedTime(landingEnd).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker} {longest:0.0} {after:0.0}"));
    }
}
