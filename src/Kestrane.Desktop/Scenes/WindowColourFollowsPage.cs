using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// While its page shows, the window around the 9:16 stage (the side bars of a landscape window, the bands of a
/// tall one) takes the page's colour instead of the default paper.
/// </summary>
internal sealed class WindowColourFollowsPage : Component
{
    public Color4 Colour { get; set; } = Palette.paper;

    protected override void OnEnabled()
    {
        if (Camera.FindMain(Runtime) is { } main)
        {
            main.ClearColor = Colour;
        }

        if (Services.Find<RenderSystem>() is { } renderer)
        {
            renderer.ClearColor = Colour;
        }
    }
}
