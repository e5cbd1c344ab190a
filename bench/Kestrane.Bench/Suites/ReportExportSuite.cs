using System.Diagnostics;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Engine.Rendering;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The report's save button, timed from the press to the JPEG file in the gallery (render into the report target,
/// read it back, encode at quality 75, write in the background), against libjpeg-turbo's <c>cjpeg</c> encoding the
/// same pixels, read from a PPM file, at quality 75 into a file. Sizes of the two JPEGs are compared too.
/// </summary>
internal static class ReportExportSuite
{
    public static void Run(int runs, string results)
    {
        using BenchWorld world = BenchWorld.Start(window: true);
        var flow = new AppFlow(world);
        flow.Boot();
        flow.GoTo("Results");
        world.Runtime.RunFrames(10);

        flow.SaveReport(); // the first save makes the target and warms the encoder
        world.Runtime.RunFrames(5);
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            times.Add(flow.SaveReport().TotalMilliseconds);
            world.Runtime.RunFrames(5);
        }

        int appSize = world.Gallery.LastSize;
        (Stat render, Stat encode) = Stages(world, runs);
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
        Stat app = Stat.From(times), baseline = Stat.From(cjpegTimes);
        ResultsFile.Append(results, new ResultRow($"Report export {width}×{height} (render, read back, encode q75, write)", "ms", app, "cjpeg -quality 75, same pixels, PPM to file", baseline, "≤ 1.5×", 1.5, app.Median / baseline.Median <= 1.5));
        ResultsFile.Append(results, new ResultRow("  of which render + read back", "ms", render, "cjpeg, as above", baseline, "–", null, null, "information"));
        ResultsFile.Append(results, new ResultRow("  of which encode q75 (libjpeg-turbo)", "ms", encode, "cjpeg, as above", baseline, "–", null, null, "information"));
        double sizeRatio = (double)appSize / cjpegSize;
        ResultsFile.Append(results, new ResultRow("Report JPEG size", "B", Stat.Single(appSize), "cjpeg -quality 75, same pixels", Stat.Single(cjpegSize), "within 2%", null, Math.Abs(sizeRatio - 1) <= 0.02, $"cjpeg -optimize gives {optimizedSize} B"));
        ReportPdfRow.Append(world, runs, results);
    }

    /// <summary>The export's two main steps on their own: render and read back, then the encoder.</summary>
    private static (Stat Render, Stat Encode) Stages(BenchWorld world, int runs)
    {
        Camera camera = world.Runtime.FindAll<Camera>().First(c => c.TargetTexture is not null);
        RenderTexture target = camera.TargetTexture!;
        using var picture = new Texture(target.Width, target.Height);
        List<double> render = [], encode = [];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Renderer.RenderCamera(camera);
            world.Renderer.ReadPixels(target, picture);
            long rendered = Stopwatch.GetTimestamp();
            _ = TextureCodec.EncodeJpeg(picture, 75);
            render.Add(Stopwatch.GetElapsedTime(start, rendered).TotalMilliseconds);
            encode.Add(Stopwatch.GetElapsedTime(rendered).TotalMilliseconds);
        }

        return (Stat.From(render), Stat.From(encode));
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
