using System.ComponentModel;
using System.Diagnostics;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number): the app's window is alone on it, so clicks at its
/// places reach it and no other test's window, and its pointer is the test's alone.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for it, such as ":3".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        // -displayfd: the server takes the first free number and writes it on standard output once it accepts clients.
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (Win32Exception)
        {
            Assert.Fail("Xvfb is missing: install xvfb (scripts/test does).");
            throw;
        }

        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(AppProcess.guard) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            Assert.Fail("Xvfb did not say which display it serves.");
        }

        return new VirtualDisplay(server, ":" + number.Result!.Trim());
    }

    public void Dispose()
    {
        // Ended by a signal it handles, so it removes its lock file and socket.
        if (!_server.HasExited)
        {
            Signals.Send(_server, Signal.SIGTERM);
            if (!_server.WaitForExit(AppProcess.guard))
            {
                _server.Kill();
            }
        }

        _server.Dispose();
    }
}
