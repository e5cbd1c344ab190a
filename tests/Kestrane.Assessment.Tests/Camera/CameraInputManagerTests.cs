/*
 * Checks how CameraInputManager.Init picks a camera, starts its feed and fits the picture, either
 * over the whole view of the main camera or inside a viewfinder. A CameraWorld supplies the scene,
 * screen and virtual sensor; Init then works on a quad or a RawImage and hands the feed back by
 * reference. The geometry tests compare the resulting transform with Upright, an independent
 * statement of where sensor axes belong, and the others look at the feed, Database and the log.
 */
using System.Numerics;
using Kestrane.Assessment.Camera;
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Camera;

/// <summary>
/// Init writes to the static Database and the tests change Services, so they share a collection and
/// do not run in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CameraInputManagerTests
{
    /// <summary>
    /// Four angles, mirrored or not, on three screens make 24 cases: a tall screen, one with the
    /// sensor's own 16:9 shape and one that is wider.
    /// </summary>
    public static TheoryData<int, bool, int, int> Orientations()
    {
        var data = new TheoryData<int, bool, int, int>();
        foreach (int angle in new[] { 0, 90, 180, 270 })
        {
            foreach (bool mirrored in new[] { false, true })
            {
                data.Add(angle, mirrored, 1080, 2340);
                data.Add(angle, mirrored, 1920, 1080);
                data.Add(angle, mirrored, 2340, 1080);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_feed_shows_upright_undistorted_and_covering_the_view(int angle, bool mirrored, int screenWidth, int screenHeight)
    {
        using var world = new CameraWorld(screenWidth, screenHeight, orthographicSize: 5f, CameraWorld.Sensor(1280, 720, angle, mirrored));
        SceneObject quad = world.Quad();
        CameraInputManager input = world.Scene.CreateObject("Input").AddComponent<CameraInputManager>();
        CameraFeed? feed = null;

        input.Init(quad, ref feed);

        // The angle and the mirroring are also recorded for the photo, not just applied to the
        // quad.
        Assert.Equal((float)angle, Database.photoRot);
        Assert.Equal(mirrored, Database.photoYMirrored);

        // Where a sensor corner lands must be the upright picture's corner: rows flipped when mirrored, then turned
        // clockwise by the angle, at one positive size for both axes.
        Matrix4x4 shown = Matrix4x4.CreateScale(quad.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(quad.Transform.LocalRotation);
        // The quad is 1×1, so 0.5 is the middle of its right or top edge, matching 640 and 360 on
        // a 1280×720 sensor.
        Vector2 xAxis = Shown(shown, new Vector2(0.5f, 0f)), yAxis = Shown(shown, new Vector2(0f, 0.5f));
        Vector2 xUpright = Upright(new Vector2(640f, 0f), angle, mirrored), yUpright = Upright(new Vector2(0f, 360f), angle, mirrored);
        // World units per sensor pixel, taken from the x axis only. Using the same number for y
        // below is what proves the picture undistorted. At 90° on 1080×2340 the x axis is 5 long,
        // so the size is 5 / 640 = 0.0078125.
        float size = xAxis.Length() / xUpright.Length();
        AssertNear(xUpright * size, xAxis);
        AssertNear(yUpright * size, yAxis);

        // Covering: both upright sides reach the view's sides, and one of them exactly.
        float viewHeight = 10f, viewWidth = viewHeight * screenWidth / screenHeight;
        (float uprightWidth, float uprightHeight) = angle is 90 or 270 ? (720f * size, 1280f * size) : (1280f * size, 720f * size);
        // The view is twice the orthographic size high, so 10, and on 1080×2340 about 4.615 wide.
        // Turned by 90° the picture is 720 × 0.0078125 = 5.625 wide and 10 high, which covers it.
        Assert.True(uprightWidth >= viewWidth - 1e-3f && uprightHeight >= viewHeight - 1e-3f, $"{uprightWidth}×{uprightHeight} does not cover {viewWidth}×{viewHeight}");
        // One side must match exactly, or the picture would be larger than covering needs.
        Assert.True(MathF.Abs(uprightWidth - viewWidth) < 1e-3f || MathF.Abs(uprightHeight - viewHeight) < 1e-3f);
    }

    /// <summary>
    /// The scale belongs to the quad before its turn, so at 90 and 270 x is the upright height. On
    /// 1440×1920 the view is 7.5 wide, so 720 pixels take 7.5 and 1280 take 13.333. A quarter turn
    /// negates both axes, which adds the half turn that makes it clockwise, and mirroring negates y
    /// once more: 90 mirrored gives (-10, 5.625).
    /// </summary>
    [Theory]
    [InlineData(90, false, 1080, 2340, -10f, -5.625f)]
    [InlineData(90, true, 1080, 2340, -10f, 5.625f)]
    [InlineData(90, false, 1440, 1920, -13.333333f, -7.5f)]
    [InlineData(0, false, 1080, 2340, 17.777779f, 10f)]
    [InlineData(0, true, 1080, 2340, 17.777779f, -10f)]
    [InlineData(0, false, 2340, 1080, 21.666666f, 12.1875f)]
    [InlineData(180, true, 2340, 1080, 21.666666f, -12.1875f)]
    [InlineData(270, true, 2340, 1080, -38.518517f, 21.666666f)]
    public void The_scale_follows_the_table(int angle, bool mirrored, int screenWidth, int screenHeight, float x, float y)
    {
        using var world = new CameraWorld(screenWidth, screenHeight, orthographicSize: 5f, CameraWorld.Sensor(1280, 720, angle, mirrored));
        SceneObject quad = world.Quad();
        CameraFeed? feed = null;

        world.Scene.CreateObject("Input").AddComponent<CameraInputManager>().Init(quad, ref feed);

        Vector3 scale = quad.Transform.LocalScale;
        Assert.Equal(x, scale.X, 3);
        Assert.Equal(y, scale.Y, 3);
        Assert.Equal(1f, scale.Z);
        // Compared as turns, because the same rotation may be read back as another number of
        // degrees.
        Assert.Equal(0f, TurnBetween(angle, quad.Transform.LocalRotationZ), 3);
    }

    // The feed's block is a third of each side: 426×240 of a 1280×720 sensor, 240×426 of a 720×1280 one.
    [Theory]
    [InlineData(1280, 720, 0, false, 1080f, 1520f, 1080f, 608.4507f)]
    [InlineData(1280, 720, 180, true, 2000f, 800f, 1420f, 800f)]
    [InlineData(1280, 720, 90, false, 1080f, 1520f, 856.338f, 1520f)]
    [InlineData(1280, 720, 270, true, 600f, 1520f, 600f, 1065f)]
    [InlineData(720, 1280, 0, false, 1080f, 1520f, 856.338f, 1520f)]
    [InlineData(720, 1280, 90, true, 2000f, 800f, 1420f, 800f)]
    public void In_a_viewfinder_the_photo_block_shows_upright_centred_and_as_large_as_fits_whole(
        int sensorWidth, int sensorHeight, int angle, bool mirrored, float frameWidth, float frameHeight, float shownWidth, float shownHeight)
    {
        // The smaller of the two ratios decides, so that the block fits whole. Turned by 90° the
        // 426×240 block is 240×426; in 1080×1520 the ratios are 4.5 and 3.568, and 3.568 gives
        // 856.338×1520.
        using var world = new CameraWorld(settings: CameraWorld.Sensor(sensorWidth, sensorHeight, angle, mirrored));
        (CameraInputManager input, RawImage screen) = Viewfinder(world, new Vector2(frameWidth, frameHeight));
        CameraFeed? feed = null;

        input.Init(screen.SceneObject, ref feed);

        RectTransform quad = (RectTransform)screen.Transform;
        // The world rectangle includes turn and scale, and as the viewfinder lies at the origin, a
        // centred picture starts at minus half its size.
        AssertNear(new Rect(-shownWidth / 2f, -shownHeight / 2f, shownWidth, shownHeight), quad.WorldRect);
        Rect block = PhotoCrop.Block(sensorWidth, sensorHeight);
        // The texture rectangle is the block as fractions of the sensor, so the screen shows only
        // the part the photo will keep.
        Assert.Equal(new Rect(block.X / sensorWidth, block.Y / sensorHeight, block.Width / sensorWidth, block.Height / sensorHeight), screen.UvRect);
        Assert.Equal(((float)angle, mirrored), (Database.photoRot, Database.photoYMirrored));

        // The sensor's axes land where the upright picture has them: rows flipped when mirrored, then turned.
        Matrix4x4 shown = Matrix4x4.CreateScale(quad.LocalScale) * Matrix4x4.CreateFromQuaternion(quad.LocalRotation);
        // Directions only, hence the normalising; the size has been checked through the rectangle.
        AssertNear(Vector2.Normalize(Upright(Vector2.UnitX, angle, mirrored)), Vector2.Normalize(Shown(shown, Vector2.UnitX)));
        AssertNear(Vector2.Normalize(Upright(Vector2.UnitY, angle, mirrored)), Vector2.Normalize(Shown(shown, Vector2.UnitY)));
    }

    [Fact]
    public void A_viewfinder_of_another_shape_is_fitted_anew_when_the_camera_starts_again()
    {
        using var world = new CameraWorld(settings: CameraWorld.Sensor(1280, 720, 90));
        (CameraInputManager input, RawImage screen) = Viewfinder(world, new Vector2(1080f, 1520f));
        CameraFeed? feed = null;
        input.Init(screen.SceneObject, ref feed);

        // Narrowing the frame makes the width decide: 600 / 240 = 2.5, and 426 × 2.5 = 1065. Had
        // the first fit been kept, the picture would still be 856.338 wide.
        input._frame!.SizeDelta = new Vector2(600f, 1520f);
        input.Init(screen.SceneObject, ref feed);

        AssertNear(new Rect(-300f, -532.5f, 600f, 1065f), ((RectTransform)screen.Transform).WorldRect);
    }

    /// <summary>
    /// A sensor side of 2 has a third of less than one pixel, so the block is empty; the last two
    /// cases have a viewfinder without width or height. A fit would have to divide by zero or
    /// shrink the picture to nothing.
    /// </summary>
    public static TheoryData<int, int, float, float> EmptyViews() => new()
    {
        { 2, 720, 1080f, 1520f },
        { 1280, 2, 1080f, 1520f },
        { 1280, 720, 0f, 1520f },
        { 1280, 720, 1080f, 0f },
    };

    [Theory]
    [MemberData(nameof(EmptyViews))]
    public void An_empty_block_or_viewfinder_leaves_the_picture_at_its_size(int sensorWidth, int sensorHeight, float frameWidth, float frameHeight)
    {
        using var world = new CameraWorld(settings: CameraWorld.Sensor(sensorWidth, sensorHeight, 90));
        (CameraInputManager input, RawImage screen) = Viewfinder(world, new Vector2(frameWidth, frameHeight));
        using var capture = LogCapture.Begin();
        CameraFeed? feed = null;

        input.Init(screen.SceneObject, ref feed);

        Assert.True(feed!.IsPlaying);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        // The turn is still applied; only the scaling is left out.
        Assert.Equal(0f, TurnBetween(90f, screen.Transform.LocalRotationZ), 3);
        Assert.Contains("[Camera] The feed or the viewfinder is empty: the camera picture keeps its size.", capture.Messages);
    }

    public static TheoryData<string> NoView() => ["no main camera", "no renderer", "no width", "no height"];

    /// <summary>
    /// Covering the view needs both a main camera and a screen with an area. Without them Init
    /// still starts the feed, records the angle and turns the quad, but leaves its scale at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoView))]
    public void Without_a_main_camera_or_a_screen_the_feed_plays_turned_at_its_own_size(string missing)
    {
        using var world = new CameraWorld(
            missing == "no width" ? 0 : 1080, missing == "no height" ? 0 : 1920, orthographicSize: 5f, CameraWorld.Sensor(1280, 720, 90, mirrored: true));
        if (missing == "no main camera")
        {
            // The frame after the destroy lets the removal take effect before Init looks for a
            // main camera.
            world.Runtime.Destroy(world.MainCamera.SceneObject);
            world.Runtime.RunFrame();
        }
        else if (missing == "no renderer")
        {
            Services.Set<RenderSystem>(null);
        }

        using var capture = LogCapture.Begin();
        SceneObject quad = world.Quad();
        CameraFeed? feed = null;

        world.Scene.CreateObject("Input").AddComponent<CameraInputManager>().Init(quad, ref feed);

        Assert.True(feed!.IsPlaying);
        Assert.Equal((90f, true), (Database.photoRot, Database.photoYMirrored));
        Assert.Equal(0f, TurnBetween(90f, quad.Transform.LocalRotationZ), 3);
        Assert.Equal(Vector3.One, quad.Transform.LocalScale);
        Assert.Contains("[Camera] No main camera or no screen: the camera picture keeps its size.", capture.Messages);
    }

    [Fact]
    public void A_portrait_screen_asks_for_a_landscape_feed_and_the_virtual_camera_plays()
    {
        using var world = new CameraWorld(1080, 2340);
        using var capture = LogCapture.Begin();
        CameraFeed? feed = null;

        world.Scene.CreateObject("Input").AddComponent<CameraInputManager>().Init(world.Quad(), ref feed);

        Assert.NotNull(feed);
        // The screen's 1080×2340 is asked for with its sides swapped, the longer one as the width.
        Assert.Equal((2340, 1080, true), (feed.RequestedWidth, feed.RequestedHeight, feed.IsPlaying));
        // A listed device is logged as its name and whether it faces the front, with a space at
        // the end.
        Assert.Contains(capture.Lines, l => l.Message == world.Settings.virtualCameraName + " False ");
    }

    [Fact]
    public void The_last_back_camera_is_used_and_front_cameras_are_only_logged()
    {
        using var world = new CameraWorld();
        string name = world.Settings.virtualCameraName;
        using var capture = LogCapture.Begin();
        var created = new List<CameraFeed>();
        // The list has a back, a front and another back camera; the front one is logged but must
        // not end up as the feed.
        CameraInputManager input = world.Scene.CreateObject("Input").AddComponent<CameraInputManager>(i =>
            i.ListDevices = () => [new CameraDevice(name, false, true), new CameraDevice("Desk camera", true, false), new CameraDevice(name, false, true)]);
        CameraFeed? feed = null;
        SceneObject quad = world.Quad();

        input.Init(quad, ref feed);
        CameraFeed first = feed!;
        input.Init(quad, ref feed);

        Assert.NotSame(first, feed);
        Assert.True(feed!.IsPlaying);
        // The second Init replaces the feed it was given and frees the first, whose texture can no
        // longer be read.
        Assert.Throws<ObjectDisposedException>(() => first.Texture);
        // The first three lines come from the first Init, one per device in list order.
        Assert.Equal([name + " False ", "Desk camera True ", name + " False "], capture.Lines.Take(3).Select(l => l.Message));
        Assert.DoesNotContain(capture.Lines, l => l.Message.Contains("Unable", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_front_cameras_start_the_feed_held_before_or_report_that_none_was_found()
    {
        using var world = new CameraWorld();
        using var capture = LogCapture.Begin();
        CameraInputManager input = world.Scene.CreateObject("Input").AddComponent<CameraInputManager>();
        SceneObject quad = world.Quad();
        CameraFeed? held = null;
        input.Init(quad, ref held);
        // Stopped first, so that playing again at the end can only come from the next Init.
        held!.Stop();
        input.ListDevices = () => [new CameraDevice("Desk camera", true, false)];

        // With no back camera listed, a feed passed in is started again; a null one stays null.
        // The null case runs second, so its message is the last in the log.
        input.Init(quad, ref held);
        CameraFeed? none = null;
        input.Init(quad, ref none);

        Assert.True(held!.IsPlaying);
        Assert.Null(none);
        Assert.Equal("Unable to find cam", capture.Lines[^1].Message);
    }

    [Fact]
    public void A_released_feed_is_stopped_freed_and_no_longer_the_one_in_use()
    {
        using var world = new CameraWorld();
        CameraInputManager input = world.Scene.CreateObject("Input").AddComponent<CameraInputManager>();
        CameraFeed? feed = null;
        input.Init(world.Quad(), ref feed);
        CameraFeed used = feed!;
        // Asked before the release, as the texture cannot be read afterwards.
        Assert.True(input.IsFeedTexture(used.Texture));

        input.Release(ref feed);

        Assert.Null(feed);
        Assert.Throws<ObjectDisposedException>(() => used.Texture);
        // The freed feed's texture would throw, so another one serves to ask whether a feed is
        // still in use.
        using var still = new Texture(1, 1);
        Assert.False(input.IsFeedTexture(still));
    }

    [Fact]
    public void No_camera_at_all_leaves_the_feed_the_record_and_the_picture_alone()
    {
        using var world = new CameraWorld(settings: new CameraSettings { virtualCameraEnabled = false });
        using var capture = LogCapture.Begin();
        SceneObject quad = world.Quad();
        // A value Init would overwrite if it found a camera, so finding 45 again shows that the
        // record was left alone.
        Database.photoRot = 45f;
        CameraFeed? feed = null;

        world.Scene.CreateObject("Input").AddComponent<CameraInputManager>().Init(quad, ref feed);

        Assert.Null(feed);
        Assert.Equal((45f, Vector3.One, "No camera"), (Database.photoRot, quad.Transform.LocalScale, capture.Lines[^1].Message));
    }

    /// <summary>A viewfinder of <paramref name="size"/> at the world's origin with the 1×1 screen centred in it.</summary>
    private static (CameraInputManager Input, RawImage Screen) Viewfinder(CameraWorld world, Vector2 size)
    {
        var frame = new RectTransform { SizeDelta = size };
        SceneObject finder = world.Scene.CreateObject("Viewfinder", null, frame);
        // The screen is 1×1, so the scale Init gives it is its shown size in units.
        RawImage screen = finder.CreateChild("Screen", new RectTransform { SizeDelta = Vector2.One }).AddComponent<RawImage>();
        return (world.Scene.CreateObject("Input").AddComponent<CameraInputManager>(i => i._frame = frame), screen);
    }

    /// <summary>
    /// The tolerance is a fixed 0.01 units, as the expected sizes are rounded, such as 608.4507.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes a point of the quad through the matrix and drops the depth, which a turn about z
    /// leaves at 0.
    /// </summary>
    private static Vector2 Shown(Matrix4x4 m, Vector2 local)
    {
        Vector3 p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A centred sensor offset as the upright picture has it: rows flipped, then turned clockwise.</summary>
    private static Vector2 Upright(Vector2 p, int angle, bool mirrored)
    {
        if (mirrored)
        {
            p.Y = -p.Y;
        }

        for (int turn = 0; turn < angle / 90; turn++)
        {
            // A quarter turn clockwise with y pointing up: (1, 0), the right, becomes (0, -1), the
            // bottom. An angle of 270 does this three times. The flip has to come first, since
            // flipping after a quarter turn would mirror the other sensor axis.
            p = new Vector2(p.Y, -p.X);
        }

        return p;
    }

    /// <summary>The smallest turn, in degrees, from one angle to the other (270 and -90 are the same turn).</summary>
    private static float TurnBetween(float a, float b) => MathF.Abs((((b - a) % 360f) + 540f) % 360f - 180f);

    /// <summary>
    /// The tolerance grows with the expected length but stays at 0.001 up to length 1; for a length
    /// of 5 it is 0.005.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
