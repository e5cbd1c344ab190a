/*
 * Checks how toggles behave in a group and alone: which one ends up on, which change reports are
 * raised and in what order. Most tests call Build, which joins a row of toggles to one group, runs
 * a first frame and returns a list that the toggles' handlers keep adding to. The tests then act
 * through IsOn, clicks or keys and compare that list and the final states. By the end of the first
 * frame a group that may not be switched off has turned a toggle on, so tests clear the list after
 * their setup where it would hold such reports.
 */
using System.Numerics;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class ToggleGroupTests
{
    /// <summary>
    /// With the default count the toggles are centred at x = 200, 500 and 800 at height 960, which
    /// is where the tests aim their clicks. The handlers are attached before the first frame, so
    /// reports raised during it are in the returned list too.
    /// </summary>
    private static (UiScene Scene, ToggleGroup Group, Toggle[] Toggles, List<string> Reports) Build(bool allowSwitchOff, int count = 3, bool allowNoneUntilChosen = false)
    {
        var scene = new UiScene();
        ToggleGroup group = scene.CanvasObject.AddComponent<ToggleGroup>(g =>
        {
            g.AllowSwitchOff = allowSwitchOff;
            g.AllowNoneUntilChosen = allowNoneUntilChosen;
        });
        var reports = new List<string>();
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            var element = scene.Element($"T{i}", new Vector2(200f + (i * 300f), 960f), new Vector2(200f, 200f));
            element.AddComponent<Image>();
            // The lambda needs its own copy: a for loop has one shared variable, so capturing i
            // would make all reports carry the final count.
            int index = i;
            toggles[i] = element.AddComponent<Toggle>(t => t.Group = group);
            toggles[i].ValueChanged += on => reports.Add($"{index}:{(on ? "on" : "off")}");
        }

        scene.Runtime.RunFrame();
        return (scene, group, toggles, reports);
    }

    [Fact]
    public void Switching_one_on_switches_the_other_off_and_both_are_notified()
    {
        var (_, _, toggles, reports) = Build(allowSwitchOff: true);
        toggles[0].IsOn = true;
        reports.Clear();

        toggles[2].IsOn = true;

        // The toggle that gives way reports before the one that takes over.
        Assert.Equal(["0:off", "2:on"], reports);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_group_without_switch_off_turns_its_first_toggle_on_and_keeps_the_last_one_on()
    {
        var (scene, _, toggles, reports) = Build(allowSwitchOff: false);
        Assert.True(toggles[0].IsOn);
        reports.Clear();

        // This lands on T0, which is already on. The empty list also rules out a brief off and on
        // again.
        scene.Click(new Vector2(200f, 960f));

        Assert.True(toggles[0].IsOn);
        Assert.Empty(reports);
    }

    [Fact]
    public void A_group_that_allows_none_until_chosen_starts_with_none_on_and_then_keeps_the_chosen_one()
    {
        var (scene, group, toggles, reports) = Build(allowSwitchOff: false, allowNoneUntilChosen: true);
        Assert.False(group.AnyTogglesOn());
        toggles[2].IsOn = false; // an off toggle set off stays off while none is on
        Assert.False(group.AnyTogglesOn());

        scene.Click(new Vector2(500f, 960f));
        scene.Click(new Vector2(500f, 960f)); // the chosen one pressed again
        scene.Click(new Vector2(800f, 960f));

        // The list was not cleared after Build, so it also shows that neither the first frame nor
        // setting an off toggle to off raised a report.
        Assert.Equal(["1:on", "1:off", "2:on"], reports);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void Set_all_toggles_off_switches_off_even_without_switch_off_and_notifies()
    {
        var (_, group, toggles, reports) = Build(allowSwitchOff: false);
        // Build left toggle 0 on, so this swaps it for toggle 1. Clearing afterwards leaves only
        // what the group's own call reports.
        toggles[1].IsOn = true;
        reports.Clear();

        group.SetAllTogglesOff();

        Assert.Equal(["1:off"], reports);
        Assert.False(group.AnyTogglesOn());
        // Switching everything off must not leave the group's setting changed.
        Assert.False(group.AllowSwitchOff);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark_follows()
    {
        var scene = new UiScene();
        var element = scene.Element("Toggle", new Vector2(540f, 960f), new Vector2(200f, 200f));
        element.AddComponent<Image>();
        Image check = element.CreateChild("Check", new RectTransform()).AddComponent<Image>();
        Toggle toggle = element.AddComponent<Toggle>(t => t.Graphic = check);
        var reports = new List<bool>();
        toggle.ValueChanged += reports.Add;
        scene.Runtime.RunFrame();
        // The check image was never switched off here; it follows the toggle's off state once the
        // first frame has run.
        Assert.False(check.Enabled);

        scene.Click(new Vector2(540f, 960f));
        Assert.True(check.Enabled);
        scene.Click(new Vector2(540f, 960f));

        Assert.Equal([true, false], reports);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void A_disabled_toggle_leaves_its_group_and_ignores_clicks()
    {
        var (scene, group, toggles, _) = Build(allowSwitchOff: true);
        toggles[0].IsOn = true;

        toggles[1].Enabled = false;
        scene.Click(new Vector2(500f, 960f));

        Assert.False(toggles[1].IsOn);
        Assert.DoesNotContain(toggles[1], group.Toggles);
        Assert.True(toggles[0].IsOn);

        // Enabling the toggle puts it back in the group at once: with no frame in between, turning
        // it on switches toggle 0 off.
        toggles[1].Enabled = true;
        toggles[1].IsOn = true;
        Assert.False(toggles[0].IsOn);
    }

    [Fact]
    public void Enter_and_space_flip_the_selected_toggle()
    {
        var (scene, group, toggles, reports) = Build(allowSwitchOff: true);
        Assert.False(group.AnyTogglesOn());
        scene.Runtime.FindFirst<EventSystem>()!.SetSelected(toggles[1].SceneObject);

        // Four keys give three reports, because A does nothing. Each key gets its own frame, so
        // the two Space presses count as separate flips.
        foreach (KeyCode key in new[] { KeyCode.Enter, KeyCode.A, KeyCode.Space, KeyCode.Space })
        {
            scene.Input.Key(key);
            scene.Runtime.RunFrame();
        }

        Assert.Equal(["1:on", "1:off", "1:on"], reports);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_toggle_moved_to_another_group_follows_only_that_group()
    {
        var (scene, first, toggles, _) = Build(allowSwitchOff: true);
        ToggleGroup second = scene.Scene.CreateObject("Second").AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var other = scene.Element("Other", new Vector2(540f, 300f), new Vector2(200f, 200f)).AddComponent<Toggle>(t => t.Group = second);
        other.IsOn = true;
        toggles[0].IsOn = true;

        // Both groups have a toggle on at this point. The one arriving stays on and the one
        // already there goes off.
        toggles[0].Group = second;

        Assert.Equal((false, true), (other.IsOn, toggles[0].IsOn));
        // Toggle 0 has left the first group, so turning on a toggle there no longer affects it.
        toggles[1].IsOn = true;
        Assert.Equal((true, true, false), (toggles[0].IsOn, toggles[1].IsOn, toggles[2].IsOn));
    }

    [Fact]
    public void A_group_without_toggles_starts_quietly()
    {
        var scene = new UiScene();
        // A group that may not be switched off would turn on its first toggle, and here there is
        // none to pick, so the frame must pass without an exception.
        ToggleGroup group = scene.CanvasObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);

        scene.Runtime.RunFrame();

        Assert.False(group.AnyTogglesOn());
    }
}
