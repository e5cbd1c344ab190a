using System.Diagnostics;
using System.Globalization;
using Kestrane.Assessment.Results;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Engine.Rendering;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The report's save button with a photo in the report, timed from the press until the saver has written the files,
/// the save running over frames as in the app (load and lay out, draw, read back, then encode and write on workers).
/// Against the bare program the app saves the JPEG alone, so both sides do the same work: draw the same report, read
/// it back into a kept buffer, encode with libjpeg-turbo at quality 75 with a new encoder handle, and store it with the
/// gallery's seven fsyncs. The first save of the process is its own row, against the bare program's first export of a
/// fresh process; the warm rows pair each save with a bare run, app then bare. The save with its A4 PDF, the longest
/// frame while a save runs, libjpeg-turbo's <c>cjpeg</c> on the same pixels and the JPEG sizes are information.
/// </summary>
internal static class ReportExportSuite
{
    private const string JpegWork = "JPEG: draw, read back, encode q75, store with 7 fsyncs";

    public static void Run(string baseline, int runs, string results)
    {
        using BenchWorld world = BenchWorld.Start(window: true);
        var flow = new AppFlow(world);
        flow.Boot();
        AppFlow.SetPhoto();
        flow.GoTo("Results");

        // The results page prepares the report while it shows, as it does for a user.
        world.Runtime.RunFrames(120);
        ReportSavePicture report = world.Runtime.FindFirst<ReportSavePicture>() ?? throw new InvalidOperationException("No report on the results page.");
        IReportDocument? document = report._document;
        report._document = null;
        (TimeSpan firstSave, _) = flow.SaveReport();
        world.Runtime.RunFrames(5);

        string frame = Path.Combine(world.Root, "report.frame");
        world.Backend.Recording = new RecordedFrame();
        flow.SaveReport();
        world.Backend.Recording.Write(frame);
        world.Backend.Recording = null;
        world.Runtime.RunFrames(5);

        string bareJpeg = Path.Combine(world.Root, "report-bare.jpg");
        List<double> app = [], appLongest = [], bare = [], bareFirst = [], ratios = [];
        long bareSize = 0;
        for (int i = 0; i < runs; i++)
        {
            (TimeSpan file, TimeSpan longest) = flow.SaveReport();
            world.Runtime.RunFrames(5);
            string[] line = ChildProcess.Lines(baseline, ["export", frame, bareJpeg]).Single(l => l.StartsWith("EXPORT ", StringComparison.Ordinal)).Split(' ');
            double b = double.Parse(line[1], CultureInfo.InvariantCulture);
            bareSize = long.Parse(line[2], CultureInfo.InvariantCulture);
            bareFirst.Add(double.Parse(line[3], CultureInfo.InvariantCulture));
            app.Add(file.TotalMilliseconds);
            appLongest.Add(longest.TotalMilliseconds);
            bare.Add(b);
            ratios.Add(file.TotalMilliseconds / b);
        }

        int appSize = world.Gallery.LastSize;

        // With its document, as the app saves: the PDF's pages are written on the saver's worker too.
        report._document = document;
        List<double> withPdf = [], withPdfLongest = [];
        for (int i = 0; i < runs; i++)
        {
            (TimeSpan file, TimeSpan longest) = flow.SaveReport();
            world.Runtime.RunFrames(5);
            withPdf.Add(file.TotalMilliseconds);
            withPdfLongest.Add(longest.TotalMilliseconds);
        }

        string ppm = Path.Combine(world.Root, "report.ppm");
        string jpeg = Path.Combine(world.Root, "report-cjpeg.jpg");
        (int width, int height) = WriteReportPixels(world, ppm);
        var cjpegTimes = new List<double>();
        for (int i = -1; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            ChildProcess.Lines("cjpeg", ["-quality", "75", "-outfile", jpeg, ppm]);
            if (i >= 0)
            {
                cjpegTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        long cjpegSize = new FileInfo(jpeg).Length;

        // Optimised Huffman tables shrink a JPEG without changing its pixels; this tells that apart from quality.
        ChildProcess.Lines("cjpeg", ["-quality", "75", "-optimize", "-outfile", jpeg, ppm]);
        long optimizedSize = new FileInfo(jpeg).Length;
        Stat appStat = Stat.From(app), bareStat = Stat.From(bare), ratio = Stat.From(ratios), bareFirstStat = Stat.From(bareFirst);
        string pairs = $"ratio of each pair {ratio.Median:0.00}× ({ratio.Min:0.00}–{ratio.Max:0.00})";
        string size = $"{width}×{height} with a photo";
        ResultsFile.Append(results, new ResultRow($"Report save, first of the process, {size}, press to file written ({JpegWork})", "ms", Stat.Single(firstSave.TotalMilliseconds), "bare raylib program's first export of a fresh process, same work", bareFirstStat, "–", null, null, "information: one first save against the bare program's first runs"));
        ResultsFile.Append(results, new ResultRow($"Report save, warm, {size}, press to file written ({JpegWork})", "ms", appStat, "bare raylib program, warm, same recorded frame and work", bareStat, "≤ 1.2×", 1.2, ratio.Median <= 1.2, pairs));
        ResultsFile.Append(results, new ResultRow("Report save, warm, JPEG + A4 PDF, press to both files written (8 fsyncs)", "ms", Stat.From(withPdf), "none: the bare program makes no PDF", Stat.Single(0), "–", null, null, "information: the app's whole save; the bare program makes no PDF"));
        ResultsFile.Append(results, new ResultRow("Report save, longest frame from the press to the files written (JPEG + PDF)", "ms", Stat.From(withPdfLongest), "none (frames run uncapped)", Stat.Single(0), "≤ 33 ms", null, Stat.From(withPdfLongest).Max <= 33, $"JPEG alone: median {Stat.From(appLongest).Median:0.0} ms"));
        ResultsFile.Append(results, new ResultRow("Report export against cjpeg", "ms", appStat, "cjpeg -quality 75, same pixels, PPM to file (process included, no fsync)", Stat.From(cjpegTimes), "–", null, null, "information"));
        double sizeRatio = (double)appSize / cjpegSize;
        ResultsFile.Append(results, new ResultRow("Report JPEG size", "B", Stat.Single(appSize), "cjpeg -quality 75, same pixels", Stat.Single(cjpegSize), "within 2%", null, Math.Abs(sizeRatio - 1) <= 0.02, $"cjpeg -optimize gives {optimizedSize} B; the bare program's {bareSize} B"));
        ReportPdfRow.Append(world, runs, results);
    }

    /// <summary>Renders the report once more and writes its pixels as a binary PPM (top row first, no alpha).</summary>
    private static (int Width, int Height) WriteReportPixels(BenchWorld world, string path)
    {
        Camera camera = world.Runtime.FindAll<Camera>().First(c => c.TargetTexture is not null);
        RenderTexture target = camera.TargetTexture!;
        world.Renderer.RenderCamera(camera);
        using var picture = new Texture(target.Width, target.Height);
        world.Renderer.ReadPixels(target, picture);

        using FileStream file = File.Create(path);
        byte[] header = System.Text.Encoding.ASCII.GetBytes($"P6\n{picture.Width} {picture.Height}\n255\n");
        file.Write(header);
        ReadOnlySpan<byte> pixels = picture.Pixels;
        byte[] row = new byte[picture.Width * 3];
        for (int y = picture.Height - 1; y >= 0; y--)
        {
            ReadOnlySpan<byte> source = pixels.Slice(y * picture.Width * 4, picture.Width * 4);
            for (int x = 0; x < picture.Width; x++)
            {
                row[(x * 3) + 0] = source[(x * 4) + 0];
                row[(x * 3) + 1] = source[(x * 4) + 1];
                row[(x * 3) + 2] = source[(x * 4) + 2];
            }

            file.Write(row);
        }

        return (picture.Width, picture.Height);
    }
}
