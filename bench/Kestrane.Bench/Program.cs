/*
 * Picks one timing suite from the first argument, or coordinates them all. Main parses the
 * remaining arguments into options and calls the suite directly; All instead starts this same
 * executable again through RunChild, so each child comes back in through Main with a single suite
 * name. The processes share no memory: rows travel through the results file, which the suites
 * append to and the table is read from, and success travels through the exit code.
 */
using System.Diagnostics;
using Kestrane.Bench.Measuring;
using Kestrane.Bench.Suites;

namespace Kestrane.Bench;

/// <summary>
/// The timing run. <c>all</c> runs every suite, one after another (never two at once), each window suite in its own
/// process, and prints one table; a suite's name runs that suite alone and appends its rows to the results file;
/// <c>table</c> prints the results file. scripts/bench builds everything and calls <c>all</c>.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Each name must match a case in Main, since it becomes the child's first argument; an
    /// unmatched one exits with 2 and counts as a failed suite. Start-up and size are absent
    /// because All runs them in its own process.
    /// </summary>
    private static readonly string[] children = ["startframes", "frames", "report", "assessment", "memory", "consent", "pagemove"];

    /// <summary>
    /// Returns 2 for a missing or unknown suite name and 0 once a suite returns. An exception from
    /// a suite is not caught here, so it ends the process with a non-zero code, which All counts
    /// when the process is its child.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Kestrane.Bench all|startup|size|startframes|frames|report|assessment|memory|consent|pagemove|table [--results FILE] [--runs N] [--baseline EXE] [--variant NAME=EXE]... [--variant-baseline NAME=EXE]... [--shipped-app EXE] [--shipped-baseline EXE] [--log-folder DIR]");
            return 2;
        }

        var options = BenchOptions.Parse(args.AsSpan(1));
        switch (args[0])
        {
            case "all":
                return All(options);
            case "startup":
                StartupSuite.Run(options.Variants, options.StartupBaseline, options.VariantBaselines, options.Runs, options.Results);
                break;
            case "size":
                ShippedSizeSuite.Run(options.Variants, options.VariantBaselines, options.Results);
                break;
            case "startframes":
                StartFramesSuite.Run(options.Runs, options.Results);
                break;
            case "startframes-once":
                StartFramesSuite.Once();
                break;
            case "frames":
                FrameCostSuite.Run(options.Baseline, options.Runs, options.Frames, options.Results);
                break;
            case "report":
                ReportExportSuite.Run(options.Baseline, options.Runs, options.Results);
                break;
            case "assessment":
                AssessmentFramesSuite.Run(options.ShippedApp, options.ShippedBaseline, options.Runs, options.Results);
                break;
            case "memory":
                AssessmentMemorySuite.Run(options.ShippedApp, options.ShippedBaseline, options.Results);
                break;
            case "consent":
                ConsentSuite.Run(options.Runs, options.Results);
                break;
            case "pagemove":
                PageMoveSuite.Run(options.Runs, options.Results);
                break;
            case "table":
                Console.Write(TableWriter.Write(ResultsFile.Read(options.Results)));
                break;
            default:
                Console.Error.WriteLine($"Unknown suite '{args[0]}'.");
                return 2;
        }

        return 0;
    }

    private static int All(BenchOptions options)
    {
        int failures = 0;
        // Without variants both suites are skipped, which is not a failure. They run in this
        // process, so an exception from either ends the whole run, while a failing child is only
        // counted.
        if (options.Variants.Count > 0)
        {
            Console.Error.WriteLine("Start-up ...");
            StartupSuite.Run(options.Variants, options.StartupBaseline, options.VariantBaselines, options.Runs, options.Results);
            ShippedSizeSuite.Run(options.Variants, options.VariantBaselines, options.Results);
        }

        foreach (string suite in children)
        {
            Console.Error.WriteLine($"{suite} ...");
            string log = Path.Combine(options.LogFolder, suite + ".log");
            // The child parses its options afresh and sees only what is listed here, so an option
            // a suite needs must be passed on explicitly.
            string[] args =
            [
                suite, "--results", options.Results, "--runs", options.Runs.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--baseline", options.Baseline, "--shipped-app", options.ShippedApp, "--shipped-baseline", options.ShippedBaseline,
            ];
            int code = RunChild(args, log);
            if (code != 0)
            {
                failures++;
                Console.Error.WriteLine($"  {suite} failed (exit {code}); its output is in {log}.");
            }
        }

        // Rows a suite appended before failing are still printed.
        Console.Write(TableWriter.Write(ResultsFile.Read(options.Results)));
        // Only exit codes decide this result: two failed children out of seven give 1, while a
        // row's missed goal is not looked at.
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Runs this program on one suite; its standard output goes to <paramref name="log"/>, its progress lines pass through.</summary>
    private static int RunChild(string[] args, string log)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using Process child = Process.Start(info)!;
        using (StreamWriter file = File.CreateText(log))
        {
            // Reading to the end has to come before WaitForExit: a child that fills the undrained
            // pipe would block on writing while this process waited for it.
            while (child.StandardOutput.ReadLine() is { } line)
            {
                file.WriteLine(line);
            }
        }

        child.WaitForExit();
        return child.ExitCode;
    }
}
