using System.Diagnostics;

namespace Kestrane.Testing;

/// <summary>Runs a child process of a test to its end, reading what it writes to standard output and error.</summary>
public static class ChildProcess
{
    /// <summary>Fails the test when the child has not ended after <paramref name="limit"/> (a hang, not a slow run).</summary>
    public static (int ExitCode, string Output, string Error) Run(ProcessStartInfo start, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(start.FileName)} did not end.");
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
