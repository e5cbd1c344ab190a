/*
 * Drives the camera page inside a real runtime and window, then checks screenshots by colour. Open
 * registers the services, feeds the camera service a painted 1280×720 sensor picture, builds a
 * scene of a start page and the camera page, and steps onto the latter. Shoot advances frames and
 * takes the picture, and AssertShowsTheBlock recomputes where the block must lie and samples it
 * there. SensorPixels and Upright paint the picture from the same Block constants that the
 * assertions use, so the two must change together. Services and Database are static and the window
 * is shared, so Dispose puts them back after each test case.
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
/// The shipped camera page with the virtual camera set up as shipped: a 1280×720 sensor turned a quarter
/// clockwise. Its upright picture is red outside the framed photo's block; the block has a yellow rim and four
/// coloured quadrants, so a preview that shows more or less than the photo, or turns or flips it, shows as a wrong
/// colour at a known place. Screenshots go to the pixel-test output folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CameraPagePixelTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Checks allow 12 per channel, so any two of these colours must lie further apart than that in
    /// some channel, or a wrong place could pass as the right one.
    /// </summary>
    private static readonly Color4 outside = Color4.FromHex("#D02020");
    private static readonly Color4 rim = Color4.FromHex("#F0D000");
    private static readonly Color4 topLeft = Color4.FromHex("#A02080");
    private static readonly Color4 topRight = Color4.FromHex("#20A040");
    private static readonly Color4 bottomLeft = Color4.FromHex("#2040D0");
    private static readonly Color4 bottomRight = Color4.FromHex("#F0F0F0");

    // The block in upright pixels (rows from the bottom): sensor columns 426–851 are upright rows 428–853, sensor rows 240–479 upright columns.
    private const int BlockLeft = 240, BlockTop = 428, BlockWidth = 240, BlockHeight = 426, RimWidth = 4;

    /// <summary>
    /// Open fills both fields and Dispose releases them; they stay null if a test fails before Open
    /// gets that far.
    /// </summary>
    private CameraService? _cameras;
    private CameraPicture? _picture;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after each window size of the
    /// theory, not once at the end.
    /// </summary>
    public void Dispose()
    {
        // The service holds the picture as its source, so it goes first and the picture after it.
        _cameras?.Dispose();
        _picture?.Dispose();
        Services.Reset();
        // The photo taken by pressing Shot is kept in the static Database and would otherwise
        // carry over into the next test.
        Database.ResetForTests();
        // Other tests share this window and may count on its default size; the resize is skipped
        // when the size already fits or there is no window.
        if (fixture.Window is { } window && (window.Backend.SurfaceWidth, window.Backend.SurfaceHeight) != (DesktopHost.DefaultWidth, DesktopHost.DefaultHeight))
        {
            fixture.ResizeAndSettle(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        }
    }

    /// <summary>
    /// Covers upright and wide windows, because the stage is fitted by its width in some and by its
    /// height in others, leaving spare room on different sides.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(450, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_preview_and_the_review_show_exactly_the_block_the_photo_holds_upright_at_every_window_shape(int width, int height)
    {
        fixture.ResizeAndSettle(width, height);
        (Runtime runtime, RenderSystem renderer, PageCamera page) = Open(new CameraSettings { virtualCameraRotationAngle = 90 });
        using Texture live = Shoot(runtime, renderer, $"camera-live-{width}x{height}");

        AssertShowsTheBlock(live);
        Assert.Equal(["Back", "Shot"], ShownButtons(page));

        // Press only starts the capture; the frames that Shoot runs next give the page time to
        // store the photo and switch to the review.
        Find(page, "Shot").Press();
        using Texture review = Shoot(runtime, renderer, $"camera-review-{width}x{height}");

        AssertShowsTheBlock(review);
        Assert.Equal(["Retake", "Next"], ShownButtons(page));
        // The photo stays in sensor orientation, so the block's upright 240×426 appears here as
        // 426 wide and 240 high.
        Assert.Equal((426, 240), (Database.photoFrame!.Width, Database.photoFrame.Height));
        AssertHoldsTheBlock(Database.photoFrame);
    }

    [WindowFact]
    public void Without_a_camera_the_page_says_so_and_offers_to_continue_without_a_photo()
    {
        (Runtime runtime, RenderSystem renderer, PageCamera page) = Open(new CameraSettings { virtualCameraEnabled = false });
        using Texture shot = Shoot(runtime, renderer, "camera-none");

        // Find also looks at inactive objects, so this works although Shot is missing from the
        // shown buttons checked next.
        Assert.False(Find(page, "Shot").IsInteractable());
        Assert.Equal(["Continue Without Photo", "Back"], ShownButtons(page));
        Assert.False(page.SceneObject.FindDescendant("Taking Hint")!.ActiveSelf, "the guidance to centre the face shows over the notice that there is no camera");
        // These fixed coordinates hold for the default window size, which Dispose restores after a
        // test that resized it.
        Assert.Equal(Palette.paper, shot.GetPixel(270, 480), near);
        Assert.Equal(Palette.ink, shot.GetPixel(20, 480), near);
    }

    private static Texture Shoot(Runtime runtime, RenderSystem renderer, string name)
    {
        // Four frames of the 0.05 clock let a page change or a press take effect before the
        // picture is taken. The caller owns the returned texture and must dispose it.
        runtime.RunFrames(4);
        Texture shot = Screenshot.Take(runtime, renderer);
        Directory.CreateDirectory(PixelAssert.OutputFolder);
        File.WriteAllBytes(Path.Combine(PixelAssert.OutputFolder, name + ".png"), TextureCodec.EncodePng(shot));
        return shot;
    }

    /// <summary>
    /// The viewfinder (between the hint band and the controls band of the stage fitted in the window) shows the
    /// block as large as fits it whole and centred, its rim on every side, its quadrants upright, and nothing else.
    /// </summary>
    private static void AssertShowsTheBlock(Texture shot)
    {
        // The stage is scaled by the smaller of the two ratios so that it fits whole, and the
        // spare room is split evenly on both sides.
        float scale = Math.Min(shot.Width / Ui.StageWidth, shot.Height / Ui.StageHeight);
        float stageLeft = (shot.Width - (Ui.StageWidth * scale)) / 2f, stageTop = (shot.Height - (Ui.StageHeight * scale)) / 2f;
        float finderTop = stageTop + (200f * scale), finderHeight = (Ui.StageHeight - 200f - CameraPage.BandHeight) * scale, finderWidth = Ui.StageWidth * scale;
        float aspect = (float)BlockWidth / BlockHeight;
        // The block is limited by whichever side runs out first: a viewfinder 540 wide and 600
        // high allows 600 × 240 / 426 ≈ 338 of width, so the picture is 338×600 with bare strips
        // left and right.
        float shownWidth = Math.Min(finderWidth, finderHeight * aspect), shownHeight = shownWidth / aspect;
        float left = stageLeft + ((finderWidth - shownWidth) / 2f), top = finderTop + ((finderHeight - shownHeight) / 2f);

        // Window rows count from the bottom.
        Color4 At(float x, float y) => shot.GetPixel((int)x, shot.Height - 1 - (int)y);
        // Takes window coordinates counted from the top, cut to whole pixels, and names the place
        // in the failure message.
        void Expect(float x, float y, Color4 colour, string what) =>
            Assert.True(near.Equals(colour, At(x, y)), $"{what}: window pixel ({(int)x}, {(int)y} from the top) is {At(x, y)}, not {colour}");

        // Half the rim's width on screen, so that samples hit its middle: a block shown 852 high
        // has an 8 pixel rim and is sampled 4 pixels in.
        float inRim = RimWidth * shownHeight / BlockHeight / 2f;
        (float X, float Y, string Side)[] rims =
        [
            (left + inRim, top + (shownHeight / 3f), "left rim"), (left + shownWidth - inRim, top + (shownHeight / 3f), "right rim"),
            (left + (shownWidth / 3f), top + inRim, "top rim"), (left + (shownWidth / 3f), top + shownHeight - inRim, "bottom rim"),
        ];
        foreach ((float x, float y, string side) in rims)
        {
            Expect(x, y, rim, side);
        }

        // The quarter points are the quadrants' centres, far from the rim and from the seams where
        // scaling blends colours. Four different colours reveal a turn or a mirror image.
        Expect(left + (shownWidth / 4f), top + (shownHeight / 4f), topLeft, "top left");
        Expect(left + (shownWidth * 3f / 4f), top + (shownHeight / 4f), topRight, "top right");
        Expect(left + (shownWidth / 4f), top + (shownHeight * 3f / 4f), bottomLeft, "bottom left");
        Expect(left + (shownWidth * 3f / 4f), top + (shownHeight * 3f / 4f), bottomRight, "bottom right");

        // Nothing of the feed beyond the block shows anywhere in the window, and the viewfinder is ink beside it.
        for (int y = 0; y < shot.Height; y += 2)
        {
            // Steps of two keep the scan quick, and any patch at least two pixels wide and high
            // still contains a sampled pixel.
            for (int x = 0; x < shot.Width; x += 2)
            {
                Assert.False(near.Equals(outside, shot.GetPixel(x, y)), $"window pixel ({x}, {shot.Height - 1 - y} from the top) shows the feed beyond the block");
            }
        }

        // Three pixels out clears the blended edge; this needs a bare strip beside the picture, so
        // the block must be limited by height here.
        Expect(left - 3f, top + (shownHeight / 2f), Palette.ink, "left of the picture");
        Expect(left + shownWidth + 3f, top + (shownHeight / 2f), Palette.ink, "right of the picture");
    }

    /// <summary>The framed photo, in sensor pixels, is the block: its rim along every edge, red nowhere.</summary>
    private static void AssertHoldsTheBlock(Texture frame)
    {
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                // Works in both directions: the rim colour must fill the outer four pixels and may
                // not appear further in, so a crop shifted by a few pixels fails on one side or
                // the other.
                bool edge = x < RimWidth || x >= frame.Width - RimWidth || y < RimWidth || y >= frame.Height - RimWidth;
                Color4 pixel = frame.GetPixel(x, y);
                Assert.True(edge ? near.Equals(rim, pixel) : !near.Equals(rim, pixel) && !near.Equals(outside, pixel), $"photo pixel ({x}, {y}) is {pixel}");
            }
        }
    }

    /// <summary>
    /// Active buttons only, in the order the hierarchy search returns them; the tests compare that
    /// order too.
    /// </summary>
    private static string[] ShownButtons(PageCamera page) =>
        [.. page.SceneObject.GetComponentsInChildren<Button>(includeInactive: false).Select(b => b.SceneObject.Name)];

    private static Button Find(PageCamera page, string name) =>
        page.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == name);

    /// <summary>The upright picture's colour, written at the sensor pixel that turns onto it.</summary>
    private static byte[] SensorPixels(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Turned a quarter clockwise, sensor column x becomes upright row (width - 1 - x), sensor row y upright column y.
                Color4 c = Upright(y, width - 1 - x);
                // Four bytes per pixel in the order red, green, blue, alpha. For example, sensor
                // pixel (500, 300) takes the colour of upright column 300, row 779, which is in
                // the top left quadrant.
                int i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.RByte, c.GByte, c.BByte, 255);
            }
        }

        return rgba;
    }

    private static Color4 Upright(int column, int row)
    {
        // Position inside the block, with y growing upwards; the tests for outside and rim must
        // come before the quadrants, which assume a point within the block.
        int x = column - BlockLeft, y = row - BlockTop;
        if (x < 0 || y < 0 || x >= BlockWidth || y >= BlockHeight)
        {
            return outside;
        }

        if (x < RimWidth || y < RimWidth || x >= BlockWidth - RimWidth || y >= BlockHeight - RimWidth)
        {
            return rim;
        }

        // Rows count from the bottom, so the upper half is the one with the larger y, from 213 on.
        bool right = x >= BlockWidth / 2, top = y >= BlockHeight / 2;
        return top ? (right ? topRight : topLeft) : (right ? bottomRight : bottomLeft);
    }

    private (Runtime Runtime, RenderSystem Renderer, PageCamera Page) Open(CameraSettings settings)
    {
        IRenderBackend backend = fixture.Window!.Backend;
        var runtime = new Runtime(new FixedFrameClock(0.05f));
        runtime.MakeCurrent();
        runtime.AddSystem(new UiSystem(backend, new ManualInputSource()));
        var renderer = new RenderSystem(backend);
        runtime.AddSystem(renderer);
        // Kept in memory, so nothing stored by an earlier run or test can influence the page.
        var store = new MemoryKeyValueStore();
        Services.Set(renderer);
        Services.Set(fixture.Font!);
        Services.Set<IKeyValueStore>(store);
        Services.Set(new LocalizationService(store, LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization"))));
        _cameras = new CameraService(runtime.MainThread, settings);
        _picture = CameraPicture.FromPixels(1280, 720, SensorPixels(1280, 720));
        // Set before the service joins the runtime, so the first frame already has the test
        // picture.
        _cameras.VirtualPicture = _picture;
        runtime.AddSystem(_cameras);
        Services.Set(_cameras);

        // Assigned by the scene callback below, so it is null until the scene has been built.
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
            // Start leads to the camera page, and both directions from there lead back to start,
            // so Back and Next have somewhere to go.
            scene.CreateObject("Page Manager").AddComponent<PageManager>(m =>
            {
                m._pageMap.Add(start, new PageData { next = page });
                m._pageMap.Add(page, new PageData { prev = start, next = start });
                m._startPage = start;
            });
        });
        runtime.Scenes.Load("Camera");
        // The scene's components need frames to start before the page manager can be told to move
        // on.
        runtime.RunFrames(2);
        runtime.FindFirst<PageManager>()!.NextPage();
        return (runtime, renderer, page!);
    }

    private static readonly ColourComparer near = new();

    private sealed class ColourComparer : IEqualityComparer<Color4>
    {
        /// <summary>
        /// Leaves room for blending and rounding on the way to the screen; alpha is not compared.
        /// </summary>
        public bool Equals(Color4 a, Color4 b) =>
            Math.Abs(a.RByte - b.RByte) <= 12 && Math.Abs(a.GByte - b.GByte) <= 12 && Math.Abs(a.BByte - b.BByte) <= 12;

        /// <summary>
        /// Nearness is not transitive (0 matches 12 and 12 matches 24, but 0 does not match 24), so
        /// only a constant hash keeps equal colours on equal hashes.
        /// </summary>
        public int GetHashCode(Color4 obj) => 0;
    }
}
