/*
 * Checks the layout helpers against a headless 1080 x 1920 screen: the scaler controller, the
 * layout group updater, the scroll reset, the slider with its dots and the link click. The
 * constructor adds the UI and render systems, publishes the renderer through Services, loads the
 * world and creates a canvas under which the tests build their rectangles. Time moves only when a
 * test runs a frame, so a check made before a frame proves that a helper acts at once, and one
 * made after it proves that the work was deferred.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class LayoutHelpersTests : IDisposable
{
    private readonly AssessmentWorld _world = new(_ => { });
    private readonly HeadlessRenderBackend _screen = new(1080, 1920);
    private readonly ManualInputSource _input = new();
    private readonly SceneObject _canvas;
    private readonly UiSystem _ui;

    public LayoutHelpersTests()
    {
        _ui = new UiSystem(_screen, _input);
        _world.Runtime.AddSystem(_ui);
        var renderer = new RenderSystem(_screen);
        _world.Runtime.AddSystem(renderer);
        // The renderer is registered both as a system and as a service; one test removes the
        // service to see what the scaler controller does without it.
        Services.Set(renderer);
        // Comes after the systems and the service are in place, and before the canvas, which is
        // created in the active scene.
        _world.Load();
        _world.Runtime.CreateObject("EventSystem").AddComponent<EventSystem>();
        _canvas = _world.Runtime.Scenes.ActiveScene!.CreateObject("Canvas", null, new RectTransform());
        _canvas.AddComponent<Canvas>();
        // The reference equals the screen size, so the scale is 1 and canvas units match screen
        // pixels. The click positions in the link test depend on that.
        _canvas.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The aspect is width divided by height, and the value chosen belongs to the first threshold
    /// above it. 1080/2400 = 0.45 is below 0.5 and gives 0; 1000/2000 = 0.5 is not below 0.5 but is
    /// below 0.6 and gives 0.5; 1200/2000 = 0.6 moves on to 0.7 and gives 1. 1500/2000 = 0.75 is
    /// past the last threshold and keeps the last value, 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1000, 2000, 0.5f)]
    [InlineData(1500, 2000, 1f)]
    [InlineData(1200, 2000, 1f)]
    public void The_scaler_match_is_a_step_table_on_the_screen_aspect(int width, int height, float match)
    {
        (_screen.SurfaceWidth, _screen.SurfaceHeight) = (width, height);
        CanvasScaler scaler = _canvas.GetComponent<CanvasScaler>()!;
        // 0.25 is in no scale table used here, so it shows whether the controller wrote to the
        // scaler.
        scaler.MatchWidthOrHeight = 0.25f;

        // No frame runs before the assertion, so the match must be set while the component is
        // being added.
        _canvas.AddComponent<CanvasScalerController>(c =>
        {
            c._aspectValues = [0.5f, 0.6f, 0.7f];
            c._scaleValues = [0f, 0.5f, 1f];
        });

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData("no scaler")]
    [InlineData("no renderer")]
    [InlineData("no height")]
    public void Without_a_scaler_or_a_screen_height_nothing_is_set(string missing)
    {
        CanvasScaler scaler = _canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0.25f;
        if (missing == "no renderer")
        {
            Services.Set<RenderSystem>(null);
        }
        else if (missing == "no height")
        {
            // With a height of zero there is no aspect to compute, so the controller must leave
            // the scaler alone.
            _screen.SurfaceHeight = 0;
        }

        // The plain rectangle carries no CanvasScaler, and the one on its parent canvas must not
        // be picked up in its place.
        SceneObject host = missing == "no scaler" ? Rect(_canvas, "Plain", Vector2.One) : _canvas;
        host.AddComponent<CanvasScalerController>(c =>
        {
            c._aspectValues = [0.5f];
            // The aspect is 1080/1920 = 0.5625, past the single threshold, so a controller that
            // did run would write 1 and not leave 0.25.
            c._scaleValues = [1f];
        });

        Assert.Equal(0.25f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_scaler_given_from_another_object_is_the_one_set()
    {
        CanvasScaler scaler = _canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0.25f;

        // The controller's own object has no scaler, so the reference must be used. The aspect
        // 0.5625 lies between 0.5 and 0.7 and gives 1.
        Rect(_canvas, "Controller", Vector2.One).AddComponent<CanvasScalerController>(c =>
        {
            c._canvasScaler = scaler;
            c._aspectValues = [0.5f, 0.7f];
            c._scaleValues = [0f, 1f];
        });

        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// Covers two aspects with one scale, two empty tables, and a null aspect table beside a filled
    /// scale table.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.6f }, new[] { 0f })]
    [InlineData(new float[0], new float[0])]
    [InlineData(null, new[] { 1f })]
    public void A_missing_empty_or_uneven_table_leaves_the_scaler(float[]? aspects, float[] scales)
    {
        CanvasScaler scaler = _canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 0.25f;

        _canvas.AddComponent<CanvasScalerController>(c =>
        {
            c._aspectValues = aspects;
            c._scaleValues = scales;
        });

        Assert.Equal(0.25f, scaler.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // its own rebuild, without the frame's layout pass behind it, must leave the layout settled
    public void The_updater_switches_groups_off_for_a_frame_and_rebuilds_them_descendants_first(bool framePass)
    {
        if (!framePass)
        {
            // Without the UI system no layout pass runs in the frame, so the sizes asserted at the
            // end can come only from the updater's own rebuild.
            _world.Runtime.RemoveSystem(_ui);
        }

        // Outer and inner start 10 high, and the item asks for 120. The height has to travel item,
        // inner, outer: if outer were rebuilt first, it would still measure inner at its old
        // height.
        SceneObject outer = Rect(_canvas, "Outer", new Vector2(400f, 10f));
        var outerGroup = outer.AddComponent<VerticalLayoutGroup>(g => g.ChildForceExpandHeight = false);
        var outerFitter = outer.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        SceneObject inner = Rect(outer, "Inner", new Vector2(400f, 10f));
        var innerGroup = inner.AddComponent<VerticalLayoutGroup>(g => g.ChildForceExpandHeight = false);
        var innerFitter = inner.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        SceneObject item = Rect(inner, "Item", new Vector2(400f, 10f));
        item.AddComponent<LayoutElement>(e => e.PreferredHeight = 120f);
        var updater = outer.AddComponent<LayoutGroupUpdater>(u => u._getAllLayouts = true);
        // The lists hold the parent before the child, so the rebuild has to walk them in reverse
        // to settle descendants first.
        Assert.Equal([outerGroup, innerGroup], updater._allLayoutGroup);
        Assert.Equal([outerFitter, innerFitter], updater._allSizeFitters);

        // The first frame leaves the collected groups and fitters switched off; the second
        // switches them on again and rebuilds.
        _world.Runtime.RunFrame();
        Assert.False(outerGroup.Enabled || innerGroup.Enabled || outerFitter.Enabled || innerFitter.Enabled);
        ((RectTransform)inner.Transform).SizeDelta = new Vector2(400f, 10f);
        // Inner was just set back to 10, so the 120 found below must have been worked out during
        // this frame.
        _world.Runtime.RunFrame();

        Assert.True(outerGroup.Enabled && innerGroup.Enabled && outerFitter.Enabled && innerFitter.Enabled);
        Assert.Equal(120f, ((RectTransform)inner.Transform).SizeDelta.Y);
        Assert.Equal(120f, ((RectTransform)outer.Transform).SizeDelta.Y);
    }

    [Fact]
    public void Groups_on_hidden_objects_are_left_as_they_are()
    {
        SceneObject outer = Rect(_canvas, "Outer", new Vector2(400f, 10f));
        SceneObject hidden = Rect(outer, "Hidden", new Vector2(400f, 10f));
        // Starting disabled makes a mistake visible: an updater that collected this group would
        // switch it on at the end of its cycle.
        var hiddenGroup = hidden.AddComponent<VerticalLayoutGroup>(g => g.Enabled = false);
        var hiddenFitter = hidden.AddComponent<ContentSizeFitter>(f => f.Enabled = false);
        // Hidden before the updater is added, because the updater gathers its lists at that
        // moment.
        hidden.SetActive(false);

        var updater = outer.AddComponent<LayoutGroupUpdater>(u => u._getAllLayouts = true);
        // Three frames cover the frame with the groups off, the frame that restores them, and one
        // more.
        _world.Runtime.RunFrames(3);

        Assert.Empty(updater._allLayoutGroup);
        Assert.Empty(updater._allSizeFitters);
        Assert.False(hiddenGroup.Enabled || hiddenFitter.Enabled);
    }

    [Fact]
    public void The_updater_without_groups_does_nothing()
    {
        SceneObject sibling = Rect(_canvas, "Sibling", new Vector2(400f, 10f));
        var siblingGroup = sibling.AddComponent<VerticalLayoutGroup>();
        // The sibling is below the canvas, but _getAllLayouts is not set here, so this updater has
        // nothing to switch.
        _canvas.AddComponent<LayoutGroupUpdater>();
        Rect(_canvas, "Empty", Vector2.One).AddComponent<LayoutGroupUpdater>(u => u._getAllLayouts = true);
        // Replaces both lists with null to check that an updater survives having no lists, not
        // just empty ones.
        Rect(_canvas, "Unset", Vector2.One).AddComponent<LayoutGroupUpdater>(u => (u._allLayoutGroup, u._allSizeFitters) = (null!, null!));
        using var capture = LogCapture.Begin();

        // The check sits inside the loop because a group is switched off for one frame only, and a
        // check after the loop would miss it.
        for (int frame = 0; frame < 3; frame++)
        {
            _world.Runtime.RunFrame();
            Assert.True(siblingGroup.Enabled, $"A group outside the updater's object was switched off in frame {frame}.");
        }

        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_scroll_view_is_back_at_its_top_on_every_showing()
    {
        SceneObject viewObject = Rect(_canvas, "Scroll", new Vector2(600f, 400f));
        // The content hangs from the top edge and is 2000 high in a 400 high view, leaving 1600 to
        // scroll. Position 1 is the top and 0 the bottom.
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(0f, 2000f) };
        viewObject.CreateChild("Content", content);
        ScrollView view = viewObject.AddComponent<ScrollView>(v => v.Content = content);
        viewObject.AddComponent<ResetScrollPosition>(r => r._scrollRect = view);
        _world.Runtime.RunFrame();

        // Two rounds show that the reset happens on every activation and not just the first.
        for (int showing = 0; showing < 2; showing++)
        {
            view.VerticalNormalizedPosition = 0f;
            viewObject.SetActive(false);
            viewObject.SetActive(true);
            // No frame runs after the object is shown, so the reset must happen during the
            // activation.
            Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        }

        // Without a scroll view it has nothing to reset, and says nothing.
        SceneObject plain = Rect(_canvas, "Plain", new Vector2(600f, 400f));
        plain.AddComponent<ResetScrollPosition>();
        // The other view is moved to the bottom so that a reset reaching it by mistake would show
        // as 1.
        view.VerticalNormalizedPosition = 0f;
        using var capture = LogCapture.Begin();
        plain.SetActive(false);
        plain.SetActive(true);
        Assert.Empty(capture.Lines);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_slider_starts_closed_on_dot_zero_and_its_last_page_counts_as_the_one_before()
    {
        (SliderManager slider, SnapScroller snap, SceneObject[] panels) = BuildSlider(pages: 4);
        _world.Runtime.RunFrame();
        Assert.Equal([true, false, false, false], Lit(slider));
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
        using var capture = LogCapture.Begin();

        // Page 3 is the last of four. The scroller reports 3 to ChangeDescription, which counts it
        // as 2, so dot 2 is lit; opening then shows panel 2 and brings the scroller back to page
        // 2.
        snap.GoToPage(3, animate: false);
        slider.OpenDescription();

        Assert.Equal(2, slider.currentIndex);
        Assert.Equal([false, false, true, false], Lit(slider));
        Assert.Equal([false, false, true, false], panels.Select(p => p.ActiveSelf));
        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal("2", capture.Messages.First());

        // There is no dot 9, so no dot is lit; the index is not pulled back into range for the
        // dots.
        slider.ChangeDescription(9);
        Assert.Equal([false, false, false, false], Lit(slider));
    }

    [Fact]
    public void A_snap_scroller_given_from_another_object_is_the_one_moved()
    {
        (SliderManager built, SnapScroller snap, _) = BuildSlider(pages: 4);
        // This slider sits on an object without a scroller, so it has to work through the one it
        // is given.
        SliderManager other = Rect(_canvas, "Other slider", Vector2.One).AddComponent<SliderManager>(m =>
        {
            m.hSnap = snap;
            m.dots = built.dots;
            m.description = built.description;
        });
        _world.Runtime.RunFrame();

        other.ChangeDescription(2);
        other.OpenDescription();

        // The scroller began on page 0 and nothing but the other slider was called, so page 2
        // shows that it moved the given scroller.
        Assert.Equal(2, snap.CurrentPage);
    }

    [Fact]
    public void A_slider_of_one_dot_keeps_it_lit()
    {
        (SliderManager slider, _, _) = BuildSlider(pages: 1);
        _world.Runtime.RunFrame();

        // Page 0 is both first and last here. Counting it as the one before would give -1, so the
        // index must stay 0 and the dot lit.
        slider.ChangeDescription(0);

        Assert.Equal((0, true), (slider.currentIndex, slider.dots[0].onImg!.ActiveSelf));
    }

    [Fact]
    public void A_click_on_a_link_raises_the_event_and_a_click_beside_it_does_not()
    {
        using Font font = Font.FromFile(FontPath());
        // The label covers x 40 to 1040 and y 1800 to 1900, measured from the bottom left. The
        // real font matters, since the glyph widths decide where the link begins.
        SceneObject text = Rect(_canvas, "Privacy", new Vector2(1000f, 100f), new Vector2(40f, 1800f));
        text.AddComponent<Label>(l =>
        {
            l.Font = font;
            l.FontSize = 40f;
            l.RaycastTarget = true;
            l.Text = "Read the <link=privacy>privacy notice</link> now";
        });
        var clicks = new SceneEvent();
        int raised = 0;
        clicks.AddListener(() => raised++);
        text.AddComponent<TextLinkEvent>(t => t._onLinkClicked = clicks);
        // Lets the text be laid out before a click has to be matched to a link.
        _world.Runtime.RunFrame();

        // 20 units in from the label's left edge lies on "Read", outside the link; the second
        // click, 250 units in on the same line, lies on "privacy notice".
        Click(new Vector2(60f, 1875f));
        Assert.Equal(0, raised);
        Click(new Vector2(290f, 1875f));

        Assert.Equal(1, raised);
    }

    /// <summary>Which dots show their lit image; each dot shows exactly one of its two images.</summary>
    private static bool[] Lit(SliderManager slider)
    {
        Assert.All(slider.dots, d => Assert.NotEqual(d.onImg!.ActiveSelf, d.offImg!.ActiveSelf));
        return [.. slider.dots.Select(d => d.onImg!.ActiveSelf)];
    }

    /// <summary>
    /// Builds a slider with one page, one dot and one description panel per index, so the three
    /// stay in step. The scroller's page changes are passed to the slider, as the tests expect when
    /// they move the scroller alone.
    /// </summary>
    private (SliderManager Slider, SnapScroller Snap, SceneObject[] Panels) BuildSlider(int pages)
    {
        SceneObject sliderObject = Rect(_canvas, "Slider", new Vector2(800f, 400f));
        // Each page is as wide as the 800 wide view, so page i starts at 800 * i and four pages
        // need a content width of 3200.
        var content = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), Pivot = Vector2.Zero, SizeDelta = new Vector2(800f * pages, 0f) };
        SceneObject contentObject = sliderObject.CreateChild("Content", content);
        for (int i = 0; i < pages; i++)
        {
            Rect(contentObject, $"Page {i}", new Vector2(800f, 400f), new Vector2(800f * i, 0f));
        }

        SnapScroller snap = sliderObject.AddComponent<SnapScroller>(s => s.Content = content);
        var dots = new DotToggle[pages];
        var panels = new SceneObject[pages];
        for (int i = 0; i < pages; i++)
        {
            SceneObject dot = sliderObject.CreateChild($"Dot {i}");
            SceneObject on = dot.CreateChild("On"), off = dot.CreateChild("Off");
            dots[i] = dot.AddComponent<DotToggle>(d => (d.onImg, d.offImg) = (on, off));
            panels[i] = sliderObject.CreateChild($"Description {i}");
        }

        SliderManager slider = sliderObject.AddComponent<SliderManager>(m =>
        {
            m.dots = dots;
            m.description = panels;
        });
        // Connected after both exist, so that a scroll updates the dots; the slider calls the
        // scroller in the other direction when a description opens.
        snap.PageChanged += slider.ChangeDescription;
        // hSnap was not set above, so this confirms that the slider found the scroller on its own
        // object.
        Assert.Same(snap, slider.hSnap);
        return (slider, snap, panels);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the UI system sees the pointer go down
    /// and then up. The point is in screen pixels from the bottom left.
    /// </summary>
    private void Click(Vector2 point)
    {
        _input.Press(point);
        _world.Runtime.RunFrame();
        _input.Release();
        _world.Runtime.RunFrame();
    }

    /// <summary>A rectangle whose bottom-left corner is <paramref name="at"/> inside the parent's bottom-left.</summary>
    private static SceneObject Rect(SceneObject parent, string name, Vector2 size, Vector2 at = default) =>
        parent.CreateChild(name, new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = size, AnchoredPosition = at });

    /// <summary>
    /// The compiler fills in the path of this source file. Three steps up from its folder lead to
    /// the repository root, so the font is found whatever the working directory is, as long as the
    /// sources stay where they were compiled.
    /// </summary>
    private static string FontPath([CallerFilePath] string caller = "") =>
        Path.Combine(Path.GetDirectoryName(caller)!, "..", "..", "..", "src", "Kestrane.Desktop", "Assets", "Fonts", "DejaVuSans.ttf");
}
