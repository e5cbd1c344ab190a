using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>The mouse on the app's window, moved and pressed with xdotool: the app gets real pointer events from the X server.</summary>
internal sealed class WindowPointer
{
    private readonly AppProcess _app;
    private readonly string _window;

    private WindowPointer(AppProcess app, string window)
    {
        _app = app;
        _window = window;
    }

    /// <summary>The window's X id, in decimal.</summary>
    public string Window => _window;

    /// <summary>Waits for the app's window to show.</summary>
    public static WindowPointer Find(AppProcess app)
    {
        string found = Xdotool(app, "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture));
        return new WindowPointer(app, found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);
    }

    /// <summary>
    /// Clicks at <paramref name="point"/>, in the window's pixels from its top left. The app reads the pointer once a
    /// frame, so each step is held a moment: a frame sees the pointer arrive, the press, and the release where it
    /// happened, before the pointer moves on.
    /// </summary>
    public void Click(Vector2 point) => Xdotool(_app,
        "mousemove", "--window", _window, Pixel(point.X), Pixel(point.Y), "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.2");

    private static string Pixel(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(AppProcess app, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments);
        start.Environment["DISPLAY"] = app.Display.Name;
        try
        {
            (int exitCode, string output, string error) = ChildProcess.Run(start, AppProcess.guard);
            Assert.True(exitCode == 0, $"xdotool {string.Join(' ', arguments)} exited {exitCode}: {error}");
            return output;
        }
        catch (Win32Exception)
        {
            Assert.Fail("xdotool is missing: install xdotool (scripts/test does).");
            throw;
        }
    }
}
