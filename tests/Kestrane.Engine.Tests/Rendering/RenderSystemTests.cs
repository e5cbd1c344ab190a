/*
 * Checks the exact order of calls the renderer makes to its backend when a frame runs or a single
 * camera is rendered. The constructor, which xUnit runs anew for each test, puts a UI system and
 * the renderer on one runtime and loads an empty scene. A test fills that scene through the Add
 * helpers, calls RunFrame or RenderCamera, and compares Sequence with a written-out list. Sequence
 * matches draw calls to the backend's Draws by position, so a test that clears one list midway
 * must clear the other too.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.Rendering;

/// <summary>What the renderer hands the backend, in order: each draw named by its colour's red byte ("draw r10").</summary>
public sealed class RenderSystemTests
{
    private readonly Runtime _runtime = new(new FixedFrameClock(0.05f));
    /// <summary>
    /// The 200 by 100 window is behind several expected numbers below, such as the captured
    /// picture's size and the 100 by 50 overlay at a pixel density of 2.
    /// </summary>
    private readonly RecordingBackend _backend = new(200, 100);
    private readonly RenderSystem _renderer;
    private readonly Scene _scene;

    public RenderSystemTests()
    {
        _runtime.AddSystem(new UiSystem(_backend, new ManualInputSource()));
        // Appears as "clear EE" when the first window camera does not clear, or when no camera
        // draws to the window.
        _renderer = new RenderSystem(_backend) { ClearColor = Color4.FromBytes(0xEE, 0xEE, 0xEE) };
        _runtime.AddSystem(_renderer);
        _runtime.Scenes.Register("Render", _ => { });
        _scene = _runtime.Scenes.Load("Render")!;
    }

    [Fact]
    public void A_frame_draws_each_window_camera_by_depth_with_its_canvases_then_the_overlays_by_sort_order()
    {
        // Near is created first but has the higher depth, so drawing in creation order would fail
        // the test.
        Camera near = AddCamera("Near", depth: 1, clear: 0x11);
        Camera far = AddCamera("Far", depth: 0, clear: 0x22);
        // Far draws first without clearing, so the window gets the renderer's EE instead of 22.
        far.ClearsTarget = false;
        // This camera and the next two must stay out of the window. Their depths are the lowest,
        // so one kept by mistake would come first in the sequence.
        AddCamera("Off", depth: -1, clear: 0x33).SceneObject.SetActive(false);
        AddCamera("Disabled", depth: -9, clear: 0x34).Enabled = false;
        using var target = new RenderTexture(64, 32);
        AddCamera("Report", depth: -3, clear: 0x44).TargetTexture = target;
        AddMesh(_scene.CreateObject("World"), red: 10);
        // A renderer with no MeshFilter adds no draw and must not stop the frame.
        _scene.CreateObject("NoMesh").AddComponent<MeshRenderer>();
        SceneObject hidden = _scene.CreateObject("Hidden");
        AddMesh(hidden, red: 11);
        hidden.SetActive(false);
        SceneObject worldParent = _scene.CreateObject("WorldParent");
        AddMesh(worldParent.CreateChild("WorldChild"), red: 12);
        SceneObject top = AddCanvas("Top", sortOrder: 2);
        AddImage(top, red: 20);
        AddImage(top, red: 23).GetComponent<Image>()!.Enabled = false;
        AddImage(AddCanvas("Bottom", sortOrder: 1), red: 21);
        AddImage(AddCanvas("AlsoBottom", sortOrder: 1), red: 22);
        // Sort orders 0 and -5 are below those of the overlays, yet these two canvases are drawn
        // inside their own camera's pass, ahead of the overlays.
        AddImage(AddCanvas("OnFar", sortOrder: 0, far), red: 30);
        AddImage(AddCanvas("OnNear", sortOrder: -5, near), red: 31);

        _runtime.RunFrame();
        List<string> first = Sequence();
        // Calls and Draws are emptied together so that Sequence pairs the second frame's draws
        // from index 0. The repeat shows that a frame leaves nothing behind that changes the next
        // one.
        _backend.Calls.Clear();
        _backend.Draws.Clear();
        _runtime.RunFrame();

        // Far (depth 0) draws the two visible meshes and its canvas, then Near (depth 1) clears to
        // 11 and draws the same meshes again with its own canvas. The overlays follow: 21 and 22
        // share sort order 1 and keep creation order, and 20 has sort order 2.
        Assert.Equal(
            [
                "begin window", "clear EE", "draw r10", "draw r12", "draw r30",
                "clear 11", "draw r10", "draw r12", "draw r31",
                "draw r21", "draw r22", "draw r20", "end",
            ],
            first);
        Assert.Equal(first, Sequence());
    }

    [Fact]
    public void Without_a_window_camera_the_window_is_cleared_once_to_the_clear_colour()
    {
        using var target = new RenderTexture(64, 32);
        // A camera with a target texture does not count as a window camera, so its 44 must not
        // appear and the renderer clears the window itself.
        AddCamera("Report", depth: 0, clear: 0x44).TargetTexture = target;
        AddImage(AddCanvas("Overlay", sortOrder: 0), red: 20);

        _runtime.RunFrame();

        Assert.Equal(["begin window", "clear EE", "draw r20", "end"], Sequence());
    }

    [Fact]
    public void Cameras_of_equal_depth_draw_in_hierarchy_order()
    {
        // Depth 0 gives B, D and depth 1 gives A, C. The sort must therefore be stable, or cameras
        // of equal depth could swap.
        AddCamera("A", depth: 1, clear: 0x0A);
        AddCamera("B", depth: 0, clear: 0x0B);
        AddCamera("C", depth: 1, clear: 0x0C);
        AddCamera("D", depth: 0, clear: 0x0D);

        _runtime.RunFrame();

        Assert.Equal(["begin window", "clear 0B", "clear 0D", "clear 0A", "clear 0C", "end"], Sequence());
    }

    [Fact]
    public void Canvas_groups_multiply_the_alpha_of_their_subtree_only()
    {
        SceneObject canvas = AddCanvas("Overlay", sortOrder: 0);
        SceneObject outer = AddImage(canvas, red: 1);
        outer.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        SceneObject inner = AddImage(outer, red: 2);
        inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.4f);
        AddImage(inner, red: 3);
        SceneObject off = AddImage(outer, red: 4);
        off.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0.1f;
            g.Enabled = false;
        });
        AddImage(canvas, red: 5);

        _runtime.RunFrame();

        // Outer gives 0.5, inner 0.5 × 0.4 = 0.2, and its child without a group inherits 0.2. The
        // disabled 0.1 group is ignored, leaving 0.5, and the sibling outside the groups stays at
        // 1. Rounding hides float error in the products.
        Assert.Equal([0.5f, 0.2f, 0.2f, 0.5f, 1f], _backend.Draws.Select(d => MathF.Round(d.Vertices[0].Color.A, 3)));
        // The factor must be back at 1 after the frame, or it would dim whatever is drawn next.
        Assert.Equal(1f, _renderer.Context.Alpha);
    }

    [Fact]
    public void A_transparent_group_skips_its_whole_subtree()
    {
        SceneObject canvas = AddCanvas("Overlay", sortOrder: 0);
        SceneObject group = AddImage(canvas, red: 1);
        group.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        SceneObject masked = AddImage(group, red: 2);
        // The expected sequence has no clip calls either: a group at alpha 0 ends the walk before
        // the masks below it are reached.
        masked.AddComponent<RectMask>();
        AddImage(masked, red: 3);

        _runtime.RunFrame();

        Assert.Equal(["begin window", "clear EE", "end"], Sequence());
    }

    [Fact]
    public void A_mask_clips_its_descendants_to_its_rectangle_and_skips_them_when_nothing_is_left()
    {
        SceneObject canvas = AddCanvas("Overlay", sortOrder: 0);
        // Positions count from the parent's corner of least x and y, so this rectangle runs from
        // 50 - 20 = 30 and 50 - 10 = 40, giving the clip 30,40,40,20.
        SceneObject mask = AddImage(canvas, red: 1, center: new Vector2(50f, 50f), size: new Vector2(40f, 20f));
        mask.AddComponent<RectMask>();
        SceneObject inside = AddImage(mask, red: 2, center: new Vector2(50f, 50f), size: new Vector2(100f, 100f));
        // Its parent starts at 30,40, so its centre is 180,90 and its corner 175,85. That lies
        // outside the outer clip, which ends at x 70 and y 60, so the intersection has no area.
        SceneObject empty = AddImage(inside, red: 3, center: new Vector2(150f, 50f), size: new Vector2(10f, 10f));
        empty.AddComponent<RectMask>();
        AddImage(empty, red: 4);
        SceneObject loose = AddImage(canvas, red: 5);
        loose.AddComponent<RectMask>(m => m.Enabled = false);
        AddImage(loose, red: 6);
        AddImage(canvas, red: 7).AddComponent<RectMask>();

        _runtime.RunFrame();

        // A mask does not clip its own image: r1 precedes the first clip and r3 precedes the empty
        // one. The empty clip skips r4, then the outer clip is restored, then none. The disabled
        // mask around r6 and the childless mask on r7 set no clip.
        Assert.Equal(
            ["begin window", "clear EE", "draw r1", "clip 30,40,40,20", "draw r2", "draw r3", "clip 175,85,0,0", "clip 30,40,40,20", "clip none", "draw r5", "draw r6", "draw r7", "end"],
            Sequence());
        Assert.Equal(new Rect(30f, 40f, 40f, 20f), _backend.Draws[1].Clip);
    }

    [Fact]
    public void A_requested_capture_takes_the_next_frame_before_it_ends_and_only_that_one()
    {
        AddImage(AddCanvas("Overlay", sortOrder: 0), red: 1);
        var captured = new List<Texture>();
        // The request is used up by one frame: the callback runs once although two frames follow,
        // and "capture" comes before "end", while the frame is still open.
        _renderer.CaptureNextFrame(captured.Add);

        _runtime.RunFrame();
        _runtime.RunFrame();

        Texture picture = Assert.Single(captured);
        Assert.Equal((200, 100), (picture.Width, picture.Height));
        Assert.Equal(["begin window", "clear EE", "draw r1", "capture", "end", "begin window", "clear EE", "draw r1", "end"], Sequence());
        Assert.Throws<ArgumentNullException>(() => _renderer.CaptureNextFrame(null!));
    }

    [Fact]
    public void Rendering_a_camera_fits_its_canvases_to_its_target_and_draws_only_them()
    {
        using var target = new RenderTexture(64, 32);
        Camera report = AddCamera("Report", depth: 0, clear: 0x44);
        report.TargetTexture = target;
        SceneObject bound = AddCanvas("OnReport", sortOrder: 0, report);
        AddImage(bound, red: 1);
        SceneObject overlay = AddCanvas("Overlay", sortOrder: 0);
        AddImage(overlay, red: 2);
        // The doubled density affects canvases on the window. A canvas bound to a texture keeps
        // scale 1 and the texture's own 64 by 32 size.
        _backend.DpiScale = 2f;
        _runtime.RunFrame();
        _backend.Calls.Clear();
        _backend.Draws.Clear();

        _renderer.RenderCamera(report);

        Assert.Equal(["begin 64x32", "clear 44", "draw r1", "end"], Sequence());
        Assert.Equal(new Vector2(64f, 32f), bound.GetComponent<Canvas>()!.RectTransform.SizeDelta);
        Assert.Equal(1f, bound.GetComponent<Canvas>()!.ScaleFactor);

        // The same camera on the window: the window's size and pixel density.
        report.TargetTexture = null;
        _backend.SurfaceWidth = 300;
        _renderer.RenderCamera(report);
        // 300 / 2 = 150 and 100 / 2 = 50. The overlay below still has 200 / 2 = 100 from the
        // earlier frame, since rendering one camera refits just that camera's canvases.
        Assert.Equal(new Vector2(150f, 50f), bound.GetComponent<Canvas>()!.RectTransform.SizeDelta);
        Assert.Equal(2f, bound.GetComponent<Canvas>()!.ScaleFactor);
        Assert.Equal(new Vector2(100f, 50f), overlay.GetComponent<Canvas>()!.RectTransform.SizeDelta);
        // The first RenderCamera made four calls, at indexes 0 to 3, so index 4 opens the second
        // one.
        Assert.Equal("begin window", _backend.Calls[4]);
    }

    [Fact]
    public void Rendering_a_camera_before_any_frame_finds_and_orders_its_canvases()
    {
        using var target = new RenderTexture(64, 32);
        Camera report = AddCamera("Report", depth: 0, clear: 0x44);
        report.TargetTexture = target;
        // Created in the reverse of their sort order, with no frame run beforehand, so
        // RenderCamera has to collect and sort the canvases itself.
        AddImage(AddCanvas("Later", sortOrder: 2, report), red: 2);
        AddImage(AddCanvas("Sooner", sortOrder: 1, report), red: 1);

        _renderer.RenderCamera(report);

        Assert.Equal(["begin 64x32", "clear 44", "draw r1", "draw r2", "end"], Sequence());
    }

    [Fact]
    public void Nothing_is_drawn_without_its_parts()
    {
        Assert.Throws<ArgumentNullException>(() => new RenderSystem(null!));
        Assert.Throws<ArgumentNullException>(() => new DrawContext(null!));
        Assert.Throws<ArgumentNullException>(() => _renderer.Render(null!));
        Assert.Throws<ArgumentNullException>(() => _renderer.RenderCamera(null!));
        // The null checks must come before any backend call, so a refused render leaves no
        // half-open target.
        Assert.Empty(_backend.Calls);
    }

    [Fact]
    public void A_camera_maps_its_view_of_the_world_onto_the_target()
    {
        Camera camera = AddCamera("Main", depth: 0, clear: 0x11);
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(10f, 0f, 0f);

        Matrix4x4 m = camera.WorldToPixels(200, 100);

        // At size 5 a target 100 pixels high shows 10 world units, which is 10 pixels per unit.
        // The camera's position lands on the centre, 100,50, and one unit further on both axes
        // gives 110,60.
        Assert.Equal(new Vector2(100f, 50f), Vector2.Transform(new Vector2(10f, 0f), m));
        Assert.Equal(new Vector2(110f, 60f), Vector2.Transform(new Vector2(11f, 1f), m));
        // A size of zero or below falls back to one pixel per unit, so the same point lands at
        // 101,51.
        camera.OrthographicSize = 0f;
        Assert.Equal(new Vector2(101f, 51f), Vector2.Transform(new Vector2(11f, 1f), camera.WorldToPixels(200, 100)));
        camera.OrthographicSize = -2f;
        Assert.Equal(new Vector2(101f, 51f), Vector2.Transform(new Vector2(11f, 1f), camera.WorldToPixels(200, 100)));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first()
    {
        Camera first = AddCamera("First", depth: 0, clear: 0x11);
        Assert.Same(first, Camera.FindMain(_runtime));
        // Added second, so finding it shows that the tag outranks creation order.
        Camera tagged = AddCamera("Tagged", depth: 0, clear: 0x12);
        tagged.SceneObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.FindMain(_runtime));
        Assert.Throws<ArgumentNullException>(() => Camera.FindMain(null!));
    }

    [Fact]
    public void Read_backs_go_to_the_backend()
    {
        using var target = new RenderTexture(4, 4);
        using var destination = new Texture(1, 1);
        _renderer.ReadPixels(target, destination);

        Assert.Equal(["read"], _backend.Calls);
    }

    /// <summary>
    /// Turns the raw call list into short text. The nth "draw" call takes its name from Draws[n],
    /// using the red byte of its first vertex, so a draw with no vertices would fail here.
    /// </summary>
    private List<string> Sequence()
    {
        var sequence = new List<string>();
        int draw = 0;
        foreach (string call in _backend.Calls)
        {
            if (call.StartsWith("draw", StringComparison.Ordinal))
            {
                sequence.Add($"draw r{_backend.Draws[draw++].Vertices[0].Color.RByte}");
            }
            else if (call.StartsWith("clear #", StringComparison.Ordinal))
            {
                // Skips the seven characters of "clear #" and keeps the two red digits: "clear
                // #EEEEEEFF" becomes "clear EE".
                sequence.Add("clear " + call[7..9]);
            }
            else
            {
                sequence.Add(call);
            }
        }

        return sequence;
    }

    private Camera AddCamera(string name, int depth, byte clear) =>
        _scene.CreateObject(name).AddComponent<Camera>(c =>
        {
            c.Depth = depth;
            // A grey, so the red digits that Sequence keeps are enough to tell the cameras apart.
            c.ClearColor = Color4.FromBytes(clear, clear, clear);
        });

    /// <summary>
    /// A null camera makes the canvas an overlay, drawn after the cameras. Otherwise it is drawn in
    /// that camera's pass.
    /// </summary>
    private SceneObject AddCanvas(string name, int sortOrder, Camera? camera = null)
    {
        SceneObject canvas = _scene.CreateObject(name, null, new RectTransform());
        canvas.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.TargetCamera = camera;
        });
        return canvas;
    }

    private static SceneObject AddImage(SceneObject parent, byte red, Vector2? center = null, Vector2? size = null)
    {
        // Both anchors at zero tie the element to one corner of its parent, so its size stays as
        // given however large the parent is.
        var rect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = size ?? new Vector2(20f, 20f), AnchoredPosition = center ?? new Vector2(50f, 50f) };
        SceneObject element = parent.CreateChild($"Image{red}", rect);
        element.AddComponent<Image>(i => i.Color = Color4.FromBytes(red, 0, 0));
        return element;
    }

    private static void AddMesh(SceneObject node, byte red)
    {
        var mesh = new Mesh();
        // Vertices go in first because SetTriangles rejects indices that point past them.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2]);
        node.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        node.AddComponent<MeshRenderer>(r => r.Color = Color4.FromBytes(red, 0, 0));
    }
}
