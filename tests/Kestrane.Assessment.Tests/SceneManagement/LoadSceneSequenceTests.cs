/*
 * Drives a scene sequence frame by frame and checks which scenes are active in each frame, so that
 * a change of group shows neither a gap nor an overlap. A test builds a SceneWorld from its
 * groups, asks world.Sequence to load or preload, and lets Settle run frames and return the active
 * scenes of each as one string. Active has the running scenes, while Present also has those that
 * are loaded but held back. Requests finish over several frames, so tests settle before they check
 * the scenes.
 */
using Kestrane.Assessment.SceneManagement;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;

namespace Kestrane.Assessment.Tests.SceneManagement;

[Collection(StaticStateCollection.Name)]
public sealed class LoadSceneSequenceTests
{
    [Fact]
    public void The_first_next_group_loads_group_zero_additively_and_activates_it_as_it_loads()
    {
        using var world = new SceneWorld(["A", "B"], ["C"]);

        Assert.True(world.Sequence.LoadNextGroup(unloadPrevious: false));
        List<string> timeline = world.Settle(2);

        // The request itself changes nothing on screen: the first frame still has Boot alone, and
        // A and B then appear together.
        Assert.Equal(["Boot", "Boot,A,B"], timeline);
        Assert.Equal(0, world.Sequence.GroupIndex);
        Assert.Same(world.Groups[0], world.Sequence.CurrentGroup);
    }

    [Fact]
    public void A_preload_that_fails_part_way_reports_false_and_leaves_nothing_behind()
    {
        using var world = new SceneWorld(["B", "Nowhere"]);
        world.ExpectError("'Nowhere'");

        Assert.False(world.Sequence.PreloadNextGroup());
        List<string> timeline = world.Settle();

        // B comes before the missing scene and could be started, so every frame is checked for it,
        // not just the last.
        Assert.All(timeline, t => Assert.Equal("Boot", t));
        Assert.Equal(["Boot"], world.Present);
        Assert.Equal(1f, world.Sequence.PreloadProgress); // nothing is preloaded
    }

    /// <summary>
    /// With no earlier group there is nothing to wait for, yet the preload must stay held for as
    /// long as no load asks for it.
    /// </summary>
    [Fact]
    public void A_group_preloaded_with_nothing_to_swap_activates_when_loaded()
    {
        using var world = new SceneWorld(["A", "B"]);
        Assert.True(world.Sequence.PreloadNextGroup());
        Assert.All(world.Settle(4), t => Assert.Equal("Boot", t));

        // unloadPrevious is true although nothing is there to unload; the held scenes must be
        // released all the same.
        Assert.True(world.Sequence.LoadNextGroup(unloadPrevious: true));
        world.Settle(3);

        Assert.Equal(["Boot", "A", "B"], world.Active);
        Assert.Equal(0, world.Sequence.GroupIndex);
    }

    [Fact]
    public void A_swap_holds_the_new_group_until_the_previous_one_is_gone_then_activates_it_in_the_same_frame()
    {
        using var world = new SceneWorld(["A", "B"], ["C", "D"]);
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();

        Assert.True(world.Sequence.LoadNextGroup(unloadPrevious: true));
        List<string> timeline = world.Settle();

        // The new scenes stay held while the old ones are loaded; no frame shows both groups or neither.
        int swapped = timeline.IndexOf("Boot,C,D");
        // -1 would mean that the swap never came, and 0 that no frame was seen with the old group
        // still up.
        Assert.True(swapped > 0, string.Join(" | ", timeline));
        Assert.All(timeline[..swapped], t => Assert.Equal("Boot,A,B", t));
        Assert.All(timeline[swapped..], t => Assert.Equal("Boot,C,D", t));
        Assert.Equal(["Boot", "C", "D"], world.Present);
        Assert.Equal(1, world.Sequence.GroupIndex);
        Assert.Same(world.Groups[1], world.Sequence.CurrentGroup);
    }

    [Fact]
    public void A_preloaded_group_is_built_held_behind_the_current_one_and_the_swap_takes_one_frame()
    {
        using var world = new SceneWorld(["A"], ["C", "D"]);
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();

        Assert.True(world.Sequence.PreloadNextGroup());
        Assert.False(world.Sequence.PreloadNextGroup()); // one preload at a time
        // No frame has run since the preload began, so its progress is still zero.
        Assert.Equal(0f, world.Sequence.PreloadProgress);
        List<string> held = world.Settle(4);

        Assert.All(held, t => Assert.Equal("Boot,A", t));
        Assert.Equal(["Boot", "A", "C", "D"], world.Present);
        // A held load by itself stops at 0.9, but the sequence reports a preload that is ready as
        // 1.
        Assert.Equal(1f, world.Sequence.PreloadProgress);

        Assert.True(world.Sequence.LoadNextGroup(unloadPrevious: true));
        List<string> timeline = world.Settle(3);

        // The scenes were built beforehand, so the very first frame after the request already
        // shows the new group.
        Assert.Equal(["Boot,C,D", "Boot,C,D", "Boot,C,D"], timeline);
        Assert.Equal(["Boot", "C", "D"], world.Present); // the preloaded copies, not new ones
        Assert.Equal(1, world.Sequence.GroupIndex);
    }

    [Fact]
    public void After_the_last_group_the_sequence_starts_again_at_group_zero()
    {
        using var world = new SceneWorld(["A"], ["B"], ["C"]);
        var loaded = new List<string>();

        for (int i = 0; i < 4; i++)
        {
            Assert.True(world.Sequence.LoadNextGroup(unloadPrevious: true));
            world.Settle();
            loaded.Add(string.Join(",", world.Active));
        }

        Assert.Equal(["Boot,A", "Boot,B", "Boot,C", "Boot,A"], loaded);
        // The index counts on instead of wrapping: the fourth load has index 3, and with three
        // groups that is group 0 again, as the last entry shows.
        Assert.Equal(3, world.Sequence.GroupIndex);
    }

    /// <summary>
    /// LoadGroup takes a group from outside the sequence's own list, here with unloadPrevious set
    /// but nothing to unload.
    /// </summary>
    [Fact]
    public void A_swap_with_no_current_group_activates_the_new_scenes_at_once()
    {
        using var world = new SceneWorld();
        var group = new SceneGroup { Name = "Landing", scenes = ["A", "B"] };

        Assert.True(world.Sequence.LoadGroup(group, unloadPrevious: true));
        List<string> timeline = world.Settle(2);

        Assert.Equal(["Boot", "Boot,A,B"], timeline);
        Assert.Same(group, world.Sequence.CurrentGroup);
        Assert.Equal(-1, world.Sequence.GroupIndex); // only LoadNextGroup moves the index
    }

    /// <summary>
    /// Both values must end alike: even when the swap was to remove the old group, a failed load
    /// leaves that group running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_that_fails_part_way_leaves_nothing_behind_and_the_sequence_where_it_was(bool unloadPrevious)
    {
        using var world = new SceneWorld(["A"], ["B", "Nowhere", "C"]);
        world.ExpectError("'Nowhere'");
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();
        using var capture = LogCapture.Begin();

        // B is started, 'Nowhere' fails and C is not reached, which is why the message below
        // counts one started scene.
        Assert.False(world.Sequence.LoadNextGroup(unloadPrevious));
        List<string> timeline = world.Settle();

        Assert.All(timeline, t => Assert.Equal("Boot,A", t)); // B never activates, not even for a frame
        Assert.Equal(["Boot", "A"], world.Present); // and is not left held
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'Nowhere'", capture.Lines.Single(l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        Assert.Contains("[Scenes] Group 'Group1' did not load; its 1 started scene(s) are unloaded.", capture.Messages);
        Assert.Equal(0, world.Sequence.GroupIndex);
        Assert.Same(world.Groups[0], world.Sequence.CurrentGroup);
    }

    [Fact]
    public void A_scene_of_the_previous_group_that_is_already_gone_is_skipped_with_a_warning()
    {
        using var world = new SceneWorld(["A", "B"], ["C"]);
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();
        // Unloaded behind the sequence's back, so its current group still lists B when the swap
        // comes to unload it.
        world.Runtime.Scenes.UnloadAsync(world.Runtime.Scenes.BuildIndexOf("B"));
        world.Settle(1);
        using var capture = LogCapture.Begin();

        world.Sequence.LoadNextGroup(unloadPrevious: true);
        world.Settle();

        Assert.Equal(["Boot", "C"], world.Present);
        // The only line logged in the whole swap, so unloading A and loading C must stay silent.
        LogLine warning = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'B'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_swap_between_groups_that_share_a_scene_keeps_the_new_copy_even_when_the_old_one_is_gone()
    {
        using var world = new SceneWorld(["A", "B"], ["B", "C"]);
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();
        // With the old copy gone, the new B is the only scene of that name, and an unload that
        // went by name alone would take it away.
        world.Runtime.Scenes.UnloadAsync(world.Runtime.Scenes.BuildIndexOf("B"));
        world.Settle(1);

        world.Sequence.LoadNextGroup(unloadPrevious: true);
        world.Settle();

        Assert.Equal(["Boot", "B", "C"], world.Active);
    }

    [Fact]
    public void A_swap_between_groups_that_share_a_scene_replaces_the_old_copy_with_the_new_one()
    {
        using var world = new SceneWorld(["A", "B"], ["B", "C"]);
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();
        // Both copies have the same name, so only the instance can tell whether B was replaced or
        // merely kept.
        Scene oldB = world.Runtime.Scenes.GetLoadedScene("B")!;

        world.Sequence.LoadNextGroup(unloadPrevious: true);
        world.Settle();

        Assert.Equal(["Boot", "B", "C"], world.Active);
        Assert.NotSame(oldB, world.Runtime.Scenes.GetLoadedScene("B"));
    }

    [Fact]
    public void With_no_groups_the_next_group_reports_false_with_one_warning()
    {
        using var world = new SceneWorld();
        using var capture = LogCapture.Begin();

        Assert.False(world.Sequence.LoadNextGroup(unloadPrevious: true));
        world.Settle(2);

        // The whole line is compared, level and text, so a change of wording in the sequence has
        // to be made here too.
        Assert.Equal(new LogLine(LogLevel.Warning, "[Scenes] The scene sequence has no groups: nothing to load."), Assert.Single(capture.Lines));
        Assert.Equal(["Boot"], world.Present);
        Assert.Equal(-1, world.Sequence.GroupIndex);
    }

    [Fact]
    public void Init_unloads_the_current_group_and_restarts_the_sequence()
    {
        using var world = new SceneWorld(["A"], ["B"]);
        world.Sequence.LoadNextGroup(unloadPrevious: false);
        world.Settle();
        world.Sequence.LoadNextGroup(unloadPrevious: true);
        world.Settle();

        world.Sequence.Init();
        world.Settle();

        Assert.Equal(["Boot"], world.Present);
        // Back to -1, the value before any load, so the next load takes group 0.
        Assert.Equal(-1, world.Sequence.GroupIndex);
        Assert.True(world.Sequence.LoadNextGroup(unloadPrevious: false));
        world.Settle();
        Assert.Equal(["Boot", "A"], world.Active);
    }
}
