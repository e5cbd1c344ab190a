/*
 * Opens the assessment's camera page in a full runtime and judges it by window pixels, the buttons
 * shown and the photo kept in Database. Open registers the services, gives the camera service a
 * generated picture, loads a two-page scene and steps from its start page to the camera page.
 * Shoot then runs frames, saves a PNG and returns the screenshot that AssertQuadrants probes.
 * SensorPixels writes the same four colours that AssertQuadrants expects, so the two must agree on
 * which way is up. Services and Database hold static state, which Dispose resets after each test.
 */
using Kestrane.Assessment.Camera;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Desktop.Scenes;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Desktop.Tests.Rendering;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using ViewCamera = Kestrane.Engine.Rendering.Camera;

namespace Kestrane.Desktop.Tests.Camera;

/// <summary>
/// The shipped camera page in the 540×960 window, with the virtual camera set up as shipped: a 1280×720 sensor
/// turned a quarter clockwise. Its picture is four coloured quadrants once upright, so a wrong turn, flip or
/// size shows as a wrong colour at a known place. Screenshots go to the pixel-test output folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CameraPagePixelTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Any two of these colours differ by far more than the comparer's 12 steps in some channel, so
    /// a swapped quadrant can't pass as a near match.
    /// </summary>
    private static readonly Color4 topLeft = Color4.FromHex("#D02020");
    private static readonly Color4 topRight = Color4.FromHex("#20A040");
    private static readonly Color4 bottomLeft = Color4.FromHex("#2040D0");
    private static readonly Color4 bottomRight = Color4.FromHex("#F0F0F0");

    /// <summary>
    /// Open fills these fields rather than locals, so Dispose can release them even when an
    /// assertion throws; they stay null if Open fails earlier.
    /// </summary>
    private CameraService? _cameras;
    private CameraPicture? _picture;

    /// <summary>
    /// xUnit calls this after each test. The camera service goes before the picture it was given to
    /// show.
    /// </summary>
    public void Dispose()
    {
        _cameras?.Dispose();
        _picture?.Dispose();
        Services.Reset();
        Database.ResetForTests();
    }

    [WindowFact]
    public void The_live_feed_fills_the_screen_upright_and_the_review_shows_the_same_picture()
    {
        (Runtime runtime, RenderSystem renderer, PageCamera page) = Open(new CameraSettings { virtualCameraRotationAngle = 90 });
        using Texture live = Shoot(runtime, renderer, "camera-live");

        AssertQuadrants(live);
        Assert.Equal(["Back", "Shot"], ShownButtons(page));

        // The same probes must hold before and after this press, so a review that turns or mirrors
        // the picture differently from the live feed fails.
        Find(page, "Shot").Press();
        using Texture review = Shoot(runtime, renderer, "camera-review");

        AssertQuadrants(review);
        Assert.Equal(["Retake", "Next"], ShownButtons(page));
        // The photo keeps the sensor's landscape proportions at a height of 240: 240 × 1280 / 720
        // = 426.67, with the fraction dropped.
        Assert.Equal((426, 240), (Database.photoFrame!.Width, Database.photoFrame.Height));
    }

    [WindowFact]
    public void Without_a_camera_the_page_says_so_and_offers_to_continue_without_a_photo()
    {
        (Runtime runtime, RenderSystem renderer, PageCamera page) = Open(new CameraSettings { virtualCameraEnabled = false });
        using Texture shot = Shoot(runtime, renderer, "camera-none");

        // Open still hands over a virtual picture here, so the disabled setting alone must keep it
        // off the screen.
        Assert.False(Find(page, "Shot").IsInteractable());
        Assert.Equal(["Continue Without Photo", "Back"], ShownButtons(page));
        // The window's centre must be paper and a point 20 px from its left edge ink, so the paper
        // area may not reach the edge.
        Assert.Equal(Palette.paper, shot.GetPixel(270, 480), near);
        Assert.Equal(Palette.ink, shot.GetPixel(20, 480), near);
    }

    private static Texture Shoot(Runtime runtime, RenderSystem renderer, string name)
    {
        // Four frames of 0.05 s let a page change or a button press take effect before the
        // capture.
        runtime.RunFrames(4);
        Texture shot = Screenshot.Take(runtime, renderer);
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        // Written before the caller asserts anything, so a failing test still leaves its picture
        // behind. The caller owns the returned texture.
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, name + ".png"), TextureCodec.EncodePng(shot));
        return shot;
    }

    private static void AssertQuadrants(Texture shot)
    {
        // Clear of the hint band (top 100 px) and the buttons (bottom 92 px); the edges show the picture reaches them.
        (int X, int Y, Color4 Colour)[] probes =
        [
            (135, 720, topLeft), (405, 720, topRight), (135, 240, bottomLeft), (405, 240, bottomRight),
            (1, 600, topLeft), (538, 600, topRight), (1, 300, bottomLeft), (538, 300, bottomRight),
        ];
        // Rows count from the bottom: y 720 lies in the upper half of the 960 px window and y 240
        // in the lower half.
        foreach ((int x, int y, Color4 colour) in probes)
        {
            Assert.True(near.Equals(colour, shot.GetPixel(x, y)), $"window pixel ({x}, {y}) is {shot.GetPixel(x, y)}, not {colour}");
        }
    }

    /// <summary>
    /// Names come in the order the component search returns them, and the tests compare that order
    /// too.
    /// </summary>
    private static string[] ShownButtons(PageCamera page) =>
        [.. page.SceneObject.GetComponentsInChildren<Button>(includeInactive: false).Select(b => b.SceneObject.Name)];

    /// <summary>
    /// Inactive buttons are included because the test without a camera inspects Shot while it is
    /// not among the shown buttons. First throws if the name is missing.
    /// </summary>
    private static Button Find(PageCamera page, string name) =>
        page.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == name);

    /// <summary>The upright picture's quadrant colour, written at the sensor pixel that turns onto it.</summary>
    private static byte[] SensorPixels(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Turned a quarter clockwise, sensor column x becomes upright row (width - 1 - x), sensor row y upright column y.
                bool right = y >= height / 2, top = width - 1 - x >= width / 2;
                // For 1280×720, sensor pixel (0, 0) gives top = 1279 >= 640 and right = 0 >= 360,
                // so it takes the top left colour.
                Color4 c = top ? (right ? topRight : topLeft) : (right ? bottomRight : bottomLeft);
                // Four bytes per pixel, row after row: pixel (1, 1) at width 1280 starts at byte
                // 5124.
                int i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.RByte, c.GByte, c.BByte, 255);
            }
        }

        return rgba;
    }

    private (Runtime Runtime, RenderSystem Renderer, PageCamera Page) Open(CameraSettings settings)
    {
        IRenderBackend backend = fixture.Window!.Backend;
        var runtime = new Runtime(new FixedFrameClock(0.05f));
        runtime.MakeCurrent();
        runtime.AddSystem(new UiSystem(backend, new ManualInputSource()));
        var renderer = new RenderSystem(backend);
        runtime.AddSystem(renderer);
        var store = new MemoryKeyValueStore();
        Services.Set(renderer);
        Services.Set(fixture.Font!);
        // The localization service below gets this same store instance.
        Services.Set<IKeyValueStore>(store);
        Services.Set(new LocalizationService(store, LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization"))));
        _cameras = new CameraService(runtime.MainThread, settings);
        _picture = CameraPicture.FromPixels(1280, 720, SensorPixels(1280, 720));
        _cameras.VirtualPicture = _picture;
        runtime.AddSystem(_cameras);
        Services.Set(_cameras);

        // Assigned inside the scene callback, which has run by the time the scene is loaded and
        // the value is returned.
        PageCamera? page = null;
        runtime.Scenes.Register("Camera", scene =>
        {
            scene.CreateObject("Event System").AddComponent<EventSystem>();
            SceneObject main = scene.CreateObject("Main Camera");
            main.Tag = "MainCamera";

            // Deliberately not the canvas's half height: the page's canvas component must bring it in step.
            main.AddComponent<ViewCamera>(c => c.OrthographicSize = 123f);
            SceneObject canvas = Ui.Canvas(scene, "Assessment Canvas");
            PageBasic start = PageShapes.Page(canvas, "Start", Palette.beige);
            page = CameraPage.Build(canvas);
            scene.CreateObject("Page Manager").AddComponent<PageManager>(m =>
            {
                // The start page leads to the camera page, which links back to it both ways, so
                // the test enters the camera page by navigation as a user would.
                m._pageMap.Add(start, new PageData { next = page });
                m._pageMap.Add(page, new PageData { prev = start, next = start });
                m._startPage = start;
            });
        });
        runtime.Scenes.Load("Camera");
        // The scene runs two frames on its start page before NextPage moves on. The new page has
        // had no frame when Open returns; Shoot supplies them.
        runtime.RunFrames(2);
        runtime.FindFirst<PageManager>()!.NextPage();
        return (runtime, renderer, page!);
    }

    private static readonly ColourComparer near = new();

    private sealed class ColourComparer : IEqualityComparer<Color4>
    {
        /// <summary>
        /// Each channel may be off by 12, and alpha is ignored: red 208 matches 196 but not 195.
        /// </summary>
        public bool Equals(Color4 a, Color4 b) =>
            Math.Abs(a.RByte - b.RByte) <= 12 && Math.Abs(a.GByte - b.GByte) <= 12 && Math.Abs(a.BByte - b.BByte) <= 12;

        /// <summary>
        /// Colours that count as equal must share a hash code, and closeness has no exact buckets,
        /// so one constant serves for all.
        /// </summary>
        public int GetHashCode(Color4 obj) => 0;
    }
}
