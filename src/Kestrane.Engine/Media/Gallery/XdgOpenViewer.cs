using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// The desktop's own viewer, through <c>xdg-open</c>. The program is looked up once, on the absolute folders of
/// <c>PATH</c> (a relative or empty entry would mean the working folder), and started by its full path with no shell
/// between: the file's path is its one argument, whatever characters the client's name put in it. Its output is
/// read and dropped, and only its exit code is logged, so the file's name (which holds the client's) reaches neither
/// the log nor the app's standard error.
/// </summary>
public sealed class XdgOpenViewer : IFileViewer
{
    public const string ProgramName = "xdg-open";

    public XdgOpenViewer(string? program) => Program = program;

    /// <summary>The full path of the program started, or null when there is none.</summary>
    public string? Program { get; }

    public bool IsAvailable => Program is not null;

    /// <summary>The viewer found on <paramref name="searchPath"/> (the process's <c>PATH</c> when null).</summary>
    public static XdgOpenViewer FromPath(string? searchPath = null) =>
        new(FindOnPath(ProgramName, searchPath ?? Environment.GetEnvironmentVariable("PATH")));

    /// <summary>The first executable file of this name in an absolute folder of <paramref name="searchPath"/>, or null.</summary>
    public static string? FindOnPath(string name, string? searchPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        const UnixFileMode Executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        foreach (string folder in (searchPath ?? string.Empty).Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & Executable) != 0)
            {
                return candidate;
            }
        }

        return null;
    }

    public void Open(string path) => _ = Launch(path);

    /// <summary>Starts the viewer; the task ends when the program does (tests wait on it, the app does not).</summary>
    internal Task Launch(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Path.IsPathFullyQualified(path))
        {
            // Never the path itself in the message: it holds the client's name.
            throw new ArgumentException("The viewer takes an absolute path only.", nameof(path));
        }

        if (Program is null)
        {
            return Task.CompletedTask;
        }

        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(path);
        return Run(start);
    }

    private static async Task Run(ProcessStartInfo start)
    {
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (Win32Exception)
        {
            Log.Warning($"[Viewer] {ProgramName} could not be started: the file was not opened.");
            return;
        }

        using (process)
        {
            process.StandardInput.Close();
            Task output = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            Task error = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            await Task.WhenAll(output, error, process.WaitForExitAsync()).ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                Log.Warning($"[Viewer] {ProgramName} ended with code {process.ExitCode.ToString(CultureInfo.InvariantCulture)}: the file may not have opened.");
            }
        }
    }
}
