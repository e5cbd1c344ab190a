using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// Applies the canvas scaler's aspect steps again whenever the window changes shape (they are otherwise applied
/// only when the canvas is enabled), so a resized or maximised window keeps the whole stage in view.
/// </summary>
internal sealed class ScalerFollowsWindow : Component
{
    private CanvasScalerController? _controller;
    private int _width;
    private int _height;

    protected override void OnStart() => _controller = GetComponent<CanvasScalerController>();

    protected override void OnFrame()
    {
        IRenderBackend? surface = Services.Find<RenderSystem>()?.Backend;
        if (_controller is null || surface is null || (surface.SurfaceWidth == _width && surface.SurfaceHeight == _height))
        {
            return;
        }

        _width = surface.SurfaceWidth;
        _height = surface.SurfaceHeight;
        _controller.Enabled = false;
        _controller.Enabled = true;
    }
}
