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

    public void Dispose() => Services.Reset();

    private string Press(KeyCode key, bool shift = false)
    {
        _scene.Input.Key(key, shift: shift);
        _scene.Runtime.RunFrame();
        return Events.Selected?.Name ?? "none";
    }

    private Button Add(string name, float x, float y, SceneObject? parent = null) =>
        _scene.AddButton(name, new Vector2(x, y), new Vector2(200f, 100f), parent).Button;

    [Theory]
    [InlineData(false, new[] { "Top", "Row left", "Row right", "Bottom", "Top" })]
    [InlineData(true, new[] { "Top", "Row right", "Row left", "Bottom", "Top" })]
    public void Tab_goes_down_the_screen_and_along_each_row_in_the_reading_direction_whatever_the_build_order(bool rightToLeft, string[] expected)
    {
        ReadingDirection.Set(rightToLeft);
        Add("Bottom", 540f, 400f);
        Add("Row right", 800f, 1180f); // a little lower than its neighbour: still the same row
        Add("Row left", 300f, 1200f);
        Add("Top", 540f, 1700f);
        _scene.Runtime.RunFrame();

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
        shot.Interactable = false;
        _scene.Runtime.RunFrame();

        Events.FocusFirstIn(page);
        _scene.Runtime.RunFrame();
        Assert.Same(shot.SceneObject, Events.Selected);
        shot.Interactable = true;
        var presses = new List<string>();
        shot.Clicked += () => presses.Add("shot");
        Press(KeyCode.Enter);
        Assert.Equal(["shot"], presses);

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

        toggles[1].IsOn = true;
        _scene.Runtime.RunFrame();
        Events.FocusFirstIn(_scene.CanvasObject);
        _scene.Runtime.RunFrame();
        Assert.Equal("Entry 2", Events.Selected?.Name);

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
            float x = rightToLeft ? 1080f - places[i].X : places[i].X;
            SceneObject tile = _scene.Element($"{i + 1}", new Vector2(x, places[i].Y), new Vector2(400f, 300f), grid);
            tile.AddComponent<Image>();
            toggles.Add(tile.AddComponent<Toggle>());
        }

        Button outside = Add("Outside", 540f, 200f);
        _scene.Runtime.RunFrame();
        Events.SetSelected(toggles[0].SceneObject);

        Assert.Equal(expected, keys.Select(k => Press(k)));
        Assert.DoesNotContain(toggles, t => t.IsOn);
        Press(KeyCode.Space);
        Assert.Equal([false, false, false, false, true], toggles.Select(t => t.IsOn));

        // A control that cannot be used is passed over, along a row and across to the next.
        toggles[2].Interactable = false;
        Events.SetSelected(toggles[1].SceneObject);
        Assert.Equal("4", Press(rightToLeft ? KeyCode.Left : KeyCode.Right));
        Events.SetSelected(toggles[0].SceneObject);
        Assert.Equal("4", Press(KeyCode.Down));

        Events.SetSelected(outside.SceneObject);
        Assert.Equal("Outside", Press(KeyCode.Down));
    }

    [Fact]
    public void A_control_hidden_while_selected_hears_that_it_lost_the_keyboard_and_shows_no_focus_when_shown_again()
    {
        SceneObject page = _scene.Element("Page", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        Button hidden = Add("Continue", 540f, 400f, page);
        Button other = Add("Other", 540f, 1400f);
        _scene.Runtime.RunFrame();
        Events.SetSelected(hidden.SceneObject);

        page.SetActive(false);
        Events.SetSelected(other.SceneObject);
        page.SetActive(true);

        Assert.False(hidden.IsSelected);
        Assert.True(other.IsSelected);
    }
}
