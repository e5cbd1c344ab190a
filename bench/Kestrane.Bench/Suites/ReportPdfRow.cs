using System.Diagnostics;
using Kestrane.Assessment.Results;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The report's A4 PDF on its own, from the results page the report export left: what the save asks of the main
/// thread (reading what the report says) against the writing of the pages, which runs on the gallery saver's thread.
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

        ResultsFile.Append(results, new ResultRow("Report PDF, A4 (written off the main thread)", "ms", Stat.From(write), "its main-thread share (reading the report)", Stat.From(read), "–", null, null, $"information; {size} B"));
    }
}
