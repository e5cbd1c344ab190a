/*
 * Drives buttons, toggles, sliders, canvas groups and raycasts with simulated pointer and key
 * input, and checks the clicks, states, tints and log lines that result. Every test builds its own
 * scene, adds controls, hooks counters or lists to their events, then feeds input and runs frames
 * so that the controls can react. Positions are in canvas units and are converted for the pointer
 * by Screen, or by Click, which also plays the whole press and release. Some assertions follow a
 * change with no frame in between; there the point is that the change shows at once, so adding a
 * frame would empty the test.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class ControlInputTests
{
    /// <summary>
    /// In canvas units, not pixels: at the canvas's half scale this point lies at (270, 480) on the
    /// surface.
    /// </summary>
    private static readonly Vector2 center = new(540f, 960f);
    /// <summary>
    /// Reaches 200 units to either side of its centre and 60 up and down. The offsets used below
    /// count on these half sizes to fall inside or outside a button, so a change here can turn a
    /// miss into a hit.
    /// </summary>
    private static readonly Vector2 size = new(400f, 120f);

    [Fact]
    public void A_button_fires_once_on_release_inside_it()
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", center, size);
        int clicks = 0;
        button.Clicked += () => clicks++;
        scene.Runtime.RunFrame();

        scene.Input.Press(scene.Screen(center));
        scene.Runtime.RunFrames(3);
        // Three frames with the pointer held down must not click, which rules out both a click on
        // press and one repeated per frame.
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Pressed, button.State);

        scene.Input.Release();
        // Further frames after the release show that the one click is not raised again.
        scene.Runtime.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button reaches 60 units up from its centre, so a release 300 above it is a miss and the
    /// press is dropped. In the last case the press starts 400 above and only the release is over
    /// the button, which gives no click either: both ends have to be on it.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1)]
    [InlineData(true, 300f, 0)]
    [InlineData(false, 0f, 0)]
    public void A_press_that_starts_on_the_button_clicks_only_when_released_over_it(bool startsInside, float releaseOffset, int expected)
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", center, size);
        int clicks = 0;
        button.Clicked += () => clicks++;
        scene.Runtime.RunFrame();

        Vector2 start = startsInside ? center : center + new Vector2(0f, 400f);
        scene.Input.Press(scene.Screen(start));
        // The press, the move and the release get a frame apiece, so the button sees them as
        // separate steps and not as one combined change.
        scene.Runtime.RunFrame();
        scene.Input.MoveTo(scene.Screen(center + new Vector2(0f, releaseOffset)));
        scene.Runtime.RunFrame();
        scene.Input.Release();
        scene.Runtime.RunFrame();

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_button_shown_in_the_middle_of_a_frame_takes_its_state_colour_before_it_is_drawn()
    {
        var scene = new UiScene();
        (Button button, Image image) = scene.AddButton("Button", center, size);
        scene.Runtime.RunFrames(2);
        button.SceneObject.SetActive(false);
        // Changed while the button is inactive, so the image still carries the old normal colour
        // when the button comes back.
        button.Colors = button.Colors with { Normal = Kestrane.Engine.Rendering.Color4.FromHex("#E4D6C5") };

        button.SceneObject.SetActive(true); // as a component does in its OnFrame when a status card appears; drawing follows

        // No frame has run since the activation, so the tint can only be right if enabling the
        // button applies it, without waiting for an update or easing from the old colour.
        Assert.Equal(button.Colors.Normal, image.Tint);
    }

    [Fact]
    public void A_non_interactable_button_ignores_input_and_shows_its_disabled_colour()
    {
        var scene = new UiScene();
        (Button button, Image image) = scene.AddButton("Button", center, size);
        button.Interactable = false;
        int clicks = 0;
        button.Clicked += () => clicks++;

        // Lets the disabled state settle before the click; the last assertion compares the tint
        // exactly, so a colour still on its way would fail.
        scene.Runtime.RunFrames(2);
        scene.Click(center);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    [Fact]
    public void A_control_shown_between_two_frames_already_has_its_states_colours_and_its_labels()
    {
        var scene = new UiScene();
        (Button button, Image image) = scene.AddButton("Button", center, size);
        Label label = button.SceneObject.CreateChild("Label", new RectTransform()).AddComponent<Label>();
        // The button tints its own image, while this component carries the same button's state
        // over to the label with a separate set of colours. Both paths have to be up to date on
        // activation.
        StateTint tint = button.SceneObject.AddComponent<StateTint>(t =>
        {
            t.Source = button;
            t.Target = label;
        });
        button.SceneObject.SetActive(false);
        scene.Runtime.RunFrames(2);
        // Colours that the hidden control has never shown.
        button.Colors = ColorStates.Default with { Normal = new Color4(0.2f, 0.4f, 0.6f) };
        var labelColors = ColorStates.Default with { Normal = Color4.Black };
        tint.Colors = labelColors;

        // As a panel shown by a late callback: enabled after this frame's updates, drawn before the next ones.
        button.SceneObject.SetActive(true);

        // Both tints are read without another frame. The image and the label have different normal
        // colours, so neither check can pass by picking up the other's set.
        Assert.Equal(button.Colors.Normal, image.Tint);
        Assert.Equal(labelColors.Normal, label.Tint);
    }

    /// <summary>
    /// With frames of 0.06 s, the first one after the press covers half of the 120 ms and must show
    /// a colour in between. Two more bring the total to 0.18 s, past the end, where the tint has to
    /// equal the pressed colour exactly and not just come near it.
    /// </summary>
    [Fact]
    public void Colours_ease_to_the_pressed_state_over_120_ms()
    {
        var scene = new UiScene(frameSeconds: 0.06f);
        (Button button, Image image) = scene.AddButton("Button", center, size);
        scene.Runtime.RunFrame();
        scene.Input.Press(scene.Screen(center));

        scene.Runtime.RunFrame();
        Color4Assert.Between(button.Colors.Highlighted, button.Colors.Pressed, image.Tint);
        scene.Runtime.RunFrames(2);
        Assert.Equal(button.Colors.Pressed, image.Tint);
    }

    /// <summary>
    /// The three cases are a group that allows everything, one that is not interactable, and one
    /// that lets raycasts pass. The last also has alpha 0.5, to show that the effective alpha is
    /// reported whether or not the click arrives.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, 1)]
    [InlineData(1f, false, true, 0)]
    [InlineData(0.5f, true, false, 0)]
    public void A_canvas_group_rules_over_the_controls_in_its_subtree(float alpha, bool interactable, bool blocksRaycasts, int expected)
    {
        var scene = new UiScene();
        var panel = scene.Element("Panel", center, new Vector2(1000f, 1000f));
        panel.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = alpha;
            g.Interactable = interactable;
            g.BlocksRaycasts = blocksRaycasts;
        });
        // Puts a plain object between the group and the button, so the group has to act on its
        // whole subtree and not only on direct children. The button sits at zero relative to this
        // holder, which leaves it under the click at the centre.
        var holder = panel.CreateChild("Holder", new RectTransform());
        (Button button, _) = scene.AddButton("Button", Vector2.Zero, size, holder);
        int clicks = 0;
        button.Clicked += () => clicks++;
        scene.Runtime.RunFrame();

        scene.Click(center);

        Assert.Equal(expected, clicks);
        Assert.Equal(alpha, CanvasGroup.EffectiveAlpha(button.SceneObject));
    }

    [Fact]
    public void Nested_canvas_groups_multiply_their_alphas_and_a_disabled_group_rules_nothing()
    {
        var scene = new UiScene();
        SceneObject outer = scene.Element("Outer", center, new Vector2(1000f, 1000f));
        CanvasGroup outerGroup = outer.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        SceneObject inner = outer.CreateChild("Inner", new RectTransform());
        CanvasGroup innerGroup = inner.AddComponent<CanvasGroup>(g => (g.Alpha, g.Interactable) = (0.4f, false));
        (Button button, _) = scene.AddButton("Button", Vector2.Zero, size, inner);
        scene.Runtime.RunFrame();

        // Alphas multiply, 0.5 × 0.4 = 0.2, and the inner group's Interactable = false alone is
        // enough to block the button. Halving a float is exact, so the comparison needs no
        // tolerance.
        Assert.Equal((0.2f, false), (CanvasGroup.EffectiveAlpha(button.SceneObject), button.IsInteractable()));
        innerGroup.Enabled = false;
        // With the inner group disabled only the outer 0.5 counts and the button is usable again.
        // No frame runs in between, so both answers must come from the groups as they are now.
        Assert.Equal((0.5f, true), (CanvasGroup.EffectiveAlpha(button.SceneObject), button.IsInteractable()));
        int clicks = 0;
        button.Clicked += () => clicks++;
        scene.Click(center); // a group left at its defaults lets the pointer through to its controls
        Assert.Equal(1, clicks);
        outerGroup.Enabled = false;
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(button.SceneObject));
    }

    /// <summary>
    /// The throwing listeners are added first on purpose of order: a plain delegate call would stop
    /// at the exception and the second listener would hear nothing. Each handler's failure has to
    /// be caught by itself and logged with the kind and name of its control.
    /// </summary>
    [Fact]
    public void A_failing_listener_is_logged_with_its_control_and_the_others_still_hear_the_event()
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Send", center, size);
        Toggle toggle = scene.Element("Agree", new Vector2(540f, 300f), size).AddComponent<Toggle>();
        var heard = new List<string>();
        button.Clicked += () => throw new InvalidOperationException("click fault");
        button.Clicked += () => heard.Add("clicked");
        toggle.ValueChanged += _ => throw new InvalidOperationException("toggle fault");
        toggle.ValueChanged += on => heard.Add($"toggle {on}");
        scene.Runtime.RunFrame();
        ErrorWatch.Expect("fault");
        using var capture = LogCapture.Begin();

        scene.Click(center);
        // Setting the value from code raises ValueChanged too, so the toggle needs no pointer
        // input here.
        toggle.IsOn = true;

        Assert.Equal(["clicked", "toggle True"], heard);
        // Checks count and order as well as content: exactly two errors, the button's first.
        Assert.Collection(
            capture.Lines.Where(l => l.Level == LogLevel.Error),
            l => Assert.Contains("button 'Send'", l.Message, StringComparison.Ordinal),
            l => Assert.Contains("toggle 'Agree'", l.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_in_the_very_first_frame_lands_on_the_control_as_it_will_be_shown()
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", center, size);

        scene.Input.Press(center * 0.5f); // the canvas's half scale, before any frame has fitted it
        // This single frame has to fit the canvas and then hit-test the press. In the opposite
        // order the pointer would be compared with a layout that is not yet scaled, and would
        // miss.
        scene.Runtime.RunFrame();

        Assert.True(button.IsPressed);
    }

    /// <summary>
    /// Provokes five failures from four controls and compares the names in the log, in the order
    /// the actions run. A control that raises a further event during these steps would add a line
    /// and break the list.
    /// </summary>
    [Fact]
    public void Every_control_names_itself_when_one_of_its_listeners_fails()
    {
        var form = new FormScene();
        UiScene scene = form.Ui;
        InputField field = form.AddField("Email", center);
        Slider slider = scene.Element("Volume", new Vector2(540f, 300f), size).AddComponent<Slider>();
        SceneObject viewObject = scene.Element("List", new Vector2(540f, 1600f), new Vector2(400f, 200f));
        // Content 1000 units tall in a view of 200 leaves 800 to scroll, so setting the position
        // to 0 below is a real move that raises ValueChanged.
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(0f, 1000f) };
        viewObject.CreateChild("Content", content);
        ScrollView view = viewObject.AddComponent<ScrollView>(v => v.Content = content);
        SceneObject pagesObject = scene.Element("Pages", new Vector2(540f, 1300f), new Vector2(400f, 200f));
        // A strip of 800 units in a 400-unit window, with two children, gives the scroller a
        // second page to go to.
        var pages = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), Pivot = Vector2.Zero, SizeDelta = new Vector2(800f, 0f) };
        SceneObject strip = pagesObject.CreateChild("Strip", pages);
        strip.AddComponent<HorizontalLayoutGroup>();
        strip.CreateChild("One", new RectTransform());
        strip.CreateChild("Two", new RectTransform());
        SnapScroller snap = pagesObject.AddComponent<SnapScroller>(s => s.Content = pages);
        field.TextChanged += _ => throw new InvalidOperationException("fault");
        field.Submitted += _ => throw new InvalidOperationException("fault");
        slider.ValueChanged += _ => throw new InvalidOperationException("fault");
        view.ValueChanged += _ => throw new InvalidOperationException("fault");
        snap.PageChanged += _ => throw new InvalidOperationException("fault");
        scene.Runtime.RunFrame();
        ErrorWatch.Expect("fault");
        using var capture = LogCapture.Begin();

        form.Events.SetSelected(field.SceneObject);
        // Typing the letter raises TextChanged and Enter raises Submitted, hence two entries for
        // the same field in the expected list.
        form.Run("\"a\"|Enter");
        slider.Value = 0.5f;
        view.VerticalNormalizedPosition = 0f;
        snap.GoToPage(1, animate: false);

        // Cuts the control's name out of the message, from behind the first "of " (3 characters
        // long) up to " failed". Rewording the log message so that either marker moves or appears
        // earlier breaks this slice.
        Assert.Equal(
            ["input field 'Email'", "input field 'Email'", "slider 'Volume'", "scroll view 'List'", "snap scroller 'Pages'"],
            capture.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message[(l.Message.IndexOf("of ", StringComparison.Ordinal) + 3)..l.Message.IndexOf(" failed", StringComparison.Ordinal)]));
    }

    [Fact]
    public void The_topmost_control_under_the_pointer_gets_the_press()
    {
        var scene = new UiScene();
        (Button below, _) = scene.AddButton("Below", center, size);
        (Button above, _) = scene.AddButton("Above", center + new Vector2(100f, 0f), size);
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked += () => belowClicks++;
        above.Clicked += () => aboveClicks++;
        scene.Runtime.RunFrame();

        // The buttons span x 340 to 740 and 440 to 840. The first click, at 590, is over both and
        // must go to the one added later; the second, at 390, is over the lower one only and
        // proves that it still works.
        scene.Click(center + new Vector2(50f, 0f));
        scene.Click(center - new Vector2(150f, 0f));

        Assert.Equal((1, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void A_label_on_a_button_lets_the_press_through_to_the_button()
    {
        var scene = new UiScene();
        (Button button, _) = scene.AddButton("Button", center, size);
        var text = button.SceneObject.CreateChild("Text", new RectTransform());
        ((RectTransform)text.Transform).Stretch();
        // An image that takes raycasts and covers the whole button, so the pointer meets this
        // child first. The click only counts if it is passed up from the child to the button that
        // contains it.
        text.AddComponent<Image>(i => i.RaycastTarget = true);
        int clicks = 0;
        button.Clicked += () => clicks++;
        scene.Runtime.RunFrame();

        scene.Click(center);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hit_tests_follow_rotation()
    {
        var scene = new UiScene();
        SceneObject element = scene.Element("Bar", center, new Vector2(600f, 40f));
        element.AddComponent<Image>();
        element.Transform.LocalRotationZ = 90f;
        scene.Runtime.RunFrame();
        EventSystem events = scene.Runtime.FindFirst<EventSystem>()!;

        // Turned by 90 degrees, the 600 × 40 bar reaches 300 units up and down but only 20
        // sideways. A point 250 above is therefore on it and one 250 to the right is not; a test
        // against the unrotated rectangle would give the reverse.
        Assert.Same(element, events.Raycast(scene.Screen(center + new Vector2(0f, 250f))));
        Assert.Null(events.Raycast(scene.Screen(center + new Vector2(250f, 0f))));
    }

    [Fact]
    public void Keys_go_to_the_selected_control()
    {
        var scene = new UiScene();
        (Button first, _) = scene.AddButton("First", center, size);
        (Button second, _) = scene.AddButton("Second", center - new Vector2(0f, 300f), size);
        int firstClicks = 0, secondClicks = 0;
        first.Clicked += () => firstClicks++;
        second.Clicked += () => secondClicks++;
        scene.Runtime.RunFrame();
        // The click also selects the button, and it accounts for the first of the two clicks
        // expected below; Enter adds the other.
        scene.Click(center);

        scene.Input.Key(KeyCode.Enter);
        scene.Runtime.RunFrame();

        Assert.Equal((2, 0), (firstClicks, secondClicks));
        Assert.True(first.IsSelected);
    }

    /// <summary>
    /// The track spans 800 units from x 140 to 940. A press at 340 gives (340 − 140) / 800 = 0.25,
    /// and a move to the right edge gives 1.
    /// </summary>
    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_reports_changes()
    {
        var scene = new UiScene();
        SceneObject track = scene.Element("Slider", center, new Vector2(800f, 60f));
        track.AddComponent<Image>();
        var fill = track.CreateChild("Fill", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), SizeDelta = Vector2.Zero });
        Slider slider = track.AddComponent<Slider>(s => s.FillRect = (RectTransform)fill.Transform);
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        scene.Runtime.RunFrame();

        scene.Input.Press(scene.Screen(center - new Vector2(200f, 0f)));
        scene.Runtime.RunFrame();
        scene.Input.MoveTo(scene.Screen(center + new Vector2(400f, 0f)));
        scene.Runtime.RunFrame();
        scene.Input.Release();
        scene.Runtime.RunFrame();

        // The release leaves the pointer where it was, so it must not report a third value.
        Assert.Equal([0.25f, 1f], values);
        // The fill starts with its right anchor at 0 and shows the value through it, so at 1 it
        // covers the full track.
        Assert.Equal(new Vector2(1f, 1f), ((RectTransform)fill.Transform).AnchorMax);
    }
}
