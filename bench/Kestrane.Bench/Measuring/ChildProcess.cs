/*
 * Runs a program with both output streams drained while it works, and returns its standard output
 * lines only once it has exited with code zero.
 */
using System.Diagnostics;

namespace Kestrane.Bench.Measuring;

/// <summary>Runs a program to its end and hands back its output lines; a failure says which program and why.</summary>
internal static class ChildProcess
{
    public static List<string> Lines(string executable, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {executable}.");
        // Both streams are read concurrently, since a child blocks once an unread pipe is full and
        // would then never exit.
        Task<string> error = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        Task reading = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }
        });
        // A null timeout means five minutes.
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(executable)} did not finish in time.");
        }

        // The process may exit before its last lines are read, so the list is complete only after
        // this wait.
        reading.Wait();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(executable)} {string.Join(' ', args)} ended with {process.ExitCode}: {error.Result}");
        }

        return lines;
    }
}
