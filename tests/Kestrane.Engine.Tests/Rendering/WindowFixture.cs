using Kestrane.Engine.Rendering.Raylib;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>The one window raylib allows per process, opened at its smallest size; none without a display (raylib would end the process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (RaylibWindow.DisplayAvailable)
        {
            Window = RaylibWindow.Open(RaylibWindow.MinWidth, RaylibWindow.MinHeight, Title, targetFps: 0);
        }
    }

    /// <summary>Unique on the display, which test processes running side by side share.</summary>
    public string Title { get; } = $"Kestrane backend tests {Environment.ProcessId}";

    public RaylibWindow? Window { get; }

    public void Dispose() => Window?.Dispose();
}
