/*
 * Drives the raylib backend, input source and window through one real window and checks what comes
 * back: pixels, key events, sizes and exceptions. Most drawing tests go through Frame, which opens
 * the window target, clears it to navy, runs the test's draws and captures before the target ends;
 * AssertPixel then compares single pixels, counted from the bottom left. Quad supplies the
 * geometry. The input tests send events with X11TestWindow as a second client of the display, and
 * Pump or Hold turn them into InputState. The window belongs to the fixture and outlives a test,
 * so a test that resizes or closes it has to put it back.
 */
using System.Numerics;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Raylib;
using Kestrane.Engine.UI.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>The real backend in a real window (under Xvfb with Mesa), checked by reading the pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibBackendTests(WindowFixture fixture)
{
    /// <summary>
    /// Bytes 32, 64, 96: three different channels, so a swapped channel order or a missing clear
    /// shows up in AssertPixel.
    /// </summary>
    private static readonly Color4 navy = Color4.FromHex("#204060");
    private static readonly Color4 red = Color4.FromHex("#FF0000");

    /// <summary>
    /// Looked up through the fixture on each use, so that after Reopen it is the new window's
    /// backend and not the disposed one's.
    /// </summary>
    private RaylibRenderBackend Backend => fixture.Window!.Backend;

    [WindowFact]
    public void A_frame_clears_fills_and_blends_with_row_zero_at_the_bottom()
    {
        // These sizes are the base for the hard-coded coordinates below: a surface 450 wide and
        // 800 high, with one surface pixel per unit.
        Assert.Equal((RaylibWindow.MinWidth, RaylibWindow.MinHeight), (Backend.SurfaceWidth, Backend.SurfaceHeight));
        Assert.Equal(1f, Backend.DpiScale);

        Backend.BeginTarget(null);
        Backend.Clear(navy);
        Backend.DrawTriangles(Quad(10, 10, 50, 30, red), null);
        // Overlaps the red quad for x from 30 to 50 and lies on bare navy from 50 to 70. Half
        // white over red gives 255, 127.5, 127.5, hence (255, 128, 128) at x 40. Over navy, red is
        // 32 × 0.5 + 127.5 = 143.5, and the other channels follow the same way, hence (144, 160,
        // 176) at x 60.
        Backend.DrawTriangles(Quad(30, 10, 70, 30, Color4.White.WithAlpha(0.5f)), null);
        // Covers the top ten rows of an 800-row surface. With rows counted from the top it would
        // land at the bottom, and the checks at y 795 and y 5 would both fail.
        Backend.DrawTriangles(Quad(0, 790, 20, 800, Color4.White), null);
        // Wound the other way round: drawn all the same (no face is culled).
        Backend.DrawTriangles([new(new Vector2(100f, 100f), Vector2.Zero, red), new(new Vector2(100f, 140f), Vector2.Zero, red), new(new Vector2(140f, 100f), Vector2.Zero, red)], null);
        using Texture shot = Backend.CaptureSurface();
        // The capture is taken before this call, while the window's frame is still the current
        // target.
        Backend.EndTarget();

        Assert.Equal((450, 800), (shot.Width, shot.Height));
        AssertPixel(navy, shot, 5, 5);
        AssertPixel(red, shot, 20, 20);
        AssertPixel(Color4.FromBytes(255, 128, 128), shot, 40, 20);
        AssertPixel(Color4.FromBytes(144, 160, 176), shot, 60, 20);
        AssertPixel(navy, shot, 75, 20);
        AssertPixel(Color4.White, shot, 10, 795);
        AssertPixel(navy, shot, 10, 785);
        AssertPixel(navy, shot, 25, 795);
        // Five pixels in from the right angle along both legs, each 40 long, so well inside the
        // triangle whose winding is opposite to Quad's.
        AssertPixel(red, shot, 105, 105);
    }

    [WindowFact]
    public void A_clip_limits_drawing_until_it_is_lifted_and_the_frame_ends_lifts_it_too()
    {
        Backend.BeginTarget(null);
        Backend.Clear(navy);
        // Lets through x 100 to 119 and y 100 to 109. The checks below take the corner pixels just
        // inside, such as (119, 109), and the neighbours just outside on all four sides.
        Backend.SetClip(new Rect(100f, 100f, 20f, 10f));
        Backend.DrawTriangles(Quad(0, 0, 200, 200, red), null);
        // A negative width must clip everything away rather than be ignored or turned round: the
        // quad drawn under it covers (300, 300), which has to stay navy.
        Backend.SetClip(new Rect(300f, 300f, -5f, 10f));
        Backend.DrawTriangles(Quad(250, 250, 350, 350, red), null);
        Backend.SetClip(null);
        Backend.DrawTriangles(Quad(400, 400, 410, 410, Color4.White), null);
        // Left in force on purpose when the frame ends. The next frame sets no clip and draws at
        // (400, 400), far outside this one pixel, so its white square appears only if EndTarget
        // lifted the clip.
        Backend.SetClip(new Rect(0f, 0f, 1f, 1f));
        using Texture clipped = Backend.CaptureSurface();
        Backend.EndTarget();

        AssertPixel(red, clipped, 105, 105);
        AssertPixel(red, clipped, 119, 109);
        AssertPixel(navy, clipped, 99, 105);
        AssertPixel(navy, clipped, 120, 105);
        AssertPixel(navy, clipped, 105, 110);
        AssertPixel(navy, clipped, 105, 99);
        AssertPixel(navy, clipped, 300, 300);
        AssertPixel(Color4.White, clipped, 405, 405);

        Backend.BeginTarget(null);
        Backend.Clear(navy);
        Backend.DrawTriangles(Quad(400, 400, 410, 410, Color4.White), null);
        using Texture next = Backend.CaptureSurface();
        Backend.EndTarget();
        AssertPixel(Color4.White, next, 405, 405);
    }

    [WindowFact]
    public void A_draw_larger_than_one_batch_draws_every_triangle()
    {
        // 900 one-pixel quads: 5,400 vertices, several of the backend's chunks.
        var vertices = new List<DrawVertex>();
        for (int i = 0; i < 900; i++)
        {
            // Fills three rows of 300 pixels: i = 0 is (0, 200), i = 450 is (150, 201), i = 899 is
            // (299, 202). The red byte is the row index times 100, so a lost or repeated chunk
            // shows as navy or as the wrong row's colour.
            int x = i % 300, y = 200 + (i / 300);
            vertices.AddRange(Quad(x, y, x + 1, y + 1, Color4.FromBytes((byte)(i / 300 * 100), 255, 0)));
        }

        Backend.BeginTarget(null);
        Backend.Clear(navy);
        Backend.DrawTriangles(vertices.ToArray(), null);
        using Texture shot = Backend.CaptureSurface();
        Backend.EndTarget();

        AssertPixel(Color4.FromBytes(0, 255, 0), shot, 0, 200);
        AssertPixel(Color4.FromBytes(100, 255, 0), shot, 150, 201);
        AssertPixel(Color4.FromBytes(200, 255, 0), shot, 299, 202);
        // One pixel past the end of the last row, and below it one row above the last: nothing may
        // spill beyond the 900 quads.
        AssertPixel(navy, shot, 300, 202);
        AssertPixel(navy, shot, 10, 203);
    }

    [WindowFact]
    public void Textures_are_drawn_sharp_or_smooth_and_uploaded_again_only_after_apply()
    {
        // Two texels stretched over 100 pixels meet at x 50. Unsmoothed, x 45 is still pure black
        // and x 55 already pure white.
        using var sharp = new Texture(2, 1) { Smooth = false };
        sharp.SetPixel(0, 0, Color4.Black);
        sharp.SetPixel(1, 0, Color4.White);
        sharp.Apply();
        using var smooth = new Texture(2, 1);
        smooth.SetPixel(0, 0, Color4.Black);
        smooth.SetPixel(1, 0, Color4.White);
        smooth.Apply();

        using (Texture shot = Frame(() =>
        {
            Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.White), sharp);
            Backend.DrawTriangles(Quad(0, 320, 100, 330, Color4.White), smooth);
        }))
        {
            AssertPixel(Color4.Black, shot, 45, 305);
            AssertPixel(Color4.White, shot, 55, 305);
            // Smoothing blends between the texel centres, which fall at x 25 and x 75. Pixel 45 is
            // about 41% of the way, near byte 105, and pixel 55 about 61%, near 156; the wide
            // range leaves room for differences in filtering.
            Assert.InRange(shot.GetPixel(45, 325).RByte, 60, 190);
            Assert.InRange(shot.GetPixel(55, 325).RByte, 60, 190);
            // Left of the first texel centre there is nothing to blend with as long as the texture
            // is clamped at its edges; a repeating texture would mix in white from the far side
            // here.
            AssertPixel(Color4.Black, shot, 10, 325);
            AssertPixel(Color4.White, shot, 90, 325);
        }

        // Written but not applied: the GPU keeps the picture it has. Applied: the new one shows.
        sharp.SetPixel(0, 0, red);
        using (Texture shot = Frame(() => Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.White), sharp)))
        {
            AssertPixel(Color4.Black, shot, 45, 305);
        }

        sharp.Apply();
        using (Texture shot = Frame(() => Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.White), sharp)))
        {
            AssertPixel(red, shot, 45, 305);
        }

        // A new size needs a new GPU picture: wider, then taller.
        foreach ((int width, int height) in new[] { (4, 1), (4, 2) })
        {
            // Four texels over 100 pixels are 25 pixels each, so x 10, 45 and 90 read texels 0, 1
            // and 3. With height 2 each row covers five pixels: y 301 reads row 0 and y 309 row 1.
            // With height 1 both rows are the same one, and the later SetPixel calls simply hit
            // row 0.
            sharp.Resize(width, height);
            sharp.Fill(Color4.FromHex("#00FF00"));
            sharp.SetPixel(3, 0, navy);
            sharp.SetPixel(3, height - 1, navy);
            sharp.SetPixel(0, height - 1, red);
            sharp.Apply();
            using Texture shot = Frame(() => Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.FromHex("#FFFF00")), sharp));
            AssertPixel(Color4.FromHex("#00FF00"), shot, 45, 301);
            // The vertex colour multiplies the texel: yellow (255, 255, 0) times navy (32, 64, 96)
            // leaves (32, 64, 0). Green and red pass through yellow unchanged.
            AssertPixel(Color4.FromHex("#204000"), shot, 90, 301);
            AssertPixel(red, shot, 10, 309);
        }
    }

    [WindowFact]
    public void A_picture_that_asks_for_it_keeps_only_its_gpu_copy_after_the_first_draw_and_others_keep_their_pixels()
    {
        using var picture = new Texture(2, 1) { Smooth = false, ReleasePixelsOnUpload = true };
        picture.SetPixel(0, 0, red);
        picture.SetPixel(1, 0, Color4.White);
        picture.Apply();
        using var kept = new Texture(1, 1);
        kept.Fill(red);
        kept.Apply();

        // Apply alone does not give the pixels up; they are still readable until a draw uploads
        // them.
        Assert.Equal(red, picture.GetPixel(0, 0));
        // The first pass uploads and releases; the second has to draw from the GPU copy alone, as
        // there are no pixels left to upload.
        for (int frame = 0; frame < 2; frame++)
        {
            using Texture shot = Frame(() =>
            {
                Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.White), picture);
                Backend.DrawTriangles(Quad(0, 320, 100, 330, Color4.White), kept);
            });
            AssertPixel(red, shot, 45, 305);
            AssertPixel(Color4.White, shot, 55, 305);
            Assert.True(picture.PixelsReleased);
            Assert.Equal((2, 1), (picture.Width, picture.Height));
            // Released pixels throw instead of reading as blank, while the size stays known, as
            // layout and drawing still need it.
            Assert.Throws<InvalidOperationException>(() => picture.Pixels.Length);
            Assert.Throws<InvalidOperationException>(() => picture.GetPixel(0, 0));
            Assert.False(kept.PixelsReleased);
            Assert.Equal(red, kept.GetPixel(0, 0));
        }

        // A new size brings pixels of its own, and the next upload drops them again.
        picture.Resize(1, 1);
        picture.Fill(navy);
        picture.Apply();
        Assert.False(picture.PixelsReleased);
        using (Texture shot = Frame(() => Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.White), picture)))
        {
            AssertPixel(navy, shot, 45, 305);
        }

        Assert.True(picture.PixelsReleased);
    }

    [WindowFact]
    public void A_texture_changed_in_the_middle_of_a_frame_leaves_what_was_drawn_with_it_before_as_it_was()
    {
        // The same size writes over the GPU copy; a taller one (a font's atlas growing) makes a new copy.
        foreach ((int width, int height) in new[] { (2, 1), (2, 4) })
        {
            // Starts at 2×1 in both rounds, so the Resize inside the frame keeps the size in the
            // first and grows the height in the second.
            using var texture = new Texture(2, 1) { Smooth = false };
            texture.Fill(red);
            texture.Apply();

            using Texture shot = Frame(() =>
            {
                // This draw must reach the GPU, or keep its own copy of the picture, before the
                // texture changes. If it were still waiting in a batch, it would be drawn with the
                // navy pixels written below.
                Backend.DrawTriangles(Quad(0, 300, 100, 310, Color4.White), texture);
                texture.Resize(width, height);
                texture.Fill(navy);
                texture.Apply();
                Backend.DrawTriangles(Quad(0, 320, 100, 330, Color4.White), texture);
            });

            AssertPixel(red, shot, 50, 305);
            AssertPixel(navy, shot, 50, 325);
        }
    }

    [WindowFact]
    public void A_render_texture_is_drawn_into_and_read_back_bottom_row_first()
    {
        using var target = new RenderTexture(64, 32);
        using var readBack = new Texture(1, 1);
        Frame(() => { }).Dispose();
        // The second round draws white where the first drew red, and reads into a texture that
        // already has the right size, so a stale read-back cannot pass.
        for (int round = 0; round < 2; round++)
        {
            Backend.BeginTarget(target);
            Backend.Clear(Color4.Clear);
            Backend.DrawTriangles(Quad(0, 0, 16, 8, round == 0 ? red : Color4.White), null);
            // A clip still in force when the target ends applies to what was drawn under it, and no further.
            Backend.SetClip(new Rect(40f, 0f, 10f, 10f));
            // Spans x 30 to 64 but is clipped to x 40 to 50 and y 0 to 10: (45, 5) turns red,
            // while (35, 5) and (45, 15) stay clear. In the second round the clear and the first
            // quad must not be cut by this clip.
            Backend.DrawTriangles(Quad(30, 0, 64, 32, red), null);
            Backend.EndTarget();
            // Taken just before the read, so that the comparison below sees only the change
            // ReadPixels makes.
            int version = readBack.Version;

            Backend.ReadPixels(target, readBack);

            Assert.Equal((64, 32), (readBack.Width, readBack.Height));
            Assert.True(readBack.Version > version, "the read-back marks the pixels changed");
            Assert.Equal(round == 0 ? red : Color4.White, readBack.GetPixel(4, 4));
            // The quad fills rows 0 to 7. Read back upside down it would sit in rows 24 to 31,
            // where this pixel lies.
            Assert.Equal(Color4.Clear, readBack.GetPixel(4, 28));
            Assert.Equal(Color4.Clear, readBack.GetPixel(20, 4));
            Assert.Equal(red, readBack.GetPixel(45, 5));
            Assert.Equal(Color4.Clear, readBack.GetPixel(35, 5));
            Assert.Equal(Color4.Clear, readBack.GetPixel(45, 15));
        }

        // A colour buffer and no depth buffer, which 2D drawing never tests (at the report's size it would be 8 MB).
        RenderTexture2D frameBuffer = Assert.IsType<RaylibGpuTarget>(target.GpuCopy).Target;
        Assert.NotEqual(0u, frameBuffer.Id);
        Assert.Equal(0u, frameBuffer.Depth.Id);

        // Ended without a read-back after it, a target still hands drawing back to the window.
        Backend.BeginTarget(target);
        Backend.DrawTriangles(Quad(0, 0, 64, 32, red), null);
        Backend.EndTarget();

        // The window is drawn into again, not the target.
        using (Texture window = Frame(() => Backend.DrawTriangles(Quad(0, 0, 450, 800, Color4.White), null)))
        {
            Assert.Equal((450, 800), (window.Width, window.Height));
            AssertPixel(Color4.White, window, 200, 400);
        }

        // Disposed early to test the refusal; the using declaration disposes it a second time at
        // the end, which therefore has to be harmless.
        target.Dispose();
        Assert.Throws<ObjectDisposedException>(() => Backend.BeginTarget(target));
        Assert.Throws<ArgumentNullException>(() => Backend.ReadPixels(null!, readBack));
        Assert.Throws<ArgumentNullException>(() => Backend.ReadPixels(new RenderTexture(1, 1), null!));
    }

    [WindowFact]
    public void The_renderer_draws_a_scene_through_the_window_and_a_screenshot_saves_it()
    {
        var runtime = new Kestrane.Engine.Core.Runtime(new Kestrane.Engine.Core.FixedFrameClock(0.05f));
        var renderer = new RenderSystem(Backend) { ClearColor = navy };
        runtime.AddSystem(renderer);
        string folder = Path.Combine(Path.GetTempPath(), "kestrane-backend-tests", "shots");
        string path = Path.Combine(folder, "frame.png");
        // Removing the folder means the file decoded below must come from this run, and that
        // Capture has to create the folder itself.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Screenshot.Capture(runtime, renderer, path);

        using Texture saved = TextureCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((450, 800), (saved.Width, saved.Height));
        // The scene is empty, so the renderer's clear colour is what the file holds at its centre.
        AssertPixel(navy, saved, 200, 400);
    }

    [WindowFact]
    public void The_pointer_is_read_in_surface_pixels_from_the_bottom_and_the_clipboard_round_trips()
    {
        RaylibInputSource input = fixture.Window!.Input;
        using var user = new X11TestWindow(fixture.Title);

        // Keys an earlier test pressed in this window may still be queued: they are read and dropped first.
        RL.PollInputEvents();
        input.Poll(new InputState());
        var state = new InputState();

        // X11 counts y from the top. On the 800-row surface, 200 from the top becomes 800 − 200 =
        // 600 from the bottom.
        user.Move(100, 200);
        RL.PollInputEvents();
        input.Poll(state);

        Assert.Equal(new Vector2(100f, 600f), state.PointerPosition);
        Assert.False(state.PointerDown);
        Assert.Equal(Vector2.Zero, state.Wheel);
        Assert.Empty(state.Keys);
        Assert.Empty(state.Characters);

        input.SetText("Ölçü 12 ✓");
        Assert.Equal("Ölçü 12 ✓", input.GetText());
        // Null is accepted as text and reads back as the empty string.
        input.SetText(null!);
        Assert.Equal(string.Empty, input.GetText());
        Assert.Throws<ArgumentNullException>(() => input.Poll(null!));
    }

    [WindowFact]
    public void Keys_typed_characters_buttons_and_the_wheel_reach_the_interface_as_a_user_sends_them()
    {
        RaylibInputSource input = fixture.Window!.Input;
        using var user = new X11TestWindow(fixture.Title);

        // Keys an earlier test pressed in this window may still be queued: they are read and dropped first.
        RL.PollInputEvents();
        input.Poll(new InputState());
        var state = new InputState();
        Pump(input, state);
        // Poll adds to these lists, which is how one state can gather the events of many frames
        // for the comparison below; emptying them here sets the starting point.
        state.Keys.Clear();
        state.Characters.Clear();

        user.Tap("a");
        Pump(input, state);
        Hold(user, input, state, "Control_L", "c");
        Hold(user, input, state, "Shift_L", "Tab");
        // Held around the whole Hold call, so the V arrives with Shift and Control together. The
        // right-hand modifiers are used here and the left-hand ones above, so both sides are
        // covered.
        user.Key("Shift_R", down: true);
        Hold(user, input, state, "Control_R", "v");
        user.Key("Shift_R", down: false);
        // The keypad's Enter must arrive as the plain Enter key. F5, sent next, is missing from
        // the expected list: a key the interface does not know is dropped.
        user.Tap("KP_Enter");
        user.Tap("F5");
        user.Tap("Escape");
        user.Tap("Delete");
        Pump(input, state);
        // Held down: the system's key repeat sends the press again, and the interface gets it again.
        user.Key("Left", down: true);
        Pump(input, state);
        user.Key("Left", down: true);
        Pump(input, state);
        user.Key("Left", down: false);
        Pump(input, state);

        Assert.Equal(
            [
                new KeyEvent(KeyCode.A), new KeyEvent(KeyCode.C, Control: true), new KeyEvent(KeyCode.Tab, Shift: true),
                new KeyEvent(KeyCode.V, Shift: true, Control: true), new KeyEvent(KeyCode.Enter), new KeyEvent(KeyCode.Escape),
                new KeyEvent(KeyCode.Delete), new KeyEvent(KeyCode.Left), new KeyEvent(KeyCode.Left),
            ],
            state.Keys);
        // Of the keys tapped, only the plain letter yields text; C and V with Control held must
        // not.
        Assert.Equal(['a'], state.Characters);
        Assert.False(fixture.Window.ShouldClose, "Escape is the interface's key, not the window's close key");

        user.Button(X11TestWindow.Left, down: true);
        Pump(input, state);
        Assert.True(state.PointerDown);
        user.Button(X11TestWindow.Left, down: false);
        Pump(input, state);
        Assert.False(state.PointerDown);
        // Polled once rather than pumped: raylib reports wheel movement for the latest round of
        // events only, so further rounds would lose it before the check.
        user.Button(X11TestWindow.WheelUp, down: true);
        user.Button(X11TestWindow.WheelUp, down: false);
        RL.PollInputEvents();
        input.Poll(state);
        Assert.Equal(new Vector2(0f, 1f), state.Wheel);
    }

    [WindowFact]
    public void The_window_is_open_resizable_down_to_its_minimum_and_resizes()
    {
        RaylibWindow window = fixture.Window!;
        Assert.True(RaylibWindow.DisplayAvailable);
        Assert.False(window.ShouldClose);
        Assert.True(RL.IsWindowReady());
        Assert.True(RL.IsWindowState(Raylib_cs.ConfigFlags.ResizableWindow));
        Assert.True(RL.IsWindowState(Raylib_cs.ConfigFlags.HighDpiWindow));
        using (var x = new X11TestWindow(fixture.Title))
        {
            Assert.Equal((RaylibWindow.MinWidth, RaylibWindow.MinHeight), x.MinimumSize());
        }

        window.Resize(500, 900);
        // The window system applies a resize some time after the request, so empty frames are run
        // until the new width shows. The limit of 100 keeps a resize that never arrives from
        // hanging the test; the assertion then fails instead.
        for (int frame = 0; frame < 100 && Backend.SurfaceWidth != 500; frame++)
        {
            Backend.BeginTarget(null);
            Backend.EndTarget();
        }

        try
        {
            Assert.Equal((500, 900), (Backend.SurfaceWidth, Backend.SurfaceHeight));
        }
        finally
        {
            // Runs even when the assertion fails, because the other tests in this window rely on
            // the 450×800 surface, and waits again until the size has really changed back.
            window.Resize(RaylibWindow.MinWidth, RaylibWindow.MinHeight);
            for (int frame = 0; frame < 100 && Backend.SurfaceWidth != RaylibWindow.MinWidth; frame++)
            {
                Backend.BeginTarget(null);
                Backend.EndTarget();
            }
        }
    }

    /// <summary>A few frames of polling, as the interface would between a user's key presses.</summary>
    private static void Pump(RaylibInputSource input, InputState state)
    {
        // Several rounds, since an event sent by the other X client may not have arrived by the
        // first.
        for (int frame = 0; frame < 3; frame++)
        {
            RL.PollInputEvents();
            input.Poll(state);
        }
    }

    /// <summary>Taps <paramref name="key"/> while <paramref name="modifier"/> is held over several frames.</summary>
    private static void Hold(X11TestWindow user, RaylibInputSource input, InputState state, string modifier, string key)
    {
        // The modifier is pumped through before the key is tapped, and released only after the key
        // has been read. Sent all at once, its release could be seen before the key's flags are
        // worked out.
        user.Key(modifier, down: true);
        Pump(input, state);
        user.Tap(key);
        Pump(input, state);
        user.Key(modifier, down: false);
        Pump(input, state);
    }

    [WindowFact]
    public void A_read_back_refuses_a_buffer_too_small_for_the_picture()
    {
        // RGBA takes four bytes a pixel, so 4 × 2 needs 32. One byte less is refused, the exact
        // size passes, and so does a larger buffer.
        ArgumentException e = Assert.Throws<ArgumentException>(() => GlReadBack.Read(4, 2, new byte[31]));

        Assert.StartsWith("31 bytes cannot hold 4×2 RGBA pixels.", e.Message);
        GlReadBack.Read(4, 2, new byte[32]);
        GlReadBack.Read(4, 2, new byte[40]);
    }

    [WindowFact]
    public void A_closed_window_can_be_opened_again()
    {
        // A connection of our own keeps a virtual display from resetting when the window, its last client, closes.
        using var keepAlive = new X11TestWindow(fixture.Title);
        // Disposed twice in this test, here and after the check: the second call must do nothing.
        fixture.Window!.Dispose();
        Assert.False(RL.IsWindowReady());
        fixture.Window.Dispose();

        fixture.Reopen();

        Assert.True(RL.IsWindowReady());
        // The window is read from the fixture again, as Reopen has replaced the closed one.
        Assert.Equal(RaylibWindow.MinWidth, fixture.Window!.Backend.SurfaceWidth);
        using var user = new X11TestWindow(fixture.Title);
        user.Tap("Escape");
        RL.PollInputEvents();
        Assert.False(fixture.Window.ShouldClose, "Escape is the interface's key, not the window's close key");
    }

    /// <summary>
    /// Draws one window frame on navy and returns its picture, which the caller must dispose. The
    /// draw runs between BeginTarget and the capture, so it must not begin or end a target itself.
    /// </summary>
    private Texture Frame(Action draw)
    {
        Backend.BeginTarget(null);
        Backend.Clear(navy);
        draw();
        Texture shot = Backend.CaptureSurface();
        Backend.EndTarget();
        return shot;
    }

    /// <summary>
    /// Two triangles sharing the diagonal from (x0, y0) to (x1, y1), six vertices in all. Texture
    /// coordinates run from 0 at the left and bottom to 1 at the right and top, so row 0 of a
    /// texture is drawn at the bottom.
    /// </summary>
    private static DrawVertex[] Quad(float x0, float y0, float x1, float y1, Color4 color) =>
    [
        new(new Vector2(x0, y0), new Vector2(0f, 0f), color),
        new(new Vector2(x1, y0), new Vector2(1f, 0f), color),
        new(new Vector2(x1, y1), new Vector2(1f, 1f), color),
        new(new Vector2(x0, y0), new Vector2(0f, 0f), color),
        new(new Vector2(x1, y1), new Vector2(1f, 1f), color),
        new(new Vector2(x0, y1), new Vector2(0f, 1f), color),
    ];

    /// <summary>
    /// Allows each channel to be off by 2, for the rounding of blends such as 127.5. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertPixel(Color4 expected, Texture shot, int x, int y)
    {
        Color4 actual = shot.GetPixel(x, y);
        bool close = Math.Abs(actual.RByte - expected.RByte) <= 2 && Math.Abs(actual.GByte - expected.GByte) <= 2 &&
            Math.Abs(actual.BByte - expected.BByte) <= 2;
        Assert.True(close, $"pixel ({x}, {y}) is #{actual.RByte:X2}{actual.GByte:X2}{actual.BByte:X2}, expected #{expected.RByte:X2}{expected.GByte:X2}{expected.BByte:X2}");
    }
}
