using Kestrane.Engine.Rendering.Raylib;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>The one window raylib allows per process, opened at its smallest size; none without a display (raylib would end the process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (RaylibWindow.DisplayAvailable)
        {
            Reopen();
        }
    }

    /// <summary>Unique on the display, which test processes running side by side share.</summary>
    public string Title { get; } = $"Kestrane backend tests {Environment.ProcessId}";

    public RaylibWindow? Window { get; private set; }

    /// <summary>Opens the window (again, after a test closed it).</summary>
    public void Reopen() => Window = RaylibWindow.Open(RaylibWindow.MinWidth, RaylibWindow.MinHeight, Title, targetFps: 0);

    public void Dispose() => Window?.Dispose();
}
