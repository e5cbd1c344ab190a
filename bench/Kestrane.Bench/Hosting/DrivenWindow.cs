using System.Diagnostics;
using Kestrane.Bench.Measuring;
using Kestrane.ConsentReceiver;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// The shipped app or the bare program as its own process under the suite's display, for an outside driver: the app
/// over a data and a pictures folder of its own in a temporary folder, with its frame time log switched on by the data
/// folder's settings override and its consent records sent to a receiver of its own (a clinic's service is up; no
/// receiver of another run gets them, and no retry of an undelivered record runs while the next client types); both
/// logging their swap intervals. Ended with SIGTERM, as a logout ends it.
/// </summary>
internal sealed class DrivenWindow : IDisposable
{
    public const string Title = "Kestrane Assessment";

    private readonly Process _process;
    private readonly ConsentReceiverHost? _receiver;

    private DrivenWindow(Process process, string folder, string framesPath, string? memoryPath, ConsentReceiverHost? receiver = null)
    {
        _process = process;
        _receiver = receiver;
        Folder = folder;
        Frames = new FrameLog(framesPath);
        MemoryLogPath = memoryPath;
        Window = Xdotool.FindWindow(process.Id, Title);
    }

    public string Window { get; }

    public FrameLog Frames { get; }

    /// <summary>The app's log of the collector's figures at each page change; null for the bare program.</summary>
    public string? MemoryLogPath { get; }

    /// <summary>The temporary folder of this run (the app's data and pictures under it).</summary>
    public string Folder { get; }

    public string PicturesAlbum => Path.Combine(Folder, "pictures", "Kestrane");

    public int Id => _process.Id;

    public static DrivenWindow App(string executable)
    {
        string folder = Directory.CreateTempSubdirectory("kestrane-bench-assessment-").FullName;
        string data = Path.Combine(folder, "data", "kestrane-assessment");
        string settings = Directory.CreateDirectory(Path.Combine(data, "Settings")).FullName;
        File.WriteAllText(Path.Combine(settings, "PerformanceSettings.yaml"), "logFrameTimes: true\n");
        ConsentReceiverHost receiver = ConsentReceiverHost.StartAsync(new ConsentReceiverOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "consent-receiver.db"),
            EnableAdmin = false,
        }).GetAwaiter().GetResult();
        File.WriteAllText(Path.Combine(settings, "ConnectionSettings.yaml"), $"oneTrustBaseURL: {receiver.ConsentAddress}\n");
        var info = Start(executable, folder);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures");
        string logs = Path.Combine(data, "logs");
        return new DrivenWindow(Process.Start(info)!, folder, Path.Combine(logs, "frame-times.tsv"), Path.Combine(logs, "gc-memory.tsv"), receiver);
    }

    public static DrivenWindow Bare(string executable)
    {
        string folder = Directory.CreateTempSubdirectory("kestrane-bench-bare-").FullName;
        string frames = Path.Combine(folder, "frame-times.tsv");
        var info = Start(executable, folder);
        info.ArgumentList.Add("assessment");
        info.ArgumentList.Add(frames);
        return new DrivenWindow(Process.Start(info)!, folder, frames, null);
    }

    /// <summary>Milliseconds on the monotonic clock both frame logs use.</summary>
    public static double Now() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Ends the process with SIGTERM and waits for it, so its logs are written out.</summary>
    public void Stop()
    {
        if (_process.HasExited)
        {
            throw new InvalidOperationException($"The driven program ended by itself (exit {_process.ExitCode}); see {Folder}/output.log.");
        }

        using (Process kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        if (!_process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            _process.Kill();
            throw new TimeoutException("The driven program did not end on SIGTERM.");
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
        _receiver?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Folder, recursive: true);
    }

    private static ProcessStartInfo Start(string executable, string folder)
    {
        // The output goes to a file, never to a pipe nobody reads.
        var info = new ProcessStartInfo("sh", ["-c", "exec \"$0\" \"$@\" >\"$KESTRANE_BENCH_OUTPUT\" 2>&1", executable])
        {
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        info.Environment["KESTRANE_BENCH_OUTPUT"] = Path.Combine(folder, "output.log");
        return info;
    }
}
