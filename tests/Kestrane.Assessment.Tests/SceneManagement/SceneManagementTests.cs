/*
 * Checks the static scene-loading helpers and the LoadScene component against a fresh SceneWorld,
 * in which Boot is active at the start. Loader is an alias because, inside this namespace, the
 * plain name SceneManagement means the namespace and not the class. The helpers are not handed the
 * runtime, so the world has to exist before they are called. Asynchronous loads advance only as
 * frames run, which is why tests call Settle or RunFrame before they look at the scenes.
 */
using Kestrane.Assessment.SceneManagement;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;
using Loader = Kestrane.Assessment.SceneManagement.SceneManagement;

namespace Kestrane.Assessment.Tests.SceneManagement;

[Collection(StaticStateCollection.Name)]
public sealed class SceneManagementTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row runs the immediate and the asynchronous helper in turn. D is the last scene, so it
    /// stays active and the asynchronous call reports false.
    /// </summary>
    [Theory]
    [InlineData("Boot", "A")]
    [InlineData("C", "D")]
    [InlineData("D", "D")]
    public void Next_scene_loads_replace_the_active_scene_with_the_following_one_except_on_the_last(string active, string expected)
    {
        _world.Runtime.Scenes.Load(active);
        Loader.LoadNextScene();
        Assert.Equal([expected], _world.Active);

        // The first half has moved on to the next scene, so the starting scene is loaded again for
        // the second.
        _world.Runtime.Scenes.Load(active);
        bool started = Loader.LoadNextSceneAsync(null);
        _world.Settle(3);

        Assert.Equal(expected != active, started);
        Assert.Equal([expected], _world.Active);
    }

    [Fact]
    public void With_no_active_scene_there_is_no_next_scene()
    {
        // Boot is the only scene at the start, so removing it leaves none from which to count to
        // the next.
        _world.Runtime.Scenes.UnloadAsync(_world.Runtime.Scenes.GetLoadedScene("Boot")!);
        _world.Settle(2);

        Loader.LoadNextScene();
        bool started = Loader.LoadNextSceneAsync(null);
        _world.Settle(2);

        Assert.False(started);
        Assert.Empty(_world.Present);
    }

    [Fact]
    public void Missing_arguments_are_argument_errors()
    {
        SceneLoadOperation?[] none = null!;
        SceneLoadOperation?[] loads = new SceneLoadOperation?[1];
        var group = new SceneGroup { Name = "G", scenes = ["A"] };

        Assert.Throws<ArgumentNullException>("asyncLoads", () => Loader.LoadGroupSceneAsync(ref none, group, false));
        Assert.Throws<ArgumentNullException>("sceneGroup", () => Loader.LoadGroupSceneAsync(ref loads, null!, false));
        // The body of an iterator method does not run until the first MoveNext, so a check inside
        // it would not throw at the call alone.
        Assert.Throws<ArgumentNullException>("asyncGroup", () => Loader.WaitForAsyncProgress(null!, 0.9f).MoveNext());
        Assert.Throws<ArgumentNullException>("sceneGroup", () => _world.Sequence.LoadGroup(null!, unloadPrevious: false));
        Assert.Null(loads[0]);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_started_load_is_held_exactly_when_asked_to_wait(bool waitToComplete, bool activates)
    {
        SceneLoadOperation? load = null;

        Assert.True(Loader.LoadSceneAsync(ref load, "A", SceneLoadMode.Additive, waitToComplete));
        _world.Settle(3);

        Assert.NotNull(load);
        Assert.Equal(!waitToComplete, load.AllowActivation);
        Assert.Equal(activates, Loader.IsSceneActive("A"));
        // A held load stops at 0.9 and reaches 1 only when it is activated, so waiting for 1 on a
        // held load would not end.
        Assert.Equal(activates ? 1f : 0.9f, load.Progress);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_reports_false_and_leaves_the_handle_empty()
    {
        SceneLoadOperation? load = null;
        _world.ExpectError("'Nowhere'");
        using var capture = LogCapture.Begin();

        Assert.False(Loader.LoadSceneAsync(ref load, "Nowhere", SceneLoadMode.Additive, waitToComplete: false));

        Assert.Null(load);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The slot for A exists, but the length is checked against the whole group first, so not even
    /// A is started.
    /// </summary>
    [Fact]
    public void A_group_load_into_too_short_an_array_loads_nothing()
    {
        var loads = new SceneLoadOperation?[1];

        Assert.False(Loader.LoadGroupSceneAsync(ref loads, new SceneGroup { scenes = ["A", "B"] }, waitToComplete: false));

        Assert.False(_world.Runtime.Scenes.HasPendingOperations);
        Assert.Null(loads[0]);
    }

    /// <summary>
    /// Unlike the sequence, this helper cleans nothing up: A stays loaded and its handle stays in
    /// the array for the caller to deal with, while B is not tried after the failure.
    /// </summary>
    [Fact]
    public void A_group_load_stops_at_the_first_failure_and_lets_the_started_loads_go_on()
    {
        var loads = new SceneLoadOperation?[3];
        _world.ExpectError("'Nowhere'");

        Assert.False(Loader.LoadGroupSceneAsync(ref loads, new SceneGroup { scenes = ["A", "Nowhere", "B"] }, waitToComplete: false));
        _world.Settle(3);

        Assert.NotNull(loads[0]);
        Assert.Null(loads[1]);
        Assert.Null(loads[2]);
        Assert.Equal(["Boot", "A"], _world.Active);
    }

    /// <summary>
    /// Even with nothing to wait for, the routine yields once, so a caller cannot count on it being
    /// done when it starts.
    /// </summary>
    [Fact]
    public void Waiting_on_an_empty_group_ends_after_one_frame()
    {
        Routine wait = _world.Host.StartRoutine(Loader.WaitForAsyncProgress([], 0.9f));
        Assert.False(wait.IsDone);

        _world.Runtime.RunFrame();

        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Waiting_on_held_loads_ends_one_frame_after_every_one_reached_the_threshold()
    {
        var loads = new SceneLoadOperation?[2];
        // A starts a frame ahead of B, so the two loads become ready in different frames and the
        // wait has to last for the slower one.
        Loader.LoadSceneAsync(ref loads[0], "A", SceneLoadMode.Additive, waitToComplete: true);
        _world.Runtime.RunFrame();
        Loader.LoadSceneAsync(ref loads[1], "B", SceneLoadMode.Additive, waitToComplete: true);

        Routine wait = _world.Host.StartRoutine(Loader.WaitForAsyncProgress(loads, 0.9f));
        _world.Runtime.RunFrame(); // B reaches 0.9 in this frame: the check sees the group ready
        Assert.False(wait.IsDone);
        // The routine yields once more after it has seen the group ready, so it ends here and not
        // in the frame before.
        _world.Runtime.RunFrame();

        Assert.True(wait.IsDone);
        Assert.Equal(["Boot"], _world.Active);
    }

    /// <summary>
    /// With 0 frames the load has been requested but is not finished. The last two rows differ from
    /// the real name only by case or by a trailing space.
    /// </summary>
    [Theory]
    [InlineData("A", 0, false)]
    [InlineData("A", 2, true)]
    [InlineData("a", 2, false)]
    [InlineData("A ", 2, false)]
    public void A_scene_is_active_only_once_loaded_and_only_under_its_exact_name(string query, int frames, bool expected)
    {
        _world.Runtime.Scenes.LoadAsync("A", SceneLoadMode.Additive);
        _world.Settle(frames);

        Assert.Equal(expected, Loader.IsSceneActive(query));
    }

    [Fact]
    public void A_scene_still_held_is_not_active()
    {
        SceneLoadOperation? load = null;
        Loader.LoadSceneAsync(ref load, "A", SceneLoadMode.Additive, waitToComplete: true);
        _world.Settle(3);

        // The scene is loaded but still held, so being present is not enough to count as active.
        Assert.Contains("A", _world.Present);
        Assert.False(Loader.IsSceneActive("A"));
    }

    [Fact]
    public void A_load_scene_component_loads_its_scene_in_its_mode()
    {
        SceneObject button = _world.Runtime.CreateObject("Button");
        LoadScene load = button.AddComponent<LoadScene>(l =>
        {
            l._scene = "C";
            l._mode = SceneLoadMode.Additive;
        });

        load.Load();

        // No frame has run since Load, so the component loads at once, and the additive mode keeps
        // Boot beside C.
        Assert.Equal(["Boot", "C"], _world.Active);
    }
}
