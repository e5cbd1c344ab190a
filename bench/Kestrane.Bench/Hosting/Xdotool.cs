using System.Diagnostics;

namespace Kestrane.Bench.Hosting;

/// <summary>
/// Input from outside the process, as a user gives it, through xdotool on the display the suite runs under: the same
/// clicks, held a moment so a frame sees the press, as <c>scripts/dev/walkthrough</c> makes.
/// </summary>
internal static class Xdotool
{
    /// <summary>The window of process <paramref name="pid"/> titled <paramref name="title"/>, waiting until it is mapped.</summary>
    public static string FindWindow(int pid, string title)
    {
        string found = Run(["search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", title]);
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    /// <summary>A click at window coordinates (the window's default 540×960), then half a second for the app to act.</summary>
    public static void Click(string window, int x, int y)
    {
        Run(["mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Thread.Sleep(100);
        Run(["mousedown", "1"]);
        Thread.Sleep(100);
        Run(["mouseup", "1"]);
        Thread.Sleep(500);
    }

    public static void Key(string key) => Run(["key", key]);

    public static void Type(string text) => Run(["type", "--delay", "40", text]);

    private static string Run(string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using Process xdotool = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        string output = xdotool.StandardOutput.ReadToEnd();
        string error = xdotool.StandardError.ReadToEnd();
        if (!xdotool.WaitForExit(TimeSpan.FromSeconds(30)) || xdotool.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        }

        return output;
    }
}
