using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>The shared 540×960 window and the shipped font. Without a display nothing is opened (raylib would end the process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (!RaylibWindow.DisplayAvailable)
        {
            return;
        }

        Font = Font.FromFile(Path.Combine(Kestrane.Desktop.Scenes.Fonts.Folder, "DejaVuSans.ttf"));
        Window = RaylibWindow.Open(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, "Kestrane pixel tests");
    }

    public RaylibWindow? Window { get; }

    public Font? Font { get; }

    /// <summary>Resizes the shared window and waits until the X server's answer reaches the surface.</summary>
    public void ResizeAndSettle(int width, int height)
    {
        Window!.Resize(width, height);
        bool settled = SpinWait.SpinUntil(
            () =>
            {
                Raylib_cs.Raylib.PollInputEvents();
                return Window.Backend.SurfaceWidth == width && Window.Backend.SurfaceHeight == height;
            },
            TimeSpan.FromSeconds(30));
        Assert.True(settled, $"The window did not become {width}×{height}.");
    }

    public void Dispose()
    {
        // GPU copies (the font atlases) go before the window takes the graphics context with it.
        Font?.Dispose();
        Window?.Dispose();
    }
}
