/*
 * Exercises the scene manager of a Runtime: a test asks for a load or unload, runs frames to drive
 * the pending work, then checks the loaded scenes, the operation's state and the calls recorded by
 * components. The constructor fills the build list that the tests share by name and index, and the
 * builders write to one recorder. xUnit makes a new instance for each test case, so neither scenes
 * nor recorded calls carry over. Steps, Faulty and CountedSteps supply builders that work in
 * steps, to show progress, early release and failure.
 */
using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.Tests.Core;

namespace Kestrane.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    private readonly Runtime _runtime = new(new FixedFrameClock(0.1f));
    private readonly HookRecorder _recorder = new();

    public SceneManagerTests()
    {
        // The order here sets the build indices that later tests rely on: Boot is 0, Landing 1 and
        // Assessment 2.
        foreach (string name in new[] { "Boot", "Landing", "Assessment" })
        {
            // The root is named after its scene, so the recorder lists its calls as, for example,
            // LandingRoot.Create.
            _runtime.Scenes.Register(name, scene => scene.CreateObject(name + "Root").AddComponent<RecordingComponent>(c => c.Recorder = _recorder));
        }
    }

    private SceneManager Scenes => _runtime.Scenes;

    [Fact]
    public void A_single_load_replaces_loaded_scenes_but_kept_alive_objects_survive()
    {
        Scene boot = Scenes.Load("Boot")!;
        SceneObject kept = boot.CreateObject("Kept");
        Scenes.KeepAlive(kept);
        // Taken before the second load, since the replaced scene can no longer be reached through
        // the manager afterwards.
        SceneObject bootRoot = boot.RootObjects[0];

        Scenes.Load("Landing", SceneLoadMode.Single);

        Assert.False(bootRoot.IsLive());
        Assert.True(kept.IsLive() && kept.ActiveInHierarchy);
        Assert.Equal(["Landing"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Landing", Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void An_additive_load_keeps_the_others_and_the_active_scene()
    {
        Scenes.Load("Boot");
        Scenes.Load("Landing", SceneLoadMode.Additive);

        Assert.Equal(["Boot", "Landing"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Boot", Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void An_async_load_held_for_activation_stays_at_point_nine_then_activates_within_a_frame_once_allowed()
    {
        Scenes.Load("Boot");
        SceneLoadOperation load = Scenes.LoadAsync("Landing", SceneLoadMode.Additive)!;
        load.AllowActivation = false;

        // One frame would be enough to build this scene; the extra ones show that a held load
        // stays where it is.
        _runtime.RunFrames(3);

        // Building accounts for progress up to 0.9, and the rest comes only with activation.
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        // A scene that is still loading can already be found by name, so finding it does not mean
        // it is ready; IsLoaded tells the two apart.
        Scene landing = Scenes.GetLoadedScene("Landing")!;
        Assert.False(landing.IsLoaded);
        // The builder has already added the component, but its Create waits for the scene to
        // activate.
        Assert.DoesNotContain("LandingRoot.Create", _recorder.Calls);

        load.AllowActivation = true;
        _runtime.RunFrame();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.True(landing.IsLoaded);
        Assert.Contains("LandingRoot.Start", _recorder.Calls);
    }

    [Fact]
    public void Unloading_by_build_index_destroys_the_scene_after_a_frame()
    {
        Scenes.Load("Boot");
        Scenes.Load("Landing", SceneLoadMode.Additive);
        // The reference must be taken while the scene is loaded, because the lookup gives null
        // once the unload is done.
        SceneObject landingRoot = Scenes.GetLoadedScene("Landing")!.RootObjects[0];

        SceneLoadOperation unload = Scenes.UnloadAsync(Scenes.BuildIndexOf("Landing"))!;
        _runtime.RunFrame();

        Assert.True(unload.IsDone);
        Assert.False(landingRoot.IsLive());
        Assert.Null(Scenes.GetLoadedScene("Landing"));
        // The index is still in the build list, but with no loaded instance left there is nothing
        // to unload, so no handle comes back.
        Assert.Null(Scenes.UnloadAsync(Scenes.BuildIndexOf("Landing")));
    }

    /// <summary>
    /// The match is exact: a different case or a trailing space finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Landing", true)]
    [InlineData("landing", false)]
    [InlineData("Landing ", false)]
    public void Loaded_scenes_are_found_by_ordinal_name(string query, bool found)
    {
        Scenes.Load("Landing");

        Assert.Equal(found, Scenes.GetLoadedScene(query) is not null);
    }

    [Fact]
    public void An_unknown_scene_gives_no_handle_and_logs_an_error_naming_it()
    {
        ErrorWatch.Expect("'Nowhere'");
        using var capture = LogCapture.Begin();

        Assert.Null(Scenes.LoadAsync("Nowhere"));
        Assert.Null(Scenes.Load("Nowhere"));

        // Two lines, because Load and LoadAsync each report the unknown name once.
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_async_single_load_replaces_the_other_scenes_when_it_activates()
    {
        Scenes.Load("Boot");
        SceneLoadOperation load = Scenes.LoadAsync("Assessment")!;

        _runtime.RunFrame();
        // The first frame only builds Assessment, so Boot stays loaded beside it; the second
        // activates Assessment and removes Boot, which leaves no frame without a scene.
        Assert.Equal(["Boot", "Assessment"], Scenes.LoadedScenes.Select(s => s.Name));
        _runtime.RunFrame();

        Assert.True(load.IsDone);
        Assert.Equal(["Assessment"], Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_scene_built_in_steps_loads_one_step_a_frame_with_rising_progress_and_activates_only_when_built()
    {
        // With no time to spend, the manager still runs one step in each frame, which makes the
        // progress after each frame predictable.
        Scenes.BuildBudget = TimeSpan.Zero;
        var built = new List<string>();
        Scenes.RegisterSteps("Stepped", scene => Steps(scene, built));
        Scenes.Load("Boot");
        SceneLoadOperation load = Scenes.LoadAsync("Stepped", SceneLoadMode.Additive)!;

        var progress = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _runtime.RunFrame();
            progress.Add(load.Progress);
        }

        // The third frame runs the last step and also finishes with the iterator, since "released"
        // is there before the scene activates.
        Assert.Equal(["one", "two", "three", "released"], built);
        // Progress is 0.9 times the fraction the builder yields: 0.25 gives 0.225, 0.5 gives 0.45
        // and 1 gives 0.9.
        Assert.Equal([0.9f * 0.25f, 0.9f * 0.5f, 0.9f], progress);
        Assert.False(Scenes.GetLoadedScene("Stepped")!.IsLoaded);
        _runtime.RunFrame();

        Assert.True(load.IsDone);
        Assert.True(Scenes.GetLoadedScene("Stepped")!.IsLoaded);
        Assert.Equal(["one", "two", "three", "released"], built); // each step ran once

        // A direct Load does not spread its steps over frames: even with a zero budget, all three
        // objects exist when it returns. It builds a second instance beside the one already
        // loaded.
        Scene immediate = Scenes.Load("Stepped", SceneLoadMode.Additive)!;
        Assert.True(immediate.IsLoaded);
        Assert.Equal(3, immediate.RootObjects.Count);
    }

    [Fact]
    public void A_scene_built_in_steps_within_a_generous_budget_is_built_in_one_frame_and_activates_in_the_next()
    {
        Scenes.BuildBudget = TimeSpan.FromHours(1);
        var built = new List<string>();
        Scenes.RegisterSteps("Stepped", scene => Steps(scene, built));
        SceneLoadOperation load = Scenes.LoadAsync("Stepped")!;

        // The budget covers all three steps, yet activation still waits for the next frame, so
        // progress stops at 0.9 in between.
        _runtime.RunFrame();
        Assert.Equal(["one", "two", "three", "released"], built);
        Assert.Equal(0.9f, load.Progress);
        _runtime.RunFrame();

        Assert.True(load.IsDone);
    }

    [Fact]
    public void A_scene_unloaded_while_it_builds_runs_no_more_steps_and_a_faulty_step_leaves_the_part_built()
    {
        Scenes.BuildBudget = TimeSpan.Zero;
        var built = new List<string>();
        Scenes.RegisterSteps("Stepped", scene => Steps(scene, built));
        Scenes.RegisterSteps("Faulty", Faulty);
        SceneLoadOperation load = Scenes.LoadAsync("Stepped", SceneLoadMode.Additive)!;
        // Runs just the first step, which leaves the iterator suspended inside its try block.
        _runtime.RunFrame();

        Scenes.UnloadAsync(load.Scene!);
        _runtime.RunFrames(3);

        // Dropping the scene disposes the suspended iterator, so its finally block adds "released"
        // while "two" and "three" never run.
        Assert.Equal(["one", "released"], built);
        // The load counts as done although its scene never activated, so code waiting on IsDone
        // does not wait for ever.
        Assert.True(load.IsDone);
        Assert.Null(Scenes.GetLoadedScene("Stepped"));

        ErrorWatch.Expect("Building scene 'Faulty' failed: System.InvalidOperationException: a broken step");
        using var capture = LogCapture.Begin();
        Scene faulty = Scenes.Load("Faulty", SceneLoadMode.Additive)!;
        // A step that throws does not make Load throw: the error is logged, and the scene
        // activates with the object made before the failure.
        Assert.True(faulty.IsLoaded);
        Assert.Equal(["Before"], faulty.RootObjects.Select(o => o.Name));
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("Building scene 'Faulty' failed: System.InvalidOperationException: a broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void In_one_frame_an_unload_queued_after_a_held_load_goes_before_that_load_activates()
    {
        Scenes.Load("Boot");
        Scenes.Load("Landing", SceneLoadMode.Additive);
        SceneLoadOperation load = Scenes.LoadAsync("Assessment", SceneLoadMode.Additive)!;
        load.AllowActivation = false;
        // Builds Assessment up to the point of activation, where AllowActivation holds it, so that
        // the next frame has both an activation and an unload to do.
        _runtime.RunFrame();

        Scenes.UnloadAsync(Scenes.GetLoadedScene("Landing")!);
        load.AllowActivation = true;
        // Cleared so that the positions compared below come from the next frame alone.
        _recorder.Calls.Clear();
        _runtime.RunFrame();

        Assert.Equal(["Boot", "Assessment"], Scenes.LoadedScenes.Select(s => s.Name));
        int destroyed = _recorder.Calls.IndexOf("LandingRoot.Disabled");
        int created = _recorder.Calls.IndexOf("AssessmentRoot.Create");
        // IndexOf gives -1 for a missing call, so the first test proves that Landing was disabled;
        // the second then proves both that Assessment was created and that this came later.
        Assert.True(destroyed >= 0 && created > destroyed, string.Join(", ", _recorder.Calls));
    }

    [Fact]
    public void The_build_list_refuses_a_second_scene_of_one_name()
    {
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => Scenes.Register("Boot", _ => { }));

        Assert.Equal("Scene 'Boot' is already in the build list.", error.Message);
        // The refused registration leaves the list as it was.
        Assert.Equal(3, Scenes.BuildListCount);
        // Indices follow the order of registration, and the name is compared with its case, so
        // "boot" gives -1.
        Assert.Equal([0, 2, -1], new[] { "Boot", "Assessment", "boot" }.Select(Scenes.BuildIndexOf));
    }

    /// <summary>
    /// The two values lie just outside either end of the valid range, 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_build_index_outside_the_list_loads_nothing_and_says_which_range_is_valid(int buildIndex)
    {
        string expected = $"Build index {buildIndex} is outside the build list (0 to 2), so it cannot be loaded.";
        ErrorWatch.Expect(expected);
        using var capture = LogCapture.Begin();

        Assert.Null(Scenes.Load(buildIndex));
        Assert.Null(Scenes.LoadAsync(buildIndex));

        Assert.Empty(Scenes.LoadedScenes);
        // A refused LoadAsync must not leave an operation queued that no one holds a handle to.
        Assert.False(Scenes.HasPendingOperations);
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Message == expected));
    }

    [Fact]
    public void The_first_scene_loaded_becomes_active_even_additively_and_an_unloaded_active_scene_hands_over()
    {
        Scene boot = Scenes.Load("Boot", SceneLoadMode.Additive)!;
        Assert.Same(boot, Scenes.ActiveScene);
        Scene landing = Scenes.Load("Landing", SceneLoadMode.Additive)!;
        // An object created through the runtime goes into the active scene, which is still Boot
        // because the additive load of Landing did not take over.
        Assert.Same(boot, _runtime.CreateObject("Made").Scene);

        Scenes.UnloadAsync(boot);
        _runtime.RunFrame();

        // Unloading the active scene makes the remaining loaded scene active, so new objects still
        // have somewhere to go.
        Assert.Same(landing, Scenes.ActiveScene);
        Assert.Same(landing, _runtime.CreateObject("Made after").Scene);
        Assert.False(boot.IsLoaded);
        // A caller may still hold the unloaded scene; creating an object in it throws instead of
        // making one that belongs to no loaded scene.
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => boot.CreateObject("Late"));
        Assert.Equal("Scene 'Boot' is unloaded: objects cannot be created in it.", error.Message);
    }

    [Fact]
    public void A_scene_still_loading_is_not_the_active_scene_and_pending_work_shows_until_done()
    {
        SceneLoadOperation load = Scenes.LoadAsync("Boot", SceneLoadMode.Additive)!;
        load.AllowActivation = false;
        var completed = new List<SceneLoadOperation>();
        load.Completed += completed.Add;
        // The scene is built in this frame but held, so the operation stays pending and there is
        // no active scene yet, even though no other scene is loaded.
        _runtime.RunFrame();

        Assert.True(Scenes.HasPendingOperations);
        Assert.Null(Scenes.ActiveScene);
        Assert.Empty(completed);
        load.AllowActivation = true;
        _runtime.RunFrame();

        Assert.False(Scenes.HasPendingOperations);
        // Completed is raised once, with the operation itself as its argument.
        Assert.Equal([load], completed);
        Assert.Same(load.Scene, Scenes.ActiveScene);
    }

    [Fact]
    public void A_built_load_whose_scene_is_unloaded_in_the_frame_it_may_activate_ends_without_activating()
    {
        Scenes.Load("Boot");
        SceneLoadOperation load = Scenes.LoadAsync("Landing")!;
        load.AllowActivation = false;
        var completed = new List<SceneLoadOperation>();
        load.Completed += completed.Add;
        _runtime.RunFrame();

        // Both the unload and the permission to activate are in place before the next frame, and
        // the unload wins.
        Scenes.UnloadAsync(load.Scene!);
        load.AllowActivation = true;
        _runtime.RunFrames(2);

        Assert.True(load.IsDone);
        // IsDone turns true for a dropped load too, but Completed is raised only for one that
        // activates.
        Assert.Empty(completed);
        Assert.False(load.Scene!.IsLoaded);
        // The load was a single one, so activating it would have removed Boot; Boot staying loaded
        // and active shows that no part of the activation ran.
        Assert.Equal(["Boot"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Boot", Scenes.ActiveScene!.Name);
        Assert.DoesNotContain("LandingRoot.Create", _recorder.Calls);
    }

    [Fact]
    public void A_builders_steps_are_disposed_when_they_end_or_fail()
    {
        ErrorWatch.Expect("Building scene 'Failing' failed");
        var finished = new CountedSteps(fail: false);
        var failing = new CountedSteps(fail: true);
        Scenes.RegisterSteps("Finished", _ => finished);
        Scenes.RegisterSteps("Failing", _ => failing);

        Scenes.Load("Finished");
        Scenes.Load("Failing", SceneLoadMode.Additive);

        // The failing builder throws when asked for its second step, so it counts one step against
        // two for the other.
        Assert.Equal([2, 1], new[] { finished.Steps, failing.Steps });
        // Exactly one disposal each, whether the steps ran out or threw.
        Assert.Equal([1, 1], new[] { finished.Disposed, failing.Disposed });
    }

    [Fact]
    public void Unloading_a_build_index_with_nothing_loaded_warns_and_gives_no_handle()
    {
        using var capture = LogCapture.Begin();

        // Index 1 is Landing, which is in the build list but not loaded; that earns a warning, not
        // the error given for an index outside the list.
        Assert.Null(Scenes.UnloadAsync(1));

        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message == "No loaded scene has build index 1: nothing to unload.");
    }

    [Fact]
    public void An_object_kept_alive_while_its_scene_builds_comes_alive_in_the_kept_alive_scene_and_outlives_the_load()
    {
        Scenes.Register("Keeper", scene =>
        {
            SceneObject root = scene.CreateObject("Manager");
            SceneObject child = root.CreateChild("Part");
            child.Tag = "Kept";
            child.AddComponent<RecordingComponent>(c => c.Recorder = _recorder);
            // Called while the scene is still building, first on a child, then on its root, and on
            // that root again below. The hierarchy must survive this: Part stays under Manager,
            // and Manager is listed once.
            Scenes.KeepAlive(child);
            Scenes.KeepAlive(root);
            Scenes.KeepAlive(scene.CreateObject("Second"));
            Scenes.KeepAlive(root);
        });
        Scenes.Load("Keeper");

        Scenes.Load("Landing");

        Scene kept = Scenes.KeptAliveScene;
        Assert.Equal(["Manager", "Second"], kept.RootObjects.Select(o => o.Name));
        SceneObject manager = kept.RootObjects[0];
        Assert.All(new[] { manager, manager.Children[0] }, o => Assert.Same(kept, o.Scene));
        // Part is created and enabled once, in spite of the change of scene and the later load of
        // Landing. No frame has run, so there is no Start.
        Assert.Equal(["Part.Create", "Part.Enabled"], _recorder.Calls.Where(c => c.StartsWith("Part", StringComparison.Ordinal)));
        Assert.Same(manager.Children[0], _runtime.FindWithTag("Kept"));
        Assert.Contains(_runtime.FindAll<RecordingComponent>(), c => c.SceneObject.Name == "Part");
        // The kept-alive scene does not come from the build list, so it has no index in it.
        Assert.Equal(-1, kept.BuildIndex);
        Assert.Equal("Scene 'KeptAlive' (#-1)", kept.ToString());
    }

    [Fact]
    public void Every_loaded_instance_has_its_own_handle()
    {
        Scene first = Scenes.Load("Boot", SceneLoadMode.Additive)!;
        // Loading a scene again additively makes a second instance instead of returning the first.
        Scene second = Scenes.Load("Boot", SceneLoadMode.Additive)!;

        int[] handles = [Scenes.KeptAliveScene.Handle, first.Handle, second.Handle];

        Assert.Equal(3, handles.Distinct().Count());
        // When two instances share a name, the lookup gives the one loaded first.
        Assert.Same(first, Scenes.GetLoadedScene("Boot"));
    }

    [Fact]
    public void An_object_cannot_be_made_under_a_parent_of_another_scene()
    {
        Scene boot = Scenes.Load("Boot")!;
        Scene landing = Scenes.Load("Landing", SceneLoadMode.Additive)!;

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => landing.CreateObject("Stray", boot.RootObjects[0]));

        Assert.Equal("Parent 'BootRoot' belongs to scene 'Boot', not 'Landing'.", error.Message);
        // The parent is checked before anything is added, so Landing still has only its own root.
        Assert.Single(landing.RootObjects);
    }

    /// <summary>
    /// Makes one object per step and yields the fraction built so far. As an iterator it runs
    /// nothing until first advanced, and it pauses at each yield, so the finally block runs either
    /// when the steps end or when a paused iterator is disposed.
    /// </summary>
    private static IEnumerable<float> Steps(Scene scene, List<string> built)
    {
        try
        {
            foreach ((string name, float done) in new[] { ("one", 0.25f), ("two", 0.5f), ("three", 1f) })
            {
                scene.CreateObject(name);
                built.Add(name);
                yield return done;
            }
        }
        finally
        {
            built.Add("released"); // what a builder holds is let go even when its scene is dropped mid-build
        }
    }

    /// <summary>A builder of two steps, written out by hand, that counts its steps and disposals.</summary>
    private sealed class CountedSteps(bool fail) : IEnumerable<float>, IEnumerator<float>
    {
        /// <summary>
        /// Steps completed so far; a step that throws is not counted.
        /// </summary>
        public int Steps { get; private set; }

        public int Disposed { get; private set; }

        /// <summary>
        /// Gives 0.5 after the first step and 1 after the second.
        /// </summary>
        public float Current => Steps * 0.5f;

        object IEnumerator.Current => Current;

        /// <summary>
        /// Returns this same object, so the counts can be read from outside, but an instance serves
        /// one build only: a second would carry on from the old count.
        /// </summary>
        public IEnumerator<float> GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;

        public bool MoveNext()
        {
            // Throws on the second call, after one step has succeeded, so the failure comes in the
            // middle of a build.
            if (fail && Steps == 1)
            {
                throw new InvalidOperationException("the second step broke");
            }

            if (Steps == 2)
            {
                return false;
            }

            Steps++;
            return true;
        }

        public void Reset() => Steps = 0;

        /// <summary>
        /// Counts each call instead of setting a flag, so that a double disposal would show.
        /// </summary>
        public void Dispose() => Disposed++;
    }

    /// <summary>
    /// The exception comes only when the iterator is advanced a second time, after the object
    /// exists and the first step has reported 0.5.
    /// </summary>
    private static IEnumerable<float> Faulty(Scene scene)
    {
        scene.CreateObject("Before");
        yield return 0.5f;
        throw new InvalidOperationException("a broken step");
    }
}
