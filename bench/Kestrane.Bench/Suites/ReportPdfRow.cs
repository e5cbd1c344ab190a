using System.Diagnostics;
using Kestrane.Assessment.Results;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The report's A4 PDF on its own, from the results page the report export left, as two rows of information: what
/// the save asks of the main thread (reading what the report says) and the writing of the pages, which runs on the
/// gallery saver's worker. Neither is divided by the other: they are two parts of one job.
/// </summary>
internal static class ReportPdfRow
{
    public static void Append(BenchWorld world, int runs, string results)
    {
        IReportDocument document = world.Runtime.FindFirst<ReportSavePicture>()?._document
            ?? throw new InvalidOperationException("The report has no document.");
        _ = document.Prepare()(); // warms the shaper, the fonts and the SVG pictures
        List<double> read = [], write = [];
        long size = 0;
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Func<byte[]> writer = document.Prepare();
            long prepared = Stopwatch.GetTimestamp();
            size = writer().Length;
            read.Add(Stopwatch.GetElapsedTime(start, prepared).TotalMilliseconds);
            write.Add(Stopwatch.GetElapsedTime(prepared).TotalMilliseconds);
        }

        ResultsFile.Append(results, new ResultRow("Report PDF, A4: writing the pages (the saver's worker, no fsync)", "ms", Stat.From(write), "none", Stat.Single(0), "–", null, null, $"information; {size} B"));
        ResultsFile.Append(results, new ResultRow("Report PDF, A4: reading the report (main thread, in the press's frame)", "ms", Stat.From(read), "none", Stat.Single(0), "–", null, null, "information"));
    }
}
