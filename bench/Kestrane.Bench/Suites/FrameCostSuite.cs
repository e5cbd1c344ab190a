using System.Diagnostics;
using System.Globalization;
using Kestrane.Assessment.Camera;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Desktop;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Steady-state cost of a frame with no input and no page move, in the window without a frame-rate cap, on four
/// pages: the profile page, the camera page with a live feed (the virtual camera showing its drawn, moving face at
/// about 30 frames a second, as a real camera streams: a 1280×720 texture upload for each camera frame), the ageing
/// page and the results page (each multi-page one on its first sub-page). Per frame: CPU
/// time of the main thread, wall time and managed bytes allocated, averaged over batches of frames. One frame of the
/// page is counted and recorded as the drawing layer sees it; the bare raylib loop then draws that recorded frame
/// every frame, through rlgl as the app's drawing layer does (the same glyphs from atlases of the same sizes, the
/// same pictures, vertices, draw calls and clips), and uploads each texture as many times per batch as the app did
/// in the batch before it. App and bare batches alternate (one bare process per batch, after its own warm-up
/// batch), and the main-thread ratio is taken in each pair. The process's CPU time per frame (the software
/// renderer's threads included; on the camera page the virtual camera's worker too) is information.
/// Page moves, the camera page's opening and the report save are not here: the whole-assessment frame row times them.
/// </summary>
internal static class FrameCostSuite
{
    private const int WarmFrames = 120;
    private static readonly TimeSpan feedSettles = TimeSpan.FromSeconds(1);

    public static void Run(string baseline, int runs, int frames, string results)
    {
        using BenchWorld world = BenchWorld.Start(window: true);

        // The shipped virtual camera shows a still picture file: one frame, then nothing to upload. Its drawn face
        // moves, so its feed streams like a camera's.
        using var livePicture = new FaceCameraPicture();
        Services.Get<CameraService>().VirtualPicture = livePicture;
        var flow = new AppFlow(world);
        flow.Boot();
        // The recorded frames stay beside the rows, so a bare run can be repeated on them.
        string folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(results))!, "frames");
        Directory.CreateDirectory(folder);
        var measure = new Measurement(world, baseline, runs, frames, results, folder);

        flow.GoTo("Profile");
        measure.Page("profile", "profile page (first sub-page)");
        OpenCameraPage(world, flow);
        measure.Page("camera", "camera page, a live 30 fps camera feed", "information; the virtual camera's drawing worker included");
        flow.GoTo("Ageing");
        measure.Page("ageing", "ageing page (first sub-page)");
        flow.GoTo("Results");
        measure.Page("results", "results page");
    }

    /// <summary>Moves on from the profile page to the camera page and waits until its feed's frames are coming in.</summary>
    private static void OpenCameraPage(BenchWorld world, AppFlow flow)
    {
        flow.Manager.SkipToNextPage();
        world.Runtime.RunFrame();
        PageCamera page = world.Runtime.FindFirst<PageCamera>() is { SceneObject.ActiveInHierarchy: true } open
            ? open
            : throw new InvalidOperationException($"The camera page did not open after the profile page (at {flow.OpenPage() ?? "none"}).");
        Texture? feed = null;
        world.RunUntil(() => (feed = page._cameraScreen?.Texture) is not null, what: "the camera page's feed");
        int first = feed!.Version;
        world.RunUntil(() => feed.Version >= first + 2, what: "the virtual camera's frames on the camera page");
        var settle = Stopwatch.StartNew();
        world.RunUntil(() => settle.Elapsed >= feedSettles, what: "the camera feed to settle");
    }

    /// <summary>The pairs of app and bare batches of one page, and its rows.</summary>
    private sealed class Measurement(BenchWorld world, string baseline, int runs, int frames, string results, string folder)
    {
        public void Page(string name, string label, string processNote = "information")
        {
            world.Runtime.RunFrames(WarmFrames);
            world.Backend.CountNextWindowFrame();
            world.Runtime.RunFrame();
            FrameCounts counts = world.Backend.Counts;
            RecordedFrame frame = world.Backend.CountedFrame ?? throw new InvalidOperationException($"The {name} page drew no frame into the window.");
            string framePath = Path.Combine(folder, name + ".frame");
            frame.Write(framePath);
            Texture[] textures = [.. world.Backend.CountedTextures];
            int recordedVertices = frame.Calls.Sum(c => c.Vertices.Length / 4);
            Console.Error.WriteLine($"  {label}: {counts}; textures {string.Join(", ", textures.Select(t => $"{t.Width}×{t.Height}"))}");

            List<double> cpu = [], wall = [], bytes = [], process = [], ratios = [], uploads = [];
            List<double> baseCpu = [], baseWall = [], baseBytes = [], baseProcess = [];
            int[] versions = new int[textures.Length];
            for (int run = 0; run < runs; run++)
            {
                for (int i = 0; i < textures.Length; i++)
                {
                    versions[i] = textures[i].Version;
                }

                long framesBefore = world.Backend.WindowFrames, verticesBefore = world.Backend.WindowVertices;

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
                long drew = world.Backend.WindowVertices - verticesBefore;
                if (world.Backend.WindowFrames - framesBefore != frames || drew != (long)frames * recordedVertices)
                {
                    throw new InvalidOperationException(
                        $"The {label} drew {world.Backend.WindowFrames - framesBefore} frames of {(double)drew / frames:0.#} vertices on average in a batch, not {frames} of the recorded frame's {recordedVertices}: the bare loop would not do its work.");
                }

                // A texture whose pixels moved on was uploaded again at its next draw, once a frame at most.
                List<(int Texture, int Count)> uploaded = [];
                for (int i = 0; i < textures.Length; i++)
                {
                    int count = Math.Min(textures[i].Version - versions[i], frames);
                    if (count > 0)
                    {
                        uploaded.Add((i, count));
                    }
                }

                uploads.Add(uploaded.Sum(u => u.Count));
                double[] bare = RunBaseline(framePath, uploaded);
                baseCpu.Add(bare[0]);
                baseWall.Add(bare[1]);
                baseBytes.Add(bare[2]);
                baseProcess.Add(bare[3]);
                ratios.Add(cpu[^1] / bare[0]);
            }

            string drawn = $"bare raylib loop drawing the recorded frame: {counts.Glyphs} glyphs, {counts.ShapeTriangles} other triangles, {counts.Calls} draw calls";
            Stat upload = Stat.From(uploads);
            if (upload.Max > 0)
            {
                drawn += string.Create(CultureInfo.InvariantCulture, $", {upload.Median / frames:0.###} uploads a frame");
            }

            string row = $"steady frame of the {label}, no input";
            Stat appCpu = Stat.From(cpu), bCpu = Stat.From(baseCpu), ratio = Stat.From(ratios);
            ResultsFile.Append(results, new ResultRow($"Frame CPU time (main thread), {row}", "µs", appCpu, drawn, bCpu, "≤ 2×", 2, ratio.Median <= 2, $"ratio of each pair {ratio.Median:0.00}× ({ratio.Min:0.00}–{ratio.Max:0.00})"));
            ResultsFile.Append(results, new ResultRow($"Frame CPU time (whole process), {row}", "µs", Stat.From(process), drawn, Stat.From(baseProcess), "–", null, null, processNote));
            ResultsFile.Append(results, new ResultRow($"Frame wall time, {row}", "µs", Stat.From(wall), drawn, Stat.From(baseWall), "–", null, null, "information"));
            Stat appBytes = Stat.From(bytes);
            // Judged on the median batch: a single list growing once shows up in one batch as a fraction of a byte per frame.
            string once = appBytes.Max > 0 ? $"at most {appBytes.Max * frames:0} B in one batch of {frames} frames" : string.Empty;
            ResultsFile.Append(results, new ResultRow($"Managed allocation per frame, {row}", "B", appBytes, drawn, Stat.From(baseBytes), "0 B", null, appBytes.Median == 0, once));
        }

        /// <summary>One measured batch of the bare loop: main-thread CPU, wall time, managed bytes and process CPU, per frame.</summary>
        private double[] RunBaseline(string framePath, List<(int Texture, int Count)> uploads)
        {
            string each = string.Join(',', uploads.Select(u => string.Create(CultureInfo.InvariantCulture, $"{u.Texture}:{u.Count}")));
            string[] args = ["frames", $"frame={framePath}", $"uploads={each}", $"frames={frames}", "runs=1"];
            string line = ChildProcess.Lines(baseline, args).Single(l => l.StartsWith("RUN ", StringComparison.Ordinal));
            return [.. line[4..].Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture))];
        }
    }

    private static TimeSpan ProcessCpu()
    {
        using Process self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
