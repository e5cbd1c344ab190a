/*
 * Drives ScrollView and SnapScroller through a simulated canvas and pointer, then checks where the
 * content rectangle ends up. The two fixture methods build a view, run one frame so that layout
 * has happened, and hand back the scene, the control and its content. Gestures go through Drag,
 * which runs a frame after the press, the moves and the release. Clamping at layout, gliding and
 * easing advance with frames, so many assertions follow RunFrame or RunFrames. Expected offsets
 * come from content size against viewport size, and the speed and easing formulas take a default
 * frame as 0.05 seconds.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class ScrollTests
{
    /// <summary>
    /// In canvas units. The views are centred here and Drag presses here, so a gesture starts over
    /// the view; scene.Screen converts the point for the input.
    /// </summary>
    private static readonly Vector2 viewCenter = new(540f, 960f);

    [Fact]
    public void The_normalised_position_reads_and_writes_with_one_at_the_top()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 2000f);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        // The travel is 2000 - 1000 = 1000 and the offset is (1 - value) * 1000, so 0 gives 1000
        // and 0.25 gives 750.
        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);

        view.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(750f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, view.VerticalNormalizedPosition, 3);

        // A value beyond 1 is clamped on write, so the content is at its top before a frame runs.
        view.VerticalNormalizedPosition = 7f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        scene.Runtime.RunFrame();
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    /// <summary>
    /// With content 2000 high the travel is 1000, so 5000 up ends at 1000 and 300 down stays at 0.
    /// Content of 600 is shorter than the 1000 viewport, has no travel and does not move.
    /// </summary>
    [Theory]
    [InlineData(2000f, -300f, 0f)]
    [InlineData(2000f, 400f, 400f)]
    [InlineData(2000f, 5000f, 1000f)]
    [InlineData(600f, 400f, 0f)]
    public void A_drag_moves_the_content_but_never_past_its_edges(float contentHeight, float dragUp, float expectedY)
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight);
        // Drag releases at its end by default; with inertia on, the content could glide on past
        // the dragged distance.
        view.Inertia = false;

        Drag(scene, new Vector2(0f, dragUp));

        Assert.Equal(expectedY, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Released_content_glides_on_slows_down_and_stops()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 20000f);

        // Three steps cover 100 units per frame, fast enough to leave a velocity at release. The
        // 19000 units of travel give the glide room to slow down before it meets an edge.
        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(view.Velocity.Y > 0f);
        scene.Runtime.RunFrames(5);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > atRelease);
        scene.Runtime.RunFrames(200);

        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, later, 20000f);
    }

    [Fact]
    public void The_wheel_scrolls_and_content_that_shrinks_is_clamped_at_the_next_layout()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 2000f);
        scene.Input.MoveTo(scene.Screen(viewCenter));

        // A negative wheel step moves the content up, so the offset grows by ScrollSensitivity for
        // each of the 3 steps.
        scene.Input.Scroll(new Vector2(0f, -3f));
        scene.Runtime.RunFrame();
        Assert.Equal(3 * view.ScrollSensitivity, content.AnchoredPosition.Y, 3);

        // From the bottom at 1000, shrinking to 1200 leaves 200 of travel. The frame pulls the
        // offset back to 200, which still reads as the bottom.
        view.VerticalNormalizedPosition = 0f;
        content.SizeDelta = new Vector2(content.SizeDelta.X, 1200f);
        scene.Runtime.RunFrame();
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_outside_the_viewport_cannot_be_clicked()
    {
        (UiScene scene, _, RectTransform content) = ScrollFixture(contentHeight: 2000f);
        (Button hidden, _) = scene.AddButton("Hidden", new Vector2(500f, -1500f), new Vector2(400f, 100f), content.Object);
        var hiddenRect = (RectTransform)hidden.Transform;
        // Anchored to the content's top left, the button sits 1500 units below the top, beyond the
        // 1000 high viewport.
        hiddenRect.AnchorMin = hiddenRect.AnchorMax = new Vector2(0f, 1f);
        int clicks = 0;
        hidden.Clicked += () => clicks++;
        scene.Runtime.RunFrame();
        // Position includes the canvas scale, while Click takes canvas units, hence the division.
        Vector2 below = new(hiddenRect.Position.X / scene.Canvas.ScaleFactor, hiddenRect.Position.Y / scene.Canvas.ScaleFactor);

        scene.Click(below);
        Assert.Equal(0, clicks);

        // Scrolling to the bottom lifts the content by 1000, so the button is now 500 below the
        // viewport's top. Its position is read again after the frame because the earlier point no
        // longer lies on it.
        scene.Runtime.FindFirst<ScrollView>()!.VerticalNormalizedPosition = 0f;
        scene.Runtime.RunFrame();
        scene.Click(new Vector2(hiddenRect.Position.X, hiddenRect.Position.Y) / scene.Canvas.ScaleFactor);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Speed decides as well as distance: the first drag covers 320 units in 40 steps, 8 per frame,
    /// while the flick covers 160 in 2 steps, 80 per frame.
    /// </summary>
    [Fact]
    public void The_snap_scroller_settles_on_the_nearest_page_or_the_next_one_after_a_flick()
    {
        (UiScene scene, SnapScroller snap, RectTransform content) = SnapFixture(pages: 4);
        var pages = new List<int>();
        snap.PageChanged += pages.Add;

        // A slow drag of 40 % of a page stays on page 0; a slow one of 60 % goes to page 1.
        Drag(scene, new Vector2(-0.4f * 800f, 0f), steps: 40, release: true);
        scene.Runtime.RunFrames(30);
        Assert.Equal((0, 0f), (snap.CurrentPage, Round(content.AnchoredPosition.X)));
        Drag(scene, new Vector2(-0.6f * 800f, 0f), steps: 40, release: true);
        scene.Runtime.RunFrames(30);
        Assert.Equal((1, -800f), (snap.CurrentPage, Round(content.AnchoredPosition.X)));

        // A quick flick of 20 % still turns the page.
        Drag(scene, new Vector2(-0.2f * 800f, 0f), steps: 2, release: true);
        scene.Runtime.RunFrames(30);
        Assert.Equal(2, snap.CurrentPage);

        // Page 9 is clamped to the last index, 3, which rests at -3 * 800 = -2400.
        snap.GoToPage(9);
        scene.Runtime.RunFrames(30);
        Assert.Equal((3, -2400f), (snap.CurrentPage, Round(content.AnchoredPosition.X)));
        // Without animation the offset changes inside the call, so no frame is needed before the
        // check.
        snap.GoToPage(0, animate: false);
        Assert.Equal(0f, Round(content.AnchoredPosition.X));
        // The first drag settled back on page 0 and added no entry, since the current page did not
        // change.
        Assert.Equal([1, 2, 3, 0], pages);
    }

    [Fact]
    public void A_sideways_view_takes_the_wheel_sideways_and_keeps_narrow_content_at_its_left()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 1000f);
        (view.Horizontal, view.Vertical) = (true, false);
        // A left anchor and pivot make AnchoredPosition.X 0 at the left edge and negative as the
        // view scrolls right. The travel is 2000 - 800 = 1200.
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(2000f, 1000f);
        var heard = new List<Vector2>();
        view.ValueChanged += heard.Add;
        scene.Runtime.RunFrame();
        scene.Input.MoveTo(scene.Screen(viewCenter));

        scene.Input.Scroll(new Vector2(0f, -3f)); // a vertical wheel
        scene.Runtime.RunFrame();
        // Three steps of 80 units make 240, and 240 / 1200 = 0.2.
        Assert.Equal(-240f, content.AnchoredPosition.X, 3);
        Assert.Equal(0.2f, view.HorizontalNormalizedPosition, 3);
        scene.Input.Scroll(new Vector2(1f, -3f)); // a sideways wheel moves by its own steps only
        scene.Runtime.RunFrame();
        Assert.Equal(-160f, content.AnchoredPosition.X, 3);
        // One event per wheel frame. Y reads 1 in both because content as high as the viewport has
        // no vertical travel.
        Assert.Equal([new Vector2(0.2f, 1f), new Vector2(160f / 1200f, 1f)], heard);

        view.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-1200f, content.AnchoredPosition.X, 3);
        // At 500 the content is narrower than the 800 viewport, so the next layout puts it back at
        // 0 and the position reads 0.
        content.SizeDelta = new Vector2(500f, 1000f);
        scene.Runtime.RunFrame();
        Assert.Equal((0f, 0f), (content.AnchoredPosition.X, view.HorizontalNormalizedPosition));
    }

    [Fact]
    public void A_glide_slows_by_the_deceleration_rate_and_ends_at_once_against_an_edge()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 20000f);
        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        float atRelease = content.AnchoredPosition.Y;
        float v1 = view.Velocity.Y;
        scene.Runtime.RunFrame();
        // A frame of 0.05 s multiplies the speed by DecelerationRate to the power 0.05, so the
        // rate is the share of speed left after one second.
        Assert.Equal(v1 * MathF.Pow(view.DecelerationRate, 0.05f), view.Velocity.Y, 1);
        scene.Runtime.RunFrames(4);
        Assert.True(content.AnchoredPosition.Y - atRelease > 200f, "a quick drag glides on well past the release");

        (scene, view, content) = ScrollFixture(contentHeight: 1400f);
        // The travel is 400 here and the drag uses 300, so the glide has 100 left. It must stop
        // exactly at 400 with its velocity cleared.
        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        scene.Runtime.RunFrames(3);
        Assert.Equal((400f, Vector2.Zero), (content.AnchoredPosition.Y, view.Velocity));
    }

    [Fact]
    public void A_drag_held_still_before_release_or_a_view_disabled_mid_glide_does_not_glide()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 20000f);
        Drag(scene, new Vector2(0f, 300f), steps: 3, release: false);
        // Twelve frames at rest with the pointer down let the measured speed die away before the
        // release. The tolerance of 1 below leaves room for a tiny remainder.
        scene.Runtime.RunFrames(12);
        scene.Input.Release();
        scene.Runtime.RunFrame();
        float atRelease = content.AnchoredPosition.Y;
        scene.Runtime.RunFrames(10);
        Assert.InRange(content.AnchoredPosition.Y - atRelease, 0f, 1f);

        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        // Toggling Enabled drops the velocity, so an interrupted glide does not resume.
        view.Enabled = false;
        view.Enabled = true;
        Assert.Equal(Vector2.Zero, view.Velocity);

        view.Inertia = false;
        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void A_separate_viewport_is_the_one_clipped_and_measured()
    {
        var scene = new UiScene();
        SceneObject root = scene.Element("Scroll", viewCenter, new Vector2(800f, 1400f));
        root.AddComponent<Image>();
        // Stretched over the 1400 high root and shortened by 400, the viewport is 1000 high. The
        // travel is therefore 1000; measured against the root it would be 600.
        var viewport = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(0f, -400f) };
        SceneObject viewObject = root.CreateChild("Viewport", viewport);
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(0f, 2000f) };
        viewObject.CreateChild("Content", content);
        ScrollView view = root.AddComponent<ScrollView>(v => (v.Content, v.Viewport) = (content, viewport));
        scene.Runtime.RunFrame();

        view.VerticalNormalizedPosition = 0f;

        Assert.Equal(1000f, content.AnchoredPosition.Y, 3);
        Assert.NotNull(viewObject.GetComponent<RectMask>());
        Assert.Null(root.GetComponent<RectMask>());
    }

    [Fact]
    public void A_page_eases_to_the_centre_by_the_snap_time_and_a_flick_back_turns_back()
    {
        (UiScene scene, SnapScroller snap, RectTransform content) = SnapFixture(pages: 4);
        snap.GoToPage(1);
        scene.Runtime.RunFrame();
        // The remaining distance shrinks by exp(-frame / SnapTime). The page starts 800 away, so
        // after one frame it is still that share of 800 short of -800.
        Assert.Equal(-800f + (800f * MathF.Exp(-0.05f / snap.SnapTime)), content.AnchoredPosition.X, 1);
        scene.Runtime.RunFrames(30);
        Assert.Equal(-800f, Round(content.AnchoredPosition.X));

        // A zero time cannot be divided by in the easing formula; the page has to land within a
        // single frame instead.
        snap.SnapTime = 0f;
        snap.GoToPage(3);
        scene.Runtime.RunFrame();
        Assert.Equal(-2400f, Round(content.AnchoredPosition.X));
        snap.SnapTime = -1f; // no easing either
        snap.GoToPage(2);
        scene.Runtime.RunFrame();
        Assert.Equal(-1600f, Round(content.AnchoredPosition.X));
        snap.GoToPage(3);
        scene.Runtime.RunFrame();

        // A quick rightward drag of 160 goes from page 3 back to page 2. SnapTime is still
        // negative, so one frame is enough to land.
        Drag(scene, new Vector2(0.2f * 800f, 0f), steps: 2, release: true);
        scene.Runtime.RunFrame();
        Assert.Equal((2, -1600f), (snap.CurrentPage, Round(content.AnchoredPosition.X)));

        // With the threshold out of reach the same gesture counts as a slow drag, and 20 % of a
        // page is too short to turn it.
        snap.FlickSpeed = 1e6f;
        Drag(scene, new Vector2(0.2f * 800f, 0f), steps: 2, release: true);
        scene.Runtime.RunFrame();
        Assert.Equal((2, -1600f), (snap.CurrentPage, Round(content.AnchoredPosition.X)));
    }

    [Fact]
    public void Hidden_pages_do_not_count_and_a_jump_centres_the_page_at_the_next_layout()
    {
        (UiScene scene, SnapScroller snap, RectTransform content) = SnapFixture(pages: 4);
        content.Object.Children[1].SetActive(false);
        Assert.Equal(3, snap.PageCount);

        // The jump comes before the resize, so the offset must be worked out again at the next
        // layout. Three pages share 1800, 600 each; page 2 has its centre at 1500, and 400 - 1500
        // = -1100.
        snap.GoToPage(2, animate: false);
        content.SizeDelta = new Vector2(3f * 600f, 0f);
        scene.Runtime.RunFrame();

        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal(100f - (2f * 600f), Round(content.AnchoredPosition.X));
    }

    [Fact]
    public void A_press_or_the_wheel_stops_a_glide()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 20000f);
        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        // A press without any movement is enough to end the glide.
        scene.Input.Press(scene.Screen(viewCenter));
        scene.Runtime.RunFrame();
        Assert.Equal(Vector2.Zero, view.Velocity);
        scene.Input.Release();
        scene.Runtime.RunFrame();

        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        // This is where the drag ended, so the wheel is the only new input.
        scene.Input.MoveTo(scene.Screen(viewCenter + new Vector2(0f, 300f)));
        scene.Input.Scroll(new Vector2(0f, 1f));
        scene.Runtime.RunFrame();
        float afterWheel = content.AnchoredPosition.Y;
        // Further frames must not move the content: the wheel step ends the glide and is not added
        // to it.
        scene.Runtime.RunFrames(3);
        Assert.Equal((Vector2.Zero, afterWheel), (view.Velocity, content.AnchoredPosition.Y));
    }

    [Fact]
    public void A_sideways_view_glides_sideways_and_each_view_leaves_the_axis_it_does_not_scroll_alone()
    {
        (UiScene scene, ScrollView view, RectTransform content) = ScrollFixture(contentHeight: 1000f);
        (view.Horizontal, view.Vertical) = (true, false);
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(20000f, 600f);
        // A height of 600 is less than the viewport's 1000, so vertical clamping would pull this
        // offset to 0. With Vertical off it must survive both the layout and the 50 units of
        // upward drag.
        content.AnchoredPosition = new Vector2(0f, -100f);
        scene.Runtime.RunFrame();

        Drag(scene, new Vector2(-300f, 50f), steps: 3, release: true);
        float atRelease = content.AnchoredPosition.X;
        scene.Runtime.RunFrames(4);
        Assert.True(atRelease - content.AnchoredPosition.X > 200f, "a quick sideways drag glides on");
        Assert.Equal(-100f, content.AnchoredPosition.Y); // short content keeps its place across a sideways view

        (scene, view, content) = ScrollFixture(contentHeight: 2000f);
        // Centre anchors hold the 400 wide content in the middle of the 800 wide view at X 0. Half
        // of the 1000 vertical travel gives the 500 below.
        content.AnchorMin = new Vector2(0.5f, 1f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(400f, 2000f);
        scene.Runtime.RunFrame();
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(new Vector2(0f, 500f), content.AnchoredPosition); // narrow content stays centred in an upright view
    }

    [Fact]
    public void A_view_without_content_reads_as_at_the_top_left_and_ignores_writes()
    {
        var scene = new UiScene();
        SceneObject viewObject = scene.Element("Scroll", viewCenter, new Vector2(800f, 1000f));
        ScrollView view = viewObject.AddComponent<ScrollView>();
        scene.Runtime.RunFrame();

        // There is nothing to scroll, so the writes are dropped and the readings stay at 1 and 0.
        view.VerticalNormalizedPosition = 0.3f;
        view.HorizontalNormalizedPosition = 0.3f;

        Assert.Equal((1f, 0f), (view.VerticalNormalizedPosition, view.HorizontalNormalizedPosition));
        Assert.NotNull(viewObject.GetComponent<RectMask>());
    }

    [Fact]
    public void Snap_pages_centre_in_their_own_viewport_at_once_on_the_first_layout_and_after_a_resize()
    {
        var scene = new UiScene();
        SceneObject root = scene.Element("Slider", viewCenter, new Vector2(1000f, 600f));
        root.AddComponent<Image>();
        // The viewport is 1000 - 200 = 800 wide, so three pages of 800 fill the 2400 content.
        // Measured against the root, the pages would be centred 100 units further right.
        var viewport = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-200f, 0f) };
        SceneObject viewObject = root.CreateChild("Viewport", viewport);
        var content = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), Pivot = Vector2.Zero, SizeDelta = new Vector2(2400f, 0f), AnchoredPosition = new Vector2(-300f, 0f) };
        SceneObject contentObject = viewObject.CreateChild("Content", content);
        contentObject.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 3; i++)
        {
            contentObject.CreateChild($"Page{i}", new RectTransform());
        }

        SnapScroller snap = root.AddComponent<SnapScroller>(s => (s.Content, s.Viewport) = (content, viewport));
        scene.Runtime.RunFrame();
        Assert.Equal(0f, Round(content.AnchoredPosition.X)); // not eased from where it was put
        Assert.NotNull(viewObject.GetComponent<RectMask>());
        Assert.Null(root.GetComponent<RectMask>());

        snap.GoToPage(1);
        scene.Runtime.RunFrames(30);
        // Page 1 now spans 600 to 1200 with its centre at 900, and 400 - 900 = -500. The layout
        // must correct this without another GoToPage.
        content.SizeDelta = new Vector2(1800f, 0f);
        scene.Runtime.RunFrame();
        Assert.Equal(-500f, Round(content.AnchoredPosition.X)); // 600-wide pages: the second one centred in 800
    }

    [Fact]
    public void A_snap_scroller_without_pages_stays_on_page_zero()
    {
        (UiScene scene, SnapScroller snap, RectTransform content) = SnapFixture(pages: 0);
        // No index is valid without pages, so both the eased and the immediate call must leave
        // page 0 and the offset alone.
        snap.GoToPage(2);
        snap.GoToPage(1, animate: false);
        scene.Runtime.RunFrames(2);

        Assert.Equal((0, 0, 0f), (snap.CurrentPage, snap.PageCount, content.AnchoredPosition.X));
    }

    [Fact]
    public void Frames_that_take_no_time_move_only_with_the_pointer()
    {
        // Speed is distance over time, which has no usable value for a frame of zero length. The
        // content must still follow the pointer by the full 300, while the release leaves no
        // velocity.
        var scene = new UiScene(frameSeconds: 0f);
        SceneObject viewObject = scene.Element("Scroll", viewCenter, new Vector2(800f, 1000f));
        viewObject.AddComponent<Image>();
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(0f, 20000f) };
        viewObject.CreateChild("Content", content);
        ScrollView view = viewObject.AddComponent<ScrollView>(v => v.Content = content);
        scene.Runtime.RunFrame();

        Drag(scene, new Vector2(0f, 300f), steps: 3, release: true);
        scene.Runtime.RunFrames(3);

        Assert.Equal((300f, Vector2.Zero), (content.AnchoredPosition.Y, view.Velocity));
    }

    /// <summary>
    /// Easing leaves small float remainders. Rounding to two decimals lets offsets be compared
    /// inside tuples, where Assert.Equal takes no precision.
    /// </summary>
    private static float Round(float value) => MathF.Round(value, 2);

    /// <summary>
    /// Moves in equal parts with a frame after each, so steps sets the speed: 300 in 3 steps is 100
    /// per frame. With release false the pointer stays down and the caller must release it. A
    /// released drag has already run one more frame, so an offset read afterwards can include the
    /// start of a glide.
    /// </summary>
    private static void Drag(UiScene scene, Vector2 canvasDelta, int steps = 5, bool release = true)
    {
        scene.Input.Press(scene.Screen(viewCenter));
        scene.Runtime.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            scene.Input.MoveTo(scene.Screen(viewCenter + (canvasDelta * i / steps)));
            scene.Runtime.RunFrame();
        }

        if (release)
        {
            scene.Input.Release();
            scene.Runtime.RunFrame();
        }
    }

    /// <summary>An 800×1000 viewport with a content column anchored at its top, as tall as asked.</summary>
    private static (UiScene, ScrollView, RectTransform) ScrollFixture(float contentHeight)
    {
        var scene = new UiScene();
        SceneObject viewObject = scene.Element("Scroll", viewCenter, new Vector2(800f, 1000f));
        viewObject.AddComponent<Image>();
        // The width stretches with the viewport, so SizeDelta.Y alone sets the height. Top anchors
        // and a top pivot make AnchoredPosition.Y 0 at the top and positive as the content moves
        // up.
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(0f, contentHeight) };
        viewObject.CreateChild("Content", content);
        ScrollView view = viewObject.AddComponent<ScrollView>(v => v.Content = content);
        scene.Runtime.RunFrame();
        return (scene, view, content);
    }

    /// <summary>
    /// Builds an 800 by 600 viewport with 800 units of content per page, so page n rests at -800 *
    /// n. With zero pages the content has no width and no children.
    /// </summary>
    private static (UiScene, SnapScroller, RectTransform) SnapFixture(int pages)
    {
        var scene = new UiScene();
        SceneObject viewObject = scene.Element("Slider", viewCenter, new Vector2(800f, 600f));
        viewObject.AddComponent<Image>();
        var content = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), Pivot = Vector2.Zero, SizeDelta = new Vector2(800f * pages, 0f) };
        SceneObject contentObject = viewObject.CreateChild("Content", content);
        // The pages are created without a size; the layout group shares the content's width among
        // them, which is why tests resize pages through the content's SizeDelta.
        contentObject.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < pages; i++)
        {
            contentObject.CreateChild($"Page{i}", new RectTransform());
        }

        SnapScroller snap = viewObject.AddComponent<SnapScroller>(s => s.Content = content);
        scene.Runtime.RunFrame();
        return (scene, snap, content);
    }
}
