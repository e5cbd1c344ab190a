using System.Diagnostics;
using System.Globalization;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Steady-state cost of a frame on the profile, ageing and results pages, in the window without a frame-rate cap: CPU time
/// of the main thread, wall time and managed bytes allocated, per frame, averaged over batches of frames. One
/// counted frame says how many textured quads and glyphs the page draws; the bare raylib loop then draws as many,
/// of the same average size, in as many draw calls. App and bare batches alternate (one bare process per batch, after
/// its own warm-up batch), and the main-thread ratio is taken in each pair. The process's CPU time per frame (the
/// software renderer's threads included) is information next to the main thread's.
/// </summary>
internal static class FrameCostSuite
{
    private const int WarmFrames = 120;

    public static void Run(string baseline, int runs, int frames, string results)
    {
        using BenchWorld world = BenchWorld.Start(window: true);
        var flow = new AppFlow(world);
        flow.Boot();
        foreach (string page in (string[])["Profile", "Ageing", "Results"])
        {
            flow.GoTo(page);
            Measure(world, page, baseline, runs, frames, results);
        }
    }

    private static void Measure(BenchWorld world, string page, string baseline, int runs, int frames, string results)
    {
        world.Runtime.RunFrames(WarmFrames);
        world.Backend.BeginCounting();
        world.Runtime.RunFrame();
        world.Backend.Counting = false;
        FrameCounts counts = world.Backend.Counts;
        Console.Error.WriteLine($"  {page} page draws {counts}");

        List<double> cpu = [], wall = [], bytes = [], process = [], ratios = [];
        List<double> baseCpu = [], baseWall = [], baseBytes = [], baseProcess = [];
        for (int run = 0; run < runs; run++)
        {
            // The process clock is read outside the allocation count: reading it allocates.
            TimeSpan processStart = ProcessCpu();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double cpuStart = ThreadCpu.Microseconds();
            long wallStart = Stopwatch.GetTimestamp();
            world.Runtime.RunFrames(frames);
            cpu.Add((ThreadCpu.Microseconds() - cpuStart) / frames);
            wall.Add(Stopwatch.GetElapsedTime(wallStart).TotalMicroseconds / frames);
            bytes.Add((double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / frames);
            process.Add((ProcessCpu() - processStart).TotalMicroseconds / frames);

            double[] bare = RunBaseline(baseline, counts, frames);
            baseCpu.Add(bare[0]);
            baseWall.Add(bare[1]);
            baseBytes.Add(bare[2]);
            baseProcess.Add(bare[3]);
            ratios.Add(cpu[^1] / bare[0]);
        }

        string drawn = $"bare raylib loop, {counts.Quads} quads + {counts.Glyphs} glyphs";
        string lower = page.ToLowerInvariant();
        Stat appCpu = Stat.From(cpu), bCpu = Stat.From(baseCpu), ratio = Stat.From(ratios);
        ResultsFile.Append(results, new ResultRow($"Frame CPU time (main thread), {lower} page", "µs", appCpu, drawn, bCpu, "≤ 2×", 2, ratio.Median <= 2, $"ratio of each pair {ratio.Median:0.00}× ({ratio.Min:0.00}–{ratio.Max:0.00})"));
        ResultsFile.Append(results, new ResultRow($"Frame CPU time (whole process), {lower} page", "µs", Stat.From(process), drawn, Stat.From(baseProcess), "–", null, null, "information"));
        ResultsFile.Append(results, new ResultRow($"Frame wall time, {lower} page", "µs", Stat.From(wall), drawn, Stat.From(baseWall), "–", null, null, "information"));
        Stat appBytes = Stat.From(bytes);
        // Judged on the median batch: a single list growing once shows up in one batch as a fraction of a byte per frame.
        string once = appBytes.Max > 0 ? $"at most {appBytes.Max * frames:0} B in one batch of {frames} frames" : string.Empty;
        ResultsFile.Append(results, new ResultRow($"Managed allocation per frame, {lower} page", "B", appBytes, drawn, Stat.From(baseBytes), "0 B", null, appBytes.Median == 0, once));
    }

    private static TimeSpan ProcessCpu()
    {
        using Process self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>One measured batch of the bare loop: main-thread CPU, wall time, managed bytes and process CPU, per frame.</summary>
    private static double[] RunBaseline(string baseline, FrameCounts counts, int frames)
    {
        string[] args =
        [
            "frames",
            $"quads={counts.Quads}",
            $"quadCalls={counts.QuadCalls}",
            string.Create(CultureInfo.InvariantCulture, $"quadSide={counts.QuadSide:0.0}"),
            $"glyphs={counts.Glyphs}",
            $"glyphCalls={counts.GlyphCalls}",
            $"glyphSize={counts.GlyphPixelSize}",
            $"frames={frames}",
            "runs=1",
        ];
        string line = ChildProcess.Lines(baseline, args).Single(l => l.StartsWith("RUN ", StringComparison.Ordinal));
        return [.. line[4..].Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture))];
    }
}
