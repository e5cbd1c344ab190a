using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.UI;

/// <summary>
/// The interface's part of the frame. Input phase: fits the root canvases (so hit tests see this frame's surface),
/// polls the input source and hands the state to the first active <see cref="EventSystem"/>, with the input
/// source as the clipboard when it is one. Layout phase: fits every root canvas to its surface (the window, or
/// its camera's target) through its <see cref="CanvasScaler"/>, then settles its layout groups and fitters
/// (<see cref="LayoutRebuilder"/>, whose doc gives the order). Add it before the <see cref="RenderSystem"/>.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly IRenderBackend _surface;
    private readonly IInputSource? _input;
    private readonly List<Scene> _scenes = [];
    private readonly List<Canvas> _canvases = [];

    public UiSystem(IRenderBackend surface, IInputSource? input)
    {
        ArgumentNullException.ThrowIfNull(surface);
        _surface = surface;
        _input = input;
    }

    public InputState Input { get; } = new();

    public void ProcessInput(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        FitCanvases(runtime);
        Input.ClearEvents();
        _input?.Poll(Input);
        EventSystem? events = runtime.FindFirst<EventSystem>();
        if (events is not null)
        {
            events.DefaultClipboard = _input as IClipboard;
            events.Process(Input);
        }
    }

    public void Layout(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        FitCanvases(runtime);
        for (int i = 0; i < _canvases.Count; i++)
        {
            LayoutRebuilder.RebuildNow(_canvases[i].RectTransform);
        }
    }

    private void FitCanvases(Runtime runtime)
    {
        Canvas.CollectRoots(runtime, _scenes, _canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            RenderTexture? target = canvas.TargetCamera?.TargetTexture;
            Vector2 size = target is null ? new Vector2(_surface.SurfaceWidth, _surface.SurfaceHeight) : new Vector2(target.Width, target.Height);
            canvas.FitTo(size, target is null ? _surface.DpiScale : 1f);
        }
    }
}
