/*
 * Checks which control gets the keyboard: by Tab, when a page or modal opens, and by arrow keys
 * inside a grid. The tests place controls in a UiScene at chosen positions, run a frame, then
 * press keys through Press or ask the EventSystem or ArrowKeyGrid directly for a target. Heights
 * grow upwards, so the control with the largest y comes first in reading order. Controls are often
 * built in another order than they are read, so that a result taken from the build order would
 * fail. Some tests set the static reading direction, which is why the class belongs to a
 * collection for static state.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.UI.Events;

/// <summary>Where the keyboard goes: Tab in reading order, where a page starts, the arrow keys inside a grid.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KeyboardOrderTests : IDisposable
{
    private readonly UiScene _scene = new();

    private EventSystem Events => _scene.Runtime.FindFirst<EventSystem>()!;

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so every case
    /// gets its own scene and the services are reset before the next one in the collection.
    /// </summary>
    public void Dispose() => Services.Reset();

    /// <summary>
    /// Sends one key, runs the single frame that handles it and returns the name of the control
    /// selected afterwards, or "none". Calling it repeatedly therefore walks the selection one step
    /// at a time.
    /// </summary>
    private string Press(KeyCode key, bool shift = false)
    {
        _scene.Input.Key(key, shift: shift);
        _scene.Runtime.RunFrame();
        return Events.Selected?.Name ?? "none";
    }

    /// <summary>
    /// Buttons are 100 high, so two of them share a row only while their centres differ in height
    /// by less than 50.
    /// </summary>
    private Button Add(string name, float x, float y, SceneObject? parent = null) =>
        _scene.AddButton(name, new Vector2(x, y), new Vector2(200f, 100f), parent).Button;

    [Theory]
    [InlineData(false, new[] { "Top", "Row left", "Row right", "Bottom", "Top" })]
    [InlineData(true, new[] { "Top", "Row right", "Row left", "Bottom", "Top" })]
    public void Tab_goes_down_the_screen_and_along_each_row_in_the_reading_direction_whatever_the_build_order(bool rightToLeft, string[] expected)
    {
        // The positions are not mirrored for right-to-left, so the same two neighbours swap places
        // in the expected order.
        ReadingDirection.Set(rightToLeft);
        Add("Bottom", 540f, 400f);
        Add("Row right", 800f, 1180f); // a little lower than its neighbour: still the same row
        Add("Row left", 300f, 1200f);
        Add("Top", 540f, 1700f);
        _scene.Runtime.RunFrame();

        // The expected names only set how many times Tab is pressed: five times for four controls,
        // so the last press shows the wrap from Bottom to Top. Shift+Tab then wraps the other way.
        Assert.Equal(expected, expected.Select(_ => Press(KeyCode.Tab)));
        Assert.Equal("Bottom", Press(KeyCode.Tab, shift: true));
    }

    [Fact]
    public void A_page_starts_on_its_marked_control_waits_there_while_it_cannot_be_used_and_starts_on_its_first_control_without_one()
    {
        SceneObject page = _scene.Element("Page", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        Add("Video", 340f, 1700f, page);
        Add("Back", 240f, 200f, page);
        Button shot = Add("Shot", 840f, 200f, page);
        shot.SceneObject.AddComponent<FocusStart>();
        // The marked control is shown but cannot be used yet. It must still receive the selection,
        // in preference to the usable Video and Back.
        shot.Interactable = false;
        _scene.Runtime.RunFrame();

        Events.FocusFirstIn(page);
        _scene.Runtime.RunFrame();
        Assert.Same(shot.SceneObject, Events.Selected);
        shot.Interactable = true;
        var presses = new List<string>();
        shot.Clicked += () => presses.Add("shot");
        // Enter reaches the button without selecting it again, so the selection given while it was
        // disabled holds once it becomes usable.
        Press(KeyCode.Enter);
        Assert.Equal(["shot"], presses);

        // Hiding differs from disabling: a hidden marked control is no longer a starting place, so
        // the page falls back to its topmost control, Video.
        shot.SceneObject.SetActive(false);
        Events.FocusFirstIn(page);
        _scene.Runtime.RunFrame();
        Assert.Equal("Video", Events.Selected?.Name);
    }

    [Fact]
    public void A_marked_list_starts_on_its_toggle_that_is_on()
    {
        SceneObject list = _scene.Element("List", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        list.AddComponent<FocusStart>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject entry = _scene.Element($"Entry {i + 1}", new Vector2(540f, 1500f - (i * 300f)), new Vector2(600f, 120f), list);
            entry.AddComponent<Image>();
            toggles.Add(entry.AddComponent<Toggle>());
        }

        // The mark sits on the list, not on an entry, so the toggle that is on decides the start
        // even though Entry 1 is higher.
        toggles[1].IsOn = true;
        _scene.Runtime.RunFrame();
        Events.FocusFirstIn(_scene.CanvasObject);
        _scene.Runtime.RunFrame();
        Assert.Equal("Entry 2", Events.Selected?.Name);

        // With none on, the start is the first entry again, although Entry 2 is still selected
        // when the focus is requested.
        toggles[1].IsOn = false;
        Events.FocusFirstIn(_scene.CanvasObject);
        _scene.Runtime.RunFrame();
        Assert.Equal("Entry 1", Events.Selected?.Name);
    }

    [Theory]
    [InlineData(false, new[] { KeyCode.Right, KeyCode.Right, KeyCode.Right, KeyCode.Left, KeyCode.Down, KeyCode.Down, KeyCode.Up }, new[] { "2", "3", "4", "3", "5", "1", "5" })]
    [InlineData(true, new[] { KeyCode.Left, KeyCode.Left, KeyCode.Left, KeyCode.Right, KeyCode.Down, KeyCode.Down, KeyCode.Up }, new[] { "2", "3", "4", "3", "5", "1", "5" })]
    public void Arrow_keys_move_through_the_grid_wrapping_round_and_choose_nothing_until_space(bool rightToLeft, KeyCode[] keys, string[] expected)
    {
        ReadingDirection.Set(rightToLeft);
        SceneObject grid = _scene.Element("Grid", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        grid.AddComponent<ArrowKeyGrid>();
        var toggles = new List<Toggle>();

        // Two rows of two, then one; the first in reading order sits at the reading start of the top row.
        (float X, float Y)[] places = [(300f, 1400f), (800f, 1400f), (300f, 1000f), (800f, 1000f), (300f, 600f)];
        for (int i = 0; i < places.Length; i++)
        {
            // Mirroring across the 1080 wide page turns x = 300 into 780, so tile 1 stays at the
            // reading start and both directions share the same expected names.
            float x = rightToLeft ? 1080f - places[i].X : places[i].X;
            SceneObject tile = _scene.Element($"{i + 1}", new Vector2(x, places[i].Y), new Vector2(400f, 300f), grid);
            tile.AddComponent<Image>();
            toggles.Add(tile.AddComponent<Toggle>());
        }

        Button outside = Add("Outside", 540f, 200f);
        _scene.Runtime.RunFrame();
        Events.SetSelected(toggles[0].SceneObject);

        // From 1, forward goes to 2, then on to the next row's 3, then 4, and back to 3. Down goes
        // to 5, wraps from the last row to 1, and Up wraps back to 5.
        Assert.Equal(expected, keys.Select(k => Press(k)));
        Assert.DoesNotContain(toggles, t => t.IsOn);
        Press(KeyCode.Space);
        Assert.Equal([false, false, false, false, true], toggles.Select(t => t.IsOn));

        // A control that cannot be used is passed over, along a row and across to the next.
        toggles[2].Interactable = false;
        Events.SetSelected(toggles[1].SceneObject);
        Assert.Equal("4", Press(rightToLeft ? KeyCode.Left : KeyCode.Right));
        // Tile 3 lies straight below but cannot be used. Down takes 4, the usable one in that row,
        // rather than 5 further down the same column.
        Events.SetSelected(toggles[0].SceneObject);
        Assert.Equal("4", Press(KeyCode.Down));

        // The button is no descendant of the grid, so the arrow key leaves the selection where it
        // is.
        Events.SetSelected(outside.SceneObject);
        Assert.Equal("Outside", Press(KeyCode.Down));
    }

    [Theory]
    [InlineData(false, "Top", "Bottom")]
    [InlineData(true, "Bottom", "Top")]
    public void Tab_from_nothing_selected_goes_to_the_first_control_and_shift_tab_to_the_last(bool backwards, string first, string last)
    {
        Add("Bottom", 540f, 400f);
        Add("Middle", 540f, 1000f);
        Add("Top", 540f, 1700f);
        _scene.Runtime.RunFrame();

        // Nothing has been selected yet, so the first press must choose an end of the order: Top
        // for Tab, Bottom for Shift+Tab.
        Assert.Equal(first, Press(KeyCode.Tab, shift: backwards));
        Assert.Equal("Middle", Press(KeyCode.Tab, shift: backwards));
        Assert.Equal(last, Press(KeyCode.Tab, shift: backwards));
    }

    /// <summary>Two controls 200 wide and 100 high; A is built first. B's top at A's middle starts a row of its own.</summary>
    [Theory]
    [InlineData(800f, 1000f, 300f, 950f, "A", "B")]
    [InlineData(800f, 1000f, 300f, 952f, "B", "A")]
    [InlineData(540f, 990f, 540f, 1000f, "A", "B")]
    public void A_control_joins_a_row_when_its_top_is_above_the_row_middle_and_controls_in_one_place_keep_their_build_order(
        float ax, float ay, float bx, float by, string first, string second)
    {
        // With B at 952 its top is 1002, just above A's middle at 1000, so they share a row and B,
        // further left, comes first. In the last case A's top at 1040 is above B's middle at 1000,
        // and with equal x the build order puts A first although B is higher.
        _scene.AddButton("A", new Vector2(ax, ay), new Vector2(200f, 100f));
        _scene.AddButton("B", new Vector2(bx, by), new Vector2(200f, 100f));
        _scene.Runtime.RunFrame();

        Assert.Equal([first, second], new[] { Press(KeyCode.Tab), Press(KeyCode.Tab) });
    }

    [Fact]
    public void Inside_a_modal_the_keyboard_starts_on_its_top_control_and_tab_follows_the_reading_order_not_the_build_order()
    {
        SceneObject modal = _scene.Element("Modal", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        Add("Bottom", 540f, 600f, modal);
        Add("Middle", 540f, 1000f, modal);
        Add("Top", 540f, 1400f, modal);
        // This one is outside the modal and higher than Top, so it would come first if the scope
        // did not hold the keyboard in.
        Add("Behind", 540f, 1800f);
        modal.AddComponent<FocusScope>();
        _scene.Runtime.RunFrame();
        _scene.Runtime.RunFrame();

        Assert.Equal("Top", Events.Selected?.Name);
        // The third Tab wraps from Bottom to Top inside the modal and does not reach Behind.
        Assert.Equal(["Middle", "Bottom", "Top"], new[] { Press(KeyCode.Tab), Press(KeyCode.Tab), Press(KeyCode.Tab) });
    }

    [Fact]
    public void The_keyboard_starts_in_the_first_marked_group_with_a_shown_control_on_its_first_usable_one()
    {
        SceneObject page = _scene.Element("Page", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        Add("Back", 540f, 1800f, page);
        SceneObject empty = _scene.Element("Empty group", new Vector2(540f, 1400f), new Vector2(1080f, 300f), page);
        empty.AddComponent<FocusStart>();
        // The group's only control is hidden, so its mark is passed over although it is the higher
        // of the two groups.
        Add("Hidden", 540f, 150f, empty).SceneObject.SetActive(false);
        SceneObject answers = _scene.Element("Answers", new Vector2(540f, 800f), new Vector2(1080f, 600f), page);
        answers.AddComponent<FocusStart>();
        Button waiting = Add("Waiting", 540f, 450f, answers);
        waiting.Interactable = false;
        Button usable = Add("Usable", 540f, 150f, answers);
        _scene.Runtime.RunFrame();

        // Back is higher and usable but lies in no marked group. In Answers, Waiting comes first
        // but is disabled, so Usable is chosen.
        Assert.Same(usable.SceneObject, Events.StartIn(page));
        // With no usable control left in the group, the start is its first shown one, Waiting, and
        // still not Back.
        usable.Interactable = false;
        Assert.Same(waiting.SceneObject, Events.StartIn(page));
    }

    [Fact]
    public void The_first_usable_control_under_an_object_takes_no_heed_of_marks_or_toggles_and_is_none_when_none_can_be_used()
    {
        SceneObject page = _scene.Element("Page", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        page.AddComponent<FocusStart>();
        Add("Disabled", 540f, 1700f, page).Interactable = false;
        Button usable = Add("Usable", 540f, 1300f, page);
        SceneObject chosen = _scene.Element("Chosen", new Vector2(540f, 900f), new Vector2(400f, 100f), page);
        chosen.AddComponent<Image>();
        chosen.AddComponent<Toggle>().IsOn = true;
        _scene.Runtime.RunFrame();

        // The page's mark and the toggle that is on would both matter to a page's start. This
        // lookup goes by reading order and usability alone, so it skips Disabled and takes Usable.
        Assert.Same(usable.SceneObject, Events.FirstInteractableIn(page));
        usable.Interactable = false;
        chosen.GetComponent<Toggle>()!.Interactable = false;
        // Unlike a page's start, this lookup does not fall back to a disabled control.
        Assert.Null(Events.FirstInteractableIn(page));
    }

    /// <summary>
    /// A grid read from its top: A alone in the middle; B and C; D, a text field and E; F and G, which cannot be used.
    /// Forward is the reading direction's arrow (right, or left in a right-to-left interface).
    /// </summary>
    [Theory]
    [InlineData(false, "A", KeyCode.Down, "B")]
    [InlineData(true, "A", KeyCode.Down, "B")]
    [InlineData(false, "C", KeyCode.Down, "E")]
    [InlineData(true, "C", KeyCode.Down, "E")]
    [InlineData(false, "D", KeyCode.Right, "E")]
    [InlineData(true, "D", KeyCode.Left, "E")]
    [InlineData(false, "E", KeyCode.Right, "A")]
    [InlineData(false, "D", KeyCode.Down, "A")]
    [InlineData(true, "A", KeyCode.Up, "D")]
    public void Arrow_keys_go_to_the_nearest_column_pass_over_text_fields_and_rows_that_cannot_be_used(bool rightToLeft, string from, KeyCode key, string to)
    {
        // A is 240 from both B and C, and the tie goes to the first in reading order, B. Up from A
        // wraps to the bottom, passes over the row of F and G, and ties again between D and E,
        // giving D. The text field is nearer to A's column but is not a stop.
        ReadingDirection.Set(rightToLeft);
        SceneObject grid = _scene.Element("Grid", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        grid.AddComponent<ArrowKeyGrid>();
        (string Name, float X, float Y)[] places =
            [("A", 540f, 1600f), ("B", 300f, 1250f), ("C", 780f, 1250f), ("D", 300f, 900f), ("Field", 540f, 900f), ("E", 780f, 900f), ("F", 300f, 550f), ("G", 780f, 550f)];
        foreach ((string name, float x, float y) in places)
        {
            // Mirroring keeps B, D and F at the reading start of their rows in both directions.
            SceneObject tile = _scene.Element(name, new Vector2(rightToLeft ? 1080f - x : x, y), new Vector2(200f, 150f), grid);
            tile.AddComponent<Image>();
            Selectable control = name == "Field" ? tile.AddComponent<InputField>() : tile.AddComponent<Toggle>();
            // The last row is left with no usable control, so Down from D and forward from E both
            // pass it and wrap to A.
            control.Interactable = name is not ("F" or "G");
        }

        _scene.Runtime.RunFrame();
        Events.SetSelected(grid.FindDescendant(from));

        Assert.Equal(to, Press(key));
    }

    [Fact]
    public void A_grid_has_no_move_for_a_control_outside_it_nor_for_a_key_that_is_no_arrow()
    {
        SceneObject grid = _scene.Element("Grid", new Vector2(540f, 960f), new Vector2(1080f, 1000f));
        ArrowKeyGrid arrows = grid.AddComponent<ArrowKeyGrid>();
        Button inside = Add("Inside", 300f, 500f, grid);
        Add("Next", 800f, 500f, grid);
        Button outside = Add("Outside", 540f, 200f);
        _scene.Runtime.RunFrame();

        // Target only works out a destination and returns it, so no selection or key press is
        // needed here. Null means the grid has no move to offer.
        Assert.Null(arrows.Target(outside.SceneObject, KeyCode.Right));
        Assert.Null(arrows.Target(inside.SceneObject, KeyCode.Tab));
        Assert.Equal("Next", arrows.Target(inside.SceneObject, KeyCode.Right)?.Name);
    }

    [Fact]
    public void A_control_hidden_while_selected_hears_that_it_lost_the_keyboard_and_shows_no_focus_when_shown_again()
    {
        SceneObject page = _scene.Element("Page", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        Button hidden = Add("Continue", 540f, 400f, page);
        Button other = Add("Other", 540f, 1400f);
        _scene.Runtime.RunFrame();
        Events.SetSelected(hidden.SceneObject);

        // The selection moves on while Continue is inactive. If it missed the loss, it would still
        // count as selected when the page is shown again, alongside Other.
        page.SetActive(false);
        Events.SetSelected(other.SceneObject);
        page.SetActive(true);

        Assert.False(hidden.IsSelected);
        Assert.True(other.IsSelected);
    }
}
