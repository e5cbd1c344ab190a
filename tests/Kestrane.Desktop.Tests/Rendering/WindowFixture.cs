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

    public void Dispose()
    {
        // GPU copies (the font atlases) go before the window takes the graphics context with it.
        Font?.Dispose();
        Window?.Dispose();
    }
}
