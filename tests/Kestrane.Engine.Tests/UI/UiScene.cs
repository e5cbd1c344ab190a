using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas (1080×1920 reference on a 540×960 surface) and scripted input.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 540, int height = 960, float frameSeconds = 0.05f)
    {
        Runtime = new Runtime(new FixedFrameClock(frameSeconds));
        Backend = new HeadlessRenderBackend(width, height);
        Drawn = new DrawLog(Backend);
        Input = new ManualInputSource();
        Runtime.AddSystem(new UiSystem(Drawn, Input));
        Renderer = new RenderSystem(Drawn);
        Runtime.AddSystem(Renderer);
        Runtime.Scenes.Register("Test", _ => { });
        Scene = Runtime.Scenes.Load("Test")!;
        Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        CanvasObject = Scene.CreateObject("Canvas", null, new RectTransform());
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
    }

    public Runtime Runtime { get; }

    public HeadlessRenderBackend Backend { get; }

    /// <summary>What reached the backend, once <see cref="DrawLog.Recording"/> is on.</summary>
    public DrawLog Drawn { get; }

    public ManualInputSource Input { get; }

    public RenderSystem Renderer { get; }

    public Scene Scene { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>A child with a rect of <paramref name="size"/> whose centre sits at <paramref name="center"/> (canvas units from bottom-left).</summary>
    public SceneObject Element(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var rect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size, AnchoredPosition = center };
        return (parent ?? CanvasObject).CreateChild(name, rect);
    }

    public (Button Button, Image Image) AddButton(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        SceneObject element = Element(name, center, size, parent);
        Image image = element.AddComponent<Image>();
        return (element.AddComponent<Button>(), image);
    }

    /// <summary>Screen pixels of a canvas point (the canvas is at half scale on the default surface).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => canvasPoint * Canvas.ScaleFactor;

    /// <summary>Runs one frame and returns what it drew.</summary>
    public List<DrawLog.Draw> DrawFrame()
    {
        Drawn.Draws.Clear();
        Drawn.Recording = true;
        Runtime.RunFrame();
        Drawn.Recording = false;
        return Drawn.Draws;
    }

    public void Click(Vector2 canvasPoint)
    {
        Input.Press(Screen(canvasPoint));
        Runtime.RunFrame();
        Input.Release();
        Runtime.RunFrame();
    }
}
