/*
 * Times moves between the profile sub-pages against a steady frame of the same page and appends
 * one row for time and one for allocations to the results file. Run has BenchmarkDotNet execute
 * both benchmarks, finds their reports by method name, and converts them with Micro and Bytes.
 * Both reports must carry statistics before either row is written.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Kestrane.Bench.Measuring;
using Perfolizer.Horology;

namespace Kestrane.Bench.Suites;

/// <summary>Runs <see cref="PageMoveBenchmarks"/> in this process with a short job and turns its summary into rows.</summary>
internal static class PageMoveSuite
{
    public static void Run(int runs, string results)
    {
        // At least five iterations are measured however few runs are asked for: 2 gives 5, 12
        // gives 12.
        Job job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(Math.Max(5, runs))
            .WithIterationTime(TimeInterval.FromMilliseconds(250))
            .WithId("Short");
        // An empty config brings no logger or columns, so they are added here; the process id
        // keeps the artifacts of simultaneous runs apart.
        IConfig config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(ConsoleLogger.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), $"kestrane-bench-bdn-{Environment.ProcessId}"))
            .WithOptions(ConfigOptions.DisableLogFile);
        Summary summary = BenchmarkRunner.Run<PageMoveBenchmarks>(config);

        BenchmarkReport? frame = summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(PageMoveBenchmarks.Frame));
        BenchmarkReport? move = summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(PageMoveBenchmarks.PageMove));
        // A benchmark that failed has no statistics; stopping here is what lets Micro dereference
        // them unchecked.
        if (frame?.ResultStatistics is null || move?.ResultStatistics is null)
        {
            throw new InvalidOperationException("The page-move benchmarks gave no results (see the log above).");
        }

        ResultsFile.Append(results, new ResultRow("Page move, profile sub-pages (save, close, open, load, layout)", "µs", Micro(move), "one steady headless frame of the profile page", Micro(frame), "–", null, null));
        ResultsFile.Append(results, new ResultRow("Page move allocations", "B", Stat.Single(Bytes(move)), "one steady headless frame", Stat.Single(Bytes(frame)), "–", null, null));
    }

    private static Stat Micro(BenchmarkReport report)
    {
        BenchmarkDotNet.Mathematics.Statistics s = report.ResultStatistics!;
        // Statistics are in nanoseconds per operation, so 42,000 becomes 42 µs; PageMove declares
        // six operations per invocation, which makes its figure that of a single move.
        return new Stat(s.Median / 1000, s.Min / 1000, s.Max / 1000, s.N);
    }

    /// <summary>
    /// A missing measurement becomes NaN, which stays distinct from a true zero allocation.
    /// </summary>
    private static double Bytes(BenchmarkReport report) => report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
}
