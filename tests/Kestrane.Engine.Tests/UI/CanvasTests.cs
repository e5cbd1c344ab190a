/*
 * Checks how canvases are sorted, how root canvases are collected, and how a canvas gets its scale
 * and size from the surface it is drawn on. A UiScene supplies the runtime, a backend with an
 * adjustable DPI scale and a canvas with a scaler. The fitting tests change one of these, run a
 * frame and then read the result, because the fit happens during the frame. A fitted canvas
 * measures its surface in pixels divided by its scale factor.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.UI;

public sealed class CanvasTests
{
    [Fact]
    public void Canvases_sort_by_sort_order_and_keep_hierarchy_order_among_equals()
    {
        var scene = new UiScene();
        Canvas Make(string name, int order) =>
            scene.Scene.CreateObject(name, null, new RectTransform()).AddComponent<Canvas>(c => c.SortOrder = order);
        // The list is in creation order, with One between the two zeros. ZeroA must stay ahead of
        // ZeroB after sorting, which List.Sort alone does not promise for equal keys.
        List<Canvas> canvases = [Make("Two", 2), Make("ZeroA", 0), Make("One", 1), Make("ZeroB", 0), Make("MinusOne", -1)];

        Canvas.SortBySortOrder(canvases);

        Assert.Equal(["MinusOne", "ZeroA", "ZeroB", "One", "Two"], canvases.Select(c => c.Name));
    }

    [Fact]
    public void Root_canvases_are_found_under_plain_objects_but_not_under_hidden_ones_or_other_canvases()
    {
        var scene = new UiScene();
        SceneObject holder = scene.Scene.CreateObject("Holder");
        Canvas nested = holder.CreateChild("Nested", new RectTransform()).AddComponent<Canvas>();
        SceneObject hidden = scene.Scene.CreateObject("Hidden");
        hidden.CreateChild("Inside", new RectTransform()).AddComponent<Canvas>();
        hidden.SetActive(false);
        scene.CanvasObject.CreateChild("Child", new RectTransform()).AddComponent<Canvas>();
        var roots = new List<Canvas>();

        Canvas.CollectRoots(scene.Runtime, [], roots);

        // Inside is left out because its parent is inactive, and Child because it lies under the
        // scene's own canvas.
        Assert.Equal([scene.Canvas, nested], roots);
    }

    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 2f, 0.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, 1f, 0.25f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 2f, 3f)]
    public void The_scaler_follows_the_screen_size_or_a_constant_times_the_dpi(CanvasScaleMode mode, float match, float dpi, float expected)
    {
        // Against the reference size of 1080 by 1920, matching the width gives 540 / 1080 = 0.5
        // and matching the height gives 480 / 1920 = 0.25. The constant mode ignores the screen
        // and gives 1.5 * 2 = 3.
        var scene = new UiScene(width: 540, height: 480);
        scene.Backend.DpiScale = dpi;
        CanvasScaler scaler = scene.CanvasObject.GetComponent<CanvasScaler>()!;
        (scaler.Mode, scaler.MatchWidthOrHeight, scaler.ScaleFactor) = (mode, match, 1.5f);

        scene.Runtime.RunFrame();

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        Assert.Equal(540f / expected, scene.Canvas.RectTransform.Size.X, 0.01f);
        Assert.Equal(480f / expected, scene.Canvas.RectTransform.Size.Y, 0.01f);
    }

    [Fact]
    public void A_canvas_fits_its_camera_target_or_the_window_and_a_bad_scale_falls_back_to_one()
    {
        var scene = new UiScene();
        scene.Backend.DpiScale = 2f;
        // With the scaler off, the canvas takes the DPI scale itself as its factor.
        scene.CanvasObject.GetComponent<CanvasScaler>()!.Enabled = false;
        SceneObject cameraObject = scene.Scene.CreateObject("Camera");
        using var target = new RenderTexture(300, 200);
        Camera camera = cameraObject.AddComponent<Camera>(c => c.TargetTexture = target);
        Canvas offscreen = scene.Scene.CreateObject("Offscreen", null, new RectTransform()).AddComponent<Canvas>(c => c.TargetCamera = camera);
        // A fit must also put the canvas back at the origin, so it starts away from it.
        scene.Canvas.RectTransform.AnchoredPosition = new Vector2(30f, 40f);

        scene.Runtime.RunFrame();
        // The window is 540 by 960 pixels, which at scale 2 makes 270 by 480 units.
        Assert.Equal((2f, new Vector2(270f, 480f), Vector2.Zero), (scene.Canvas.ScaleFactor, scene.Canvas.RectTransform.Size, scene.Canvas.RectTransform.AnchoredPosition));
        // The DPI scale belongs to the window: a canvas drawn into a texture keeps scale 1 and the
        // texture's 300 by 200 pixels.
        Assert.Equal((1f, new Vector2(300f, 200f)), (offscreen.ScaleFactor, offscreen.RectTransform.Size));

        // NaN, a negative number and zero are each tried, since dividing the surface by any of
        // them gives no usable size.
        scene.Backend.DpiScale = float.NaN;
        scene.Runtime.RunFrame();
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        scene.Backend.DpiScale = -1f;
        scene.Runtime.RunFrame();
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        scene.Backend.DpiScale = 0f;
        scene.Runtime.RunFrame();
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
    }

    [Fact]
    public void Updating_now_refits_to_the_last_surface_and_a_canvas_not_yet_fitted_keeps_its_size()
    {
        var scene = new UiScene();
        var fresh = new RectTransform { SizeDelta = new Vector2(123f, 45f) };
        scene.Scene.CreateObject("Fresh", null, fresh).AddComponent<Canvas>();
        scene.Canvas.RectTransform.SizeDelta = new Vector2(10f, 10f);

        // No frame has run, so there is no surface to fit to. Both canvases must keep the size
        // they were given and not shrink to nothing.
        Canvas.UpdateAllNow(scene.Runtime);
        Assert.Equal(new Vector2(123f, 45f), fresh.Size);
        Assert.Equal(new Vector2(10f, 10f), scene.Canvas.RectTransform.Size);

        scene.Runtime.RunFrame();
        scene.Canvas.RectTransform.SizeDelta = new Vector2(10f, 10f);
        // The frame has recorded a surface, so the size spoiled above is restored at once, without
        // another frame: 540 by 960 pixels at scale 0.5 make 1080 by 1920 units.
        Canvas.UpdateAllNow(scene.Runtime);
        Assert.Equal(new Vector2(1080f, 1920f), scene.Canvas.RectTransform.Size);
    }
}
