/*
 * Builds a small runtime on the fixture's window and gives tests helpers to fill and photograph
 * it. The constructor registers the UI and render systems, loads an empty scene and adds an event
 * system and a canvas. A test then places content with Element and AddLabel, scripts the pointer
 * through Input and calls Shoot, which advances the runtime before capturing. Each instance has
 * its own runtime, but the window behind it is shared.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.Rendering;

/// <summary>
/// A runtime drawing into the shared window: one canvas designed at 1080×1920 (half scale in the 540×960 window),
/// scripted input, fixed 50 ms frames. <see cref="Shoot"/> runs frames and returns the window's picture.
/// </summary>
internal sealed class PixelScene
{
    public static readonly Color4 paper = Color4.FromHex("#FFFFFF");
    public static readonly Color4 beige = Color4.FromHex("#F3ECE3");
    public static readonly Color4 sand = Color4.FromHex("#E4D6C5");
    public static readonly Color4 teal = Color4.FromHex("#1E6F73");
    public static readonly Color4 ink = Color4.FromHex("#1F2A2E");

    public PixelScene(WindowFixture fixture)
    {
        Font = fixture.Font!;
        IRenderBackend backend = fixture.Window!.Backend;
        Runtime = new Runtime(new FixedFrameClock(0.05f));
        Input = new ManualInputSource();
        Runtime.AddSystem(new UiSystem(backend, Input));
        Renderer = new RenderSystem(backend) { ClearColor = beige };
        Runtime.AddSystem(Renderer);
        // The scene's builder does nothing; the constructor and the tests add objects after
        // loading.
        Runtime.Scenes.Register("Pixels", _ => { });
        Scene = Runtime.Scenes.Load("Pixels")!;
        Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        CanvasObject = Scene.CreateObject("Canvas", null, new RectTransform());
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
    }

    public Runtime Runtime { get; }

    public ManualInputSource Input { get; }

    public RenderSystem Renderer { get; }

    public Scene Scene { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public Font Font { get; }

    /// <summary>
    /// Both anchors are zero, so the position counts from the parent's bottom left corner in canvas
    /// units: (540, 960) on the canvas is window pixel (270, 480).
    /// </summary>
    public SceneObject Element(string name, Vector2 center, Vector2 size, SceneObject? parent = null) =>
        (parent ?? CanvasObject).CreateChild(name, new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size, AnchoredPosition = center });

    public Label AddLabel(SceneObject parent, string text, float size, Color4 color)
    {
        var rect = new RectTransform();
        // The label fills its parent, so its centred text sits in the parent's middle.
        rect.Stretch();
        return parent.CreateChild("Text", rect).AddComponent<Label>(l =>
        {
            l.Font = Font;
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.VerticalAlignment = VerticalAlignment.Middle;
        });
    }

    public Texture Shoot(int frames = 4)
    {
        // Changes made since the last shot show only once frames have run; the default four
        // advance the clock by 0.2 s.
        Runtime.RunFrames(frames);
        return Screenshot.Take(Runtime, Renderer);
    }
}
