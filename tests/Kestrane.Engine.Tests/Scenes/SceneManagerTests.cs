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
        foreach (string name in new[] { "Boot", "Landing", "Assessment" })
        {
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

        _runtime.RunFrames(3);

        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Scene landing = Scenes.GetLoadedScene("Landing")!;
        Assert.False(landing.IsLoaded);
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
        SceneObject landingRoot = Scenes.GetLoadedScene("Landing")!.RootObjects[0];

        SceneLoadOperation unload = Scenes.UnloadAsync(Scenes.BuildIndexOf("Landing"))!;
        _runtime.RunFrame();

        Assert.True(unload.IsDone);
        Assert.False(landingRoot.IsLive());
        Assert.Null(Scenes.GetLoadedScene("Landing"));
        Assert.Null(Scenes.UnloadAsync(Scenes.BuildIndexOf("Landing")));
    }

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

        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_async_single_load_replaces_the_other_scenes_when_it_activates()
    {
        Scenes.Load("Boot");
        SceneLoadOperation load = Scenes.LoadAsync("Assessment")!;

        _runtime.RunFrame();
        Assert.Equal(["Boot", "Assessment"], Scenes.LoadedScenes.Select(s => s.Name));
        _runtime.RunFrame();

        Assert.True(load.IsDone);
        Assert.Equal(["Assessment"], Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_scene_built_in_steps_loads_one_step_a_frame_with_rising_progress_and_activates_only_when_built()
    {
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

        Assert.Equal(["one", "two", "three"], built);
        Assert.Equal([0.9f * 0.25f, 0.9f * 0.5f, 0.9f], progress);
        Assert.False(Scenes.GetLoadedScene("Stepped")!.IsLoaded);
        _runtime.RunFrame();

        Assert.True(load.IsDone);
        Assert.True(Scenes.GetLoadedScene("Stepped")!.IsLoaded);
        Assert.Equal(["one", "two", "three"], built); // each step ran once

        Scene immediate = Scenes.Load("Stepped", SceneLoadMode.Additive)!;
        Assert.True(immediate.IsLoaded);
        Assert.Equal(3, immediate.RootObjects.Count);
    }

    [Fact]
    public void A_scene_unloaded_while_it_builds_runs_no_more_steps_and_a_faulty_step_leaves_the_part_built()
    {
        Scenes.BuildBudget = TimeSpan.Zero;
        var built = new List<string>();
        Scenes.RegisterSteps("Stepped", scene => Steps(scene, built));
        Scenes.RegisterSteps("Faulty", Faulty);
        SceneLoadOperation load = Scenes.LoadAsync("Stepped", SceneLoadMode.Additive)!;
        _runtime.RunFrame();

        Scenes.UnloadAsync(load.Scene!);
        _runtime.RunFrames(3);

        Assert.Equal(["one"], built);
        Assert.True(load.IsDone);
        Assert.Null(Scenes.GetLoadedScene("Stepped"));

        ErrorWatch.Expect("'Faulty'");
        using var capture = LogCapture.Begin();
        Scene faulty = Scenes.Load("Faulty", SceneLoadMode.Additive)!;
        Assert.True(faulty.IsLoaded);
        Assert.Equal(["Before"], faulty.RootObjects.Select(o => o.Name));
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Faulty'", StringComparison.Ordinal));
    }

    [Fact]
    public void In_one_frame_an_unload_queued_after_a_held_load_goes_before_that_load_activates()
    {
        Scenes.Load("Boot");
        Scenes.Load("Landing", SceneLoadMode.Additive);
        SceneLoadOperation load = Scenes.LoadAsync("Assessment", SceneLoadMode.Additive)!;
        load.AllowActivation = false;
        _runtime.RunFrame();

        Scenes.UnloadAsync(Scenes.GetLoadedScene("Landing")!);
        load.AllowActivation = true;
        _recorder.Calls.Clear();
        _runtime.RunFrame();

        Assert.Equal(["Boot", "Assessment"], Scenes.LoadedScenes.Select(s => s.Name));
        int destroyed = _recorder.Calls.IndexOf("LandingRoot.Disabled");
        int created = _recorder.Calls.IndexOf("AssessmentRoot.Create");
        Assert.True(destroyed >= 0 && created > destroyed, string.Join(", ", _recorder.Calls));
    }

    private static IEnumerable<float> Steps(Scene scene, List<string> built)
    {
        foreach ((string name, float done) in new[] { ("one", 0.25f), ("two", 0.5f), ("three", 1f) })
        {
            scene.CreateObject(name);
            built.Add(name);
            yield return done;
        }
    }

    private static IEnumerable<float> Faulty(Scene scene)
    {
        scene.CreateObject("Before");
        yield return 0.5f;
        throw new InvalidOperationException("a broken step");
    }
}
