using System.Diagnostics;
using System.Reflection;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The app's real services and scenes, without a window, in a process of its own (tests/HeadlessAppChild), started
/// from a small disk's thread so that the whole process sees that disk. It is driven by commands and reports what a
/// practitioner would see (the page, the welcome page's consent line), which the test reads line by line.
/// </summary>
internal sealed class HeadlessAppProcess : IDisposable
{
    /// <summary>How long a wait may go on before the test fails: it stops a hang; it is no bound on how long the app takes.</summary>
    private static readonly TimeSpan guard = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private int _read;
    private bool _outputEnded;

    private HeadlessAppProcess(Process process) => _process = process;

    /// <summary>Starts the app over <paramref name="data"/>, with <paramref name="home"/> as the user's home folder (where "~" points in what it shows).</summary>
    public static HeadlessAppProcess Start(SmallDisk disk, string home, string data, string pictures)
    {
        string? child = typeof(HeadlessAppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "HeadlessAppChild")?.Value;
        Assert.True(File.Exists(child), $"HeadlessAppChild was not built at '{child}': build the test project first.");
        var start = new ProcessStartInfo(Dotnet.Host(), [child, data, pictures])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        // A process takes the mount namespace of the thread that starts it.
        var app = new HeadlessAppProcess(disk.Run(() => Process.Start(start)!));
        app._process.OutputDataReceived += (_, e) => app.Add(e.Data, endsOutput: e.Data is null);
        app._process.ErrorDataReceived += (_, e) => app.Add(e.Data, endsOutput: false);
        app._process.BeginOutputReadLine();
        app._process.BeginErrorReadLine();
        return app;
    }

    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    /// <summary>Waits for a line that is exactly <paramref name="expected"/>, after the last one waited for; fails the test if the app ends or hangs first.</summary>
    public void WaitFor(string expected)
    {
        lock (_lines)
        {
            int found = -1;
            WaitUntil(() => (found = _lines.FindIndex(_read, l => l == expected)) >= 0, $"\"{expected}\"");
            _read = found + 1;
        }
    }

    /// <summary>Waits for the line after the last one waited for, which must start with <paramref name="prefix"/>; returns the rest of it.</summary>
    public string Next(string prefix)
    {
        lock (_lines)
        {
            WaitUntil(() => _read < _lines.Count, $"a \"{prefix}\" line next");
            Assert.True(_lines[_read].StartsWith(prefix, StringComparison.Ordinal), $"The app wrote no \"{prefix}\" line next; it wrote:\n{string.Join('\n', _lines)}");
            return _lines[_read++][prefix.Length..];
        }
    }

    /// <summary>Ends the app as a crash or a power cut would: nothing more is written.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Closes its input, which quits the app as "Close the app" does; kills it if it does not end.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(guard))
            {
                _process.Kill();
            }
        }

        _process.WaitForExit();
        _process.Dispose();
    }

    /// <summary>Called holding the lock on the lines; fails the test if the app ends or hangs first.</summary>
    private void WaitUntil(Func<bool> written, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!written())
        {
            Assert.False(_outputEnded, $"The app ended before writing {what}; it wrote:\n{string.Join('\n', _lines)}");
            Assert.True(clock.Elapsed < guard, $"The app wrote no line {what}; it wrote:\n{string.Join('\n', _lines)}");

            // Woken by each line and by the end of the output; the time-out only brings the guard round.
            Monitor.Wait(_lines, TimeSpan.FromMilliseconds(200));
        }
    }

    private void Add(string? line, bool endsOutput)
    {
        lock (_lines)
        {
            if (line is not null)
            {
                _lines.Add(line);
            }

            // Its output ends with the process, after its last line: nothing more can come.
            _outputEnded |= endsOutput;
            Monitor.PulseAll(_lines);
        }
    }
}
