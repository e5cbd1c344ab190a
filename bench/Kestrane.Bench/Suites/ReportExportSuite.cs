using System.Diagnostics;
using System.Globalization;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Engine.Rendering;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The report's save button with a photo in the report, timed from the press to the JPEG file in the gallery
/// (render into the report target, read it back, encode at quality 75, write in the background), in pairs with the
/// bare program doing the same work on the same recorded frame: draw it into a target of the report's size, read it
/// back, encode with libjpeg-turbo at quality 75, write the file. The main thread's part of the save is its own row;
/// libjpeg-turbo's <c>cjpeg</c> on the same pixels, and the sizes of the JPEGs, are information.
/// </summary>
internal static class ReportExportSuite
{
    public static void Run(string baseline, int runs, string results)
    {
        using BenchWorld world = BenchWorld.Start(window: true);
        var flow = new AppFlow(world);
        flow.Boot();
        AppFlow.SetPhoto();
        flow.GoTo("Results");
        world.Runtime.RunFrames(10);

        flow.SaveReport(); // the first save warms the encoder
        world.Runtime.RunFrames(5);
        string frame = Path.Combine(world.Root, "report.frame");
        world.Backend.Recording = new RecordedFrame();
        flow.SaveReport();
        world.Backend.Recording.Write(frame);
        world.Backend.Recording = null;
        world.Runtime.RunFrames(5);

        // Pairs, app then bare program, so a busy moment of the machine hits both alike.
        string bareJpeg = Path.Combine(world.Root, "report-bare.jpg");
        List<double> toFile = [], mainThread = [], bare = [], ratios = [];
        long bareSize = 0;
        for (int i = 0; i < runs; i++)
        {
            (TimeSpan main, TimeSpan file) = flow.SaveReport();
            world.Runtime.RunFrames(5);
            string[] line = ChildProcess.Lines(baseline, ["export", frame, bareJpeg]).Single(l => l.StartsWith("EXPORT ", StringComparison.Ordinal)).Split(' ');
            double b = double.Parse(line[1], CultureInfo.InvariantCulture);
            bareSize = long.Parse(line[2], CultureInfo.InvariantCulture);
            toFile.Add(file.TotalMilliseconds);
            mainThread.Add(main.TotalMilliseconds);
            bare.Add(b);
            ratios.Add(file.TotalMilliseconds / b);
        }

        int appSize = world.Gallery.LastSize;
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
        Stat app = Stat.From(toFile), bareStat = Stat.From(bare), ratio = Stat.From(ratios);
        string pairs = $"ratio of each pair {ratio.Median:0.00}× ({ratio.Min:0.00}–{ratio.Max:0.00})";
        ResultsFile.Append(results, new ResultRow($"Report export {width}×{height} with a photo (render, read back, encode q75, write)", "ms", app, "bare raylib program: same recorded frame, read back, libjpeg-turbo q75, to file", bareStat, "≤ 1.2×", 1.2, ratio.Median <= 1.2, pairs));
        ResultsFile.Append(results, new ResultRow("Report save, main thread (render, read back, encode; synchronous)", "ms", Stat.From(mainThread), "bare program, as above", bareStat, "–", null, null, "information"));
        ResultsFile.Append(results, new ResultRow("Report export against cjpeg", "ms", app, "cjpeg -quality 75, same pixels, PPM to file (process included)", Stat.From(cjpegTimes), "–", null, null, "information"));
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
