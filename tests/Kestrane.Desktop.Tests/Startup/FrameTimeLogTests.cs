using System.Globalization;
using Kestrane.Desktop.Tests.App;
using Kestrane.Desktop.Tests.Shutdown;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>
/// The frame time log of the real app: written only when the data folder's settings override asks for it, then one
/// line for every frame the window showed, each interval the time between its swap and the one before.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class FrameTimeLogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-frame-times-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void An_override_logs_one_interval_for_every_frame_shown_with_the_page_on_screen()
    {
        string settings = Directory.CreateDirectory(Path.Combine(AppProcess.DataFolder(_root), "Settings")).FullName;
        File.WriteAllText(Path.Combine(settings, "PerformanceSettings.yaml"), "logFrameTimes: true\n");

        string[] log = RunToRegistration(out string output);

        Assert.Equal("frame\tinterval_ms\tat_ms\tpage", log[0]);
        string[][] frames = [.. log.Skip(1).Select(l => l.Split('\t'))];
        int shown = int.Parse(output.Split("[Frames] ")[^1].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.True(shown > 0 && frames.Length == shown, $"{frames.Length} lines for {shown} frame intervals shown:\n{string.Join('\n', log.TakeLast(5))}");
        for (int i = 0; i < frames.Length; i++)
        {
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), frames[i][0]);
            if (i > 0)
            {
                double between = Number(frames[i][2]) - Number(frames[i - 1][2]);
                Assert.True(Math.Abs(between - Number(frames[i][1])) < 0.01, $"Frame {i + 1}: interval {frames[i][1]} ms, yet {between:0.000} ms after the frame before.");
            }
        }

        Assert.Equal("Registration", frames[^1][3]);
        string memory = File.ReadAllText(Path.Combine(AppProcess.DataFolder(_root), "logs", "gc-memory.tsv"));
        Assert.Contains("\tRegistration\t", memory, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_log_no_frame_times()
    {
        RunToRegistration(out _);

        Assert.False(File.Exists(Path.Combine(AppProcess.DataFolder(_root), "logs", "frame-times.tsv")));
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Runs the app until the registration page has shown for a while, ends it, and reads its frame log (empty when none).</summary>
    private string[] RunToRegistration(out string output)
    {
        string file = Path.Combine(AppProcess.DataFolder(_root), "logs", "frame-times.tsv");
        using (var display = VirtualDisplay.Start())
        using (var app = AppProcess.Start(display, _root))
        {
            app.WaitForLine("[DB] Is User registered");

            // A few written lines past the page's first: the page was on screen for some frames.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (File.Exists(file) && File.ReadLines(file).Count(l => l.EndsWith("\tRegistration", StringComparison.Ordinal)) < 10 && clock.Elapsed < AppProcess.guard)
            {
                Thread.Sleep(100);
            }

            app.Send(Signal.SIGTERM);
            Assert.Equal(0, app.WaitForExit());
            output = app.Output();
        }

        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }
}
