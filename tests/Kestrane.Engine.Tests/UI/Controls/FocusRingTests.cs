/*
 * Checks when a FocusRing is drawn and where its edges land, by running a headless UI scene and
 * inspecting what one frame draws. Each test adds a button, hangs a ring on a child stretched over
 * it, moves the focus through the EventSystem and then measures a frame. Visibility is judged by
 * triangle counts, geometry by the pixel boxes of the draws, which are told apart by colour, so
 * the ring and halo colours must differ from everything else in the scene.
 */
using System.Numerics;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class FocusRingTests
{
    [Fact]
    public void The_ring_draws_only_while_its_control_holds_the_focus()
    {
        var scene = new UiScene();
        (Button first, _) = scene.AddButton("First", new Vector2(540f, 1200f), new Vector2(600f, 120f));
        scene.AddButton("Second", new Vector2(540f, 900f), new Vector2(600f, 120f));
        first.SceneObject.CreateChild("Focus", Stretched()).AddComponent<FocusRing>(f => f.Source = first);
        EventSystem events = scene.Runtime.FindFirst<EventSystem>()!;
        scene.Runtime.RunFrames(2);

        // Three frames are compared: no focus, focus on the first button, focus on the second. The
        // second button has no ring, so the last count must fall back to exactly the first.
        int unfocused = TrianglesOfOneFrame(scene);
        events.SetSelected(first.SceneObject);
        int focused = TrianglesOfOneFrame(scene);
        events.SelectNext();
        int movedOn = TrianglesOfOneFrame(scene);

        Assert.True(focused > unfocused, $"{focused} triangles focused, {unfocused} without focus");
        Assert.Equal(unfocused, movedOn);
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(20f, 6f)]
    [InlineData(0f, 12f)]
    public void The_ring_lies_its_width_outside_the_control_and_follows_its_size(float cornerRadius, float width)
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", new Vector2(540f, 1200f), new Vector2(600f, 120f));
        FocusRing ring = button.SceneObject.CreateChild("Focus", Stretched()).AddComponent<FocusRing>(f =>
            (f.Source, f.CornerRadius, f.Width, f.Color) = (button, cornerRadius, width, new Color4(0.1f, 0.5f, 0.9f)));
        scene.Runtime.RunFrame();
        scene.Runtime.FindFirst<EventSystem>()!.SetSelected(button.SceneObject);
        // Draws a new frame on each call, so a size changed in between is picked up. Assert.Single
        // also fails when the ring is missing or split over several draws.
        Rect Drawn() => Assert.Single(scene.DrawFrame(), d => d.Color == ring.Color).Pixels;

        // Canvas units are half a pixel each on the test surface; the solid part stops half a pixel short of the
        // ring's outer edge, where its one-pixel soft rim is centred.
        float w = (width * 0.5f) - 0.5f;
        // The button spans 240 to 840 across and 1140 to 1260 in y, which is 120, 570, 300 by 60
        // in pixels. A width of 6 gives w = 2.5, so the box starts at 117.5, 567.5 and measures
        // 305 by 65.
        AssertNear(new Rect(120f - w, 570f - w, 300f + (2f * w), 60f + (2f * w)), Drawn());
        ((RectTransform)button.Transform).SizeDelta = new Vector2(400f, 120f);
        // At 400 units wide around the same centre, the button spans 340 to 740, so its pixel box
        // starts at 170 and is 200 wide.
        AssertNear(new Rect(170f - w, 570f - w, 200f + (2f * w), 60f + (2f * w)), Drawn());

        // The button was selected above and nothing selects another object, yet the ring must go
        // once the control is disabled.
        button.Interactable = false;
        Assert.DoesNotContain(scene.DrawFrame(), d => d.Color == ring.Color);
    }

    [Fact]
    public void A_halo_lies_next_to_the_control_and_the_ring_outside_it()
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", new Vector2(540f, 1200f), new Vector2(600f, 120f));
        var halo = new Color4(0.9f, 0.95f, 1f);
        FocusRing ring = button.SceneObject.CreateChild("Focus", Stretched()).AddComponent<FocusRing>(f =>
            (f.Source, f.Width, f.HaloWidth, f.HaloColor, f.Color) = (button, 6f, 6f, halo, new Color4(0.1f, 0.15f, 0.2f)));
        scene.Runtime.RunFrame();
        scene.Runtime.FindFirst<EventSystem>()!.SetSelected(button.SceneObject);
        List<DrawLog.Draw> drawn = scene.DrawFrame();

        // Half a pixel per unit, and the solid part ends half a pixel short of the edge: the halo (a unit wider than
        // its room, reaching under the ring) ends 3.25 pixels out, the ring 6.
        Rect haloBox = Assert.Single(drawn, d => d.Color == halo).Pixels;
        Rect ringBox = Assert.Single(drawn, d => d.Color == ring.Color).Pixels;
        AssertNear(new Rect(120f - 2.75f, 570f - 2.75f, 300f + 5.5f, 60f + 5.5f), haloBox);
        AssertNear(new Rect(120f - 5.5f, 570f - 5.5f, 300f + 11f, 60f + 11f), ringBox);
        // The halo reaches under the ring, so the order of the draws decides which colour shows
        // where they overlap.
        Assert.True(drawn.IndexOf(drawn.Single(d => d.Color == halo)) < drawn.IndexOf(drawn.Single(d => d.Color == ring.Color)), "the ring is drawn over the halo");
    }

    /// <summary>
    /// Compares the four edges rather than the sizes, each within a twentieth of a pixel.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.05f);
        Assert.Equal(expected.Y, actual.Y, 0.05f);
        Assert.Equal(expected.XMax, actual.XMax, 0.05f);
        Assert.Equal(expected.YMax, actual.YMax, 0.05f);
    }

    /// <summary>
    /// The counters are reset first, so the result covers this one frame and not those run before
    /// it.
    /// </summary>
    private static int TrianglesOfOneFrame(UiScene scene)
    {
        scene.Backend.ResetCounters();
        scene.Runtime.RunFrame();
        return scene.Backend.TriangleCount;
    }

    /// <summary>
    /// Anchors at both corners with no extra size make the child exactly as large as its parent,
    /// which is how the ring follows the button.
    /// </summary>
    private static RectTransform Stretched() => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
}
