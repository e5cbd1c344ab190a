using System.Diagnostics;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>
/// The app as a real process, as a user starts it, on a display of the test's and over the data and pictures folders
/// under one root; its log lines (standard output and error) are read as they come.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    /// <summary>How long a wait may go on before the test fails: it stops a hang; it is no bound on how long the app takes.</summary>
    public static readonly TimeSpan guard = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _errorLines = [];

    private AppProcess(Process process) => _process = process;

    public required VirtualDisplay Display { get; init; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The app's data folder under <paramref name="root"/>, where it keeps store.db.</summary>
    public static string DataFolder(string root) => Path.Combine(root, "data", Program.DataFolderName);

    public static string PicturesFolder(string root) => Path.Combine(root, "pictures");

    public static AppProcess Start(VirtualDisplay display, string root)
    {
        // A test host started in the background by a shell ignores SIGINT, and a child inherits that: the app gets the
        // default handling, as it does when started from a desktop or a terminal.
        var start = new ProcessStartInfo("env", ["--default-signal=INT,TERM", Dotnet.Host(), Path.Combine(AppContext.BaseDirectory, "Kestrane.Desktop.dll")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        string home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        start.Environment["XDG_PICTURES_DIR"] = PicturesFolder(root);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        var app = new AppProcess(Process.Start(start)!) { Display = display };
        app._process.OutputDataReceived += (_, e) => app.Add(e.Data, error: false);
        app._process.ErrorDataReceived += (_, e) => app.Add(e.Data, error: true);
        app._process.BeginOutputReadLine();
        app._process.BeginErrorReadLine();
        return app;
    }

    /// <summary>Waits until the app has written a line holding <paramref name="fragment"/>; fails the test if it ends or hangs first.</summary>
    public void WaitForLine(string fragment) =>
        Assert.True(HasWritten(fragment, guard), $"The app wrote no line with \"{fragment}\"; it wrote:\n{Output()}");

    /// <summary>Whether the app writes a line holding <paramref name="fragment"/> within <paramref name="span"/> (or has already); fails the test if the app ends.</summary>
    public bool HasWritten(string fragment, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        lock (_lines)
        {
            while (!_lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal)))
            {
                Assert.False(_process.HasExited, $"The app ended; it wrote:\n{string.Join('\n', _lines)}");
                TimeSpan left = span - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                // Also woken by each line; the time-out only notices an exit.
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
            }

            return true;
        }
    }

    public void Send(Signal signal) => Signals.Send(_process, signal);

    /// <summary>Whether the app ends within <paramref name="span"/> (or has already).</summary>
    public bool EndsWithin(TimeSpan span) => _process.WaitForExit(span);

    /// <summary>Waits for the app to end and returns its exit code (128 + the signal's number when a signal ended it).</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(guard))
        {
            Assert.Fail($"The app did not end; it wrote:\n{Output()}");
        }

        _process.WaitForExit(); // the last lines are read
        return _process.ExitCode;
    }

    public string Output()
    {
        lock (_lines)
        {
            return string.Join('\n', _lines);
        }
    }

    /// <summary>What the app wrote to standard error alone, line by line.</summary>
    public string[] ErrorLines()
    {
        lock (_lines)
        {
            return [.. _errorLines];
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
    }

    private void Add(string? line, bool error)
    {
        if (line is null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
            if (error)
            {
                _errorLines.Add(line);
            }

            Monitor.PulseAll(_lines);
        }
    }
}
