/*
 * Checks the arithmetic under the layout system: canvas scale, size overrides, anchored sizes and
 * the conversion between canvas units and screen pixels. The first two tests call the scaler and
 * the layout element directly, while the others build a scene and read its transforms. World
 * positions and canvas sizes are checked after a frame has run, while sizes derived from anchors
 * are read straight after a change.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.Tests.UI.Layout;

public sealed class LayoutMathTests
{
    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio. For 1080×960 these are 1 and 0.5, and
    /// match 0.5 gives the geometric mean, sqrt(1 × 0.5) = 0.7071, not the average 0.75. A match of
    /// 7 acts as 1, and a zero width, height or reference size gives scale 1.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 0f, 0.5f)]
    [InlineData(540f, 960f, 1f, 0.5f)]
    [InlineData(1080f, 960f, 0f, 1f)]
    [InlineData(1080f, 960f, 1f, 0.5f)]
    [InlineData(1080f, 960f, 0.5f, 0.70710677f)]
    [InlineData(2160f, 1920f, 0.5f, 1.4142135f)]
    [InlineData(1080f, 960f, 7f, 0.5f)]
    [InlineData(0f, 960f, 0f, 1f)]
    [InlineData(1080f, 0f, 1f, 1f)]
    [InlineData(1080f, 960f, 0f, 1f, 0f)]
    [InlineData(1080f, 960f, 1f, 1f, 1080f, 0f)]
    public void The_scaler_matches_width_height_or_a_log_blend(
        float width, float height, float match, float expected, float referenceWidth = 1080f, float referenceHeight = 1920f)
    {
        float scale = CanvasScaler.ComputeScale(new Vector2(width, height), new Vector2(referenceWidth, referenceHeight), match);

        Assert.Equal(expected, scale, 5);
    }

    /// <summary>
    /// A negative value means "not set" and keeps the content's 10, 20 and 1, while zero is a real
    /// override.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, -1f, 10f, 20f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 40f, 2f, 30f, 40f, 2f)]
    public void A_layout_element_overrides_only_the_sizes_it_sets_on_their_own_axis(
        float min, float preferred, float flexible, float expectedMin, float expectedPreferred, float expectedFlexible)
    {
        var content = new LayoutSizes(10f, 20f, 1f);
        var expected = new LayoutSizes(expectedMin, expectedPreferred, expectedFlexible);
        var wide = new LayoutElement { MinWidth = min, PreferredWidth = preferred, FlexibleWidth = flexible };
        var tall = new LayoutElement { MinHeight = min, PreferredHeight = preferred, FlexibleHeight = flexible };

        // Each pair checks both axes at once: the element's own axis must change and the other
        // must return the content untouched.
        Assert.Equal((expected, content), (wide.Apply(LayoutAxis.Horizontal, content), wide.Apply(LayoutAxis.Vertical, content)));
        Assert.Equal((expected, content), (tall.Apply(LayoutAxis.Vertical, content), tall.Apply(LayoutAxis.Horizontal, content)));
    }

    [Fact]
    public void A_size_set_with_the_current_anchors_counts_the_anchor_span_and_only_real_changes_count_as_changes()
    {
        var scene = new UiScene();
        SceneObject parent = scene.Element("Parent", new Vector2(540f, 960f), new Vector2(800f, 600f));
        var rect = new RectTransform { AnchorMin = new Vector2(0f, 0.25f), AnchorMax = new Vector2(1f, 0.75f) };
        parent.CreateChild("Child", rect);

        // The anchors span half of the parent's 600, which is 300, so a height of 100 needs a
        // SizeDelta of 100 - 300 = -200.
        rect.SetSizeWithCurrentAnchors(LayoutAxis.Vertical, 100f);
        Assert.Equal((100f, -200f), (rect.Size.Y, rect.SizeDelta.Y));

        int version = rect.Version;
        // Assigning an equal value must leave the version alone; the pivot change below must raise
        // it by exactly one.
        rect.AnchorMin = rect.AnchorMin;
        rect.SizeDelta = rect.SizeDelta;
        Assert.Equal(version, rect.Version);
        rect.Pivot = new Vector2(0.25f, 0.5f);
        Assert.Equal(version + 1, rect.Version);
    }

    [Fact]
    public void A_resized_window_refits_the_canvas_to_the_surface()
    {
        var scene = new UiScene();
        scene.Runtime.RunFrame();
        Assert.Equal(new Vector2(1080f, 1920f), ((RectTransform)scene.CanvasObject.Transform).Size);

        scene.Backend.SurfaceWidth = 1080;
        scene.Backend.SurfaceHeight = 1200;
        scene.Runtime.RunFrame();

        // The surface is now as wide as the 1080 reference, so the scale is 1 and the canvas takes
        // the surface's 1200 height.
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080f, 1200f), ((RectTransform)scene.CanvasObject.Transform).Size);
    }

    [Fact]
    public void World_positions_of_elements_are_screen_pixels_from_the_bottom_left()
    {
        var scene = new UiScene();
        var anchoredTopRight = new RectTransform { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(200f, 100f), AnchoredPosition = new Vector2(-64f, -64f) };
        SceneObject corner = scene.CanvasObject.CreateChild("Corner", anchoredTopRight);
        SceneObject centre = scene.Element("Centre", new Vector2(540f, 960f), new Vector2(10f, 10f));
        var child = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = Vector2.One };
        centre.CreateChild("Child", child);
        scene.Runtime.RunFrame();

        // The scale is 0.5 here, so canvas point (540, 960) lands on pixel (270, 480), and the
        // 64-unit corner margin below becomes 32 pixels.
        Assert.Equal(new Vector3(270f, 480f, 0f), centre.Transform.Position);
        Assert.Equal(new Vector3(540f - 32f, 960f - 32f, 0f), corner.Transform.Position);
        Assert.Equal(new Kestrane.Engine.Rendering.Rect(540f - 32f - 100f, 960f - 32f - 50f, 100f, 50f), anchoredTopRight.WorldRect);
        // The child is anchored to the bottom-left of a 10-unit square, 5 units or 2.5 pixels from
        // its centre on each axis.
        Assert.Equal(new Vector3(267.5f, 477.5f, 0f), child.Position);
    }

    [Fact]
    public void Stretched_elements_follow_their_parent_with_margins()
    {
        var parent = new RectTransform { SizeDelta = new Vector2(400f, 300f) };
        var scene = new UiScene();
        scene.CanvasObject.CreateChild("Parent", parent);
        var stretched = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-20f, -40f) };
        parent.Object.CreateChild("Stretched", stretched);

        Assert.Equal(new Vector2(380f, 260f), stretched.Size);
        // No frame or rebuild runs before the next check, so the stretched size must follow the
        // parent at once: 100 - 20 and 100 - 40.
        parent.SizeDelta = new Vector2(100f, 100f);
        Assert.Equal(new Vector2(80f, 60f), stretched.Size);
    }

    [Fact]
    public void Setting_a_world_position_moves_the_element_there()
    {
        var scene = new UiScene();
        SceneObject element = scene.Element("Point", new Vector2(100f, 100f), new Vector2(10f, 10f));
        // The frame gives the canvas its 0.5 scale, which the setter must divide out: pixel (300,
        // 400) becomes anchored position (600, 800).
        scene.Runtime.RunFrame();

        element.Transform.Position = new Vector3(300f, 400f, 0f);

        Assert.Equal(new Vector3(300f, 400f, 0f), element.Transform.Position);
        Assert.Equal(new Vector2(600f, 800f), ((RectTransform)element.Transform).AnchoredPosition);
    }
}
