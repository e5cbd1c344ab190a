/*
 * Checks the runtime's frame loop and its end: the order of steps in a frame, what Quit tells and
 * releases, where new objects go, and how objects are named and destroyed. Most tests use a
 * TestWorld whose scene holds one recording component on object "A"; it writes each lifecycle call
 * into Recorder.Calls, and tests compare that list with an expected sequence. Frames run only when
 * a test calls RunFrame or RunFrames, so everything between two calls happens outside a frame.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Tests.Core;

public sealed class RuntimeTests
{
    private readonly TestWorld _world = new(build: (scene, world) => world.AddRecorder(scene.CreateObject("A")));

    /// <summary>
    /// Searches anew at each use and takes the first match, so it is meant for when A is the first
    /// recording component the runtime finds.
    /// </summary>
    private RecordingComponent A => _world.Runtime.FindFirst<RecordingComponent>()!;

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order_and_says_which_step_it_is_in()
    {
        // This is the recorder's own list, not a copy, so the test's entries and the components'
        // calls interleave in the order they happened.
        List<string> order = _world.Recorder.Calls;
        var system = new StepRecorder(order);
        _world.Runtime.AddSystem(system);
        _world.Runtime.MainThread.Post(() => order.Add($"posted work ({_world.Runtime.Phase})"));
        _world.Runtime.Scenes.Register("Side", scene => scene.CreateObject("Side").AddComponent<RecordingComponent>(c =>
        {
            c.Recorder = _world.Recorder;
            c.OnCreateAction = _ => order.Add($"activated ({_world.Runtime.Phase})");
        }));
        // Only asks for the load. Side is built in the Time phase of the second frame, which is
        // why its first entries come after the first render.
        _world.Runtime.Scenes.LoadAsync("Side", SceneLoadMode.Additive);
        A.OnStartAction = _ => order.Add($"start ({_world.Runtime.Phase})");
        A.OnFrameAction = c =>
        {
            order.Add($"frame ({_world.Runtime.Phase})");
            // Clears itself so that the routine starts once only, in the first frame.
            c.OnFrameAction = null;
            c.StartRoutine(TwoWaits(order, _world.Runtime));
        };
        // Drops what was recorded while the scene loaded, leaving only entries made by the frames
        // below.
        order.Clear();

        _world.Runtime.RunFrames(2);
        _world.Runtime.RemoveSystem(system);
        _world.Runtime.RunFrame();

        // The rows are the three frames. In the first, the routine's opening part runs inside
        // StartRoutine, between A's frame and layout. In the second, it resumes in Routines after
        // the null wait and again in EndOfFrame, after render. By the third, the system is removed
        // and the routine has ended, so only the two frame calls remain.
        Assert.Equal(
            [
                "posted work (Input)", "input (Input)", "A.Start", "start (Start)", "A.Frame", "frame (Frame)", "routine", "layout (Layout)", "render (Render)",
                "Side.Create", "activated (Time)", "Side.Enabled", "input (Input)", "Side.Start", "A.Frame", "Side.Frame", "routine (Routines)",
                "layout (Layout)", "render (Render)", "routine (EndOfFrame)",
                "A.Frame", "Side.Frame",
            ],
            order);
        Assert.Equal(FramePhase.Idle, _world.Runtime.Phase);
    }

    [Fact]
    public void Quitting_tells_running_components_then_listeners_once_and_leaves_nothing_loaded_or_held()
    {
        var order = new List<string>();
        _world.Runtime.Quitting += () => order.Add("quitting");
        _world.Runtime.Quitting += () => throw new InvalidOperationException("listener broke");
        _world.Runtime.Quitting += () => order.Add("after the faulty listener");
        _world.ExpectError("A quit listener failed: System.InvalidOperationException: listener broke");
        using var capture = LogCapture.Begin();
        _world.Runtime.RunFrame();
        // Must come before the list is cleared, so that the calls made while creating the object
        // are not compared below.
        WeakReference kept = KeepOneAliveWithARoutine(_world);
        _world.Recorder.Calls.Clear();

        _world.Runtime.Quit();
        // The second call must do nothing; otherwise the calls and the "quitting" entry would
        // appear twice.
        _world.Runtime.Quit();

        Assert.True(_world.Runtime.IsQuitRequested);
        // All components hear of the quit before any is taken down, so they can still use each
        // other in that call. Then the loaded scene's objects are disabled and destroyed, and the
        // kept-alive ones after them.
        Assert.Equal(["A.Quit", "Kept.Quit", "A.Disabled", "A.Destroyed", "Kept.Disabled", "Kept.Destroyed"], _world.Recorder.Calls);
        // The listener added after the throwing one is not reached, since the exception ends the
        // event's invocation. It is logged, and the quit still goes on to unload everything.
        Assert.Equal(["quitting"], order);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("A quit listener failed: System.InvalidOperationException: listener broke", StringComparison.Ordinal));
        Assert.Empty(_world.Runtime.Scenes.LoadedScenes);
        Assert.Empty(_world.Runtime.Scenes.KeptAliveScene.RootObjects);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Nothing in this method refers to the component strongly, so surviving a full collection
        // would mean something else still holds it, such as its unfinished routine.
        Assert.False(kept.IsAlive, "the runtime still holds a kept-alive object after quitting");
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(_world.Runtime.RunFrame);
        Assert.Equal("The runtime has quit; no more frames can run.", error.Message);
    }

    [Fact]
    public async Task A_requested_quit_from_any_thread_only_tells_the_host_loop_to_stop()
    {
        await Task.Run(_world.Runtime.RequestQuit, TestContext.Current.CancellationToken);
        _world.Runtime.RunFrame();

        Assert.True(_world.Runtime.IsQuitRequested);
        // The request only sets the flag: the next frame still runs in full, and components hear
        // of a quit only when Quit itself is called.
        Assert.DoesNotContain("A.Quit", _world.Recorder.Calls);
        Assert.Contains("A.Frame", _world.Recorder.Calls);
    }

    [Fact]
    public void Objects_made_at_run_time_go_into_the_active_scene_or_the_kept_alive_one_when_there_is_none()
    {
        SceneObject inMain = _world.Runtime.CreateObject("Made");
        // Has no scene registered or loaded, so there is no active scene to put the object in.
        var empty = new Runtime(new FixedFrameClock(0.1f));

        SceneObject withoutScene = empty.CreateObject("Orphan");

        Assert.Same(_world.Scene, inMain.Scene);
        Assert.Same(empty.Scenes.KeptAliveScene, withoutScene.Scene);
        Assert.True(withoutScene.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_kind_the_runtime_does_not_own_is_refused_by_name_and_null_is_ignored()
    {
        _world.Runtime.Destroy(null);

        ArgumentException error = Assert.Throws<ArgumentException>(() => _world.Runtime.Destroy(new Stray()));

        // Compares only the start because ArgumentException adds the parameter name to its message
        // when it has one.
        Assert.StartsWith("Stray cannot be destroyed by the runtime.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Names_are_never_null_and_a_thing_describes_itself_by_class_and_name()
    {
        // A null name is accepted and reads back as an empty string, so code that uses Name needs
        // no null check.
        var stray = new Stray { Name = null! };
        SceneObject untagged = _world.Scene.CreateObject("Plain");

        Assert.Equal(string.Empty, new Stray().Name);
        Assert.Equal(string.Empty, stray.Name);
        Assert.Equal("Stray ''", stray.ToString());
        Assert.Equal("RecordingComponent 'A'", A.ToString());
        Assert.Equal(string.Empty, untagged.Tag);
        Assert.Equal(string.Empty, A.Tag);
        Assert.Equal("Scene 'Main' (#0)", _world.Scene.ToString());
    }

    [Fact]
    public void A_stall_of_the_wall_clock_reads_as_at_most_a_quarter_second()
    {
        var clock = new StopwatchFrameClock();

        // The stall lies between the constructor and the first reading, so the clock must count
        // from its construction. At least 0.3 s has passed, and the delta is cut to exactly 0.25.
        Thread.Sleep(300); // a stall, as a debugger or a slow disk makes one
        float delta = clock.NextFrameDelta();

        Assert.Equal(0.25f, delta);
    }

    /// <summary>
    /// Kept out of line so that its locals die with its stack frame. Inlined, they could keep the
    /// component reachable in the caller and make the collection check fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference KeepOneAliveWithARoutine(TestWorld world)
    {
        SceneObject kept = world.Scene.CreateObject("Kept");
        RecordingComponent component = world.AddRecorder(kept);
        world.Runtime.Scenes.KeepAlive(kept);
        component.StartRoutine(Forever());
        return new WeakReference(component);
    }

    /// <summary>
    /// Never ends by itself, so the routine is still waiting when the runtime quits.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Runs up to the first yield as soon as it is started, then records the phase in which each of
    /// the two waits resumes it.
    /// </summary>
    private static IEnumerator TwoWaits(List<string> order, Runtime runtime)
    {
        order.Add("routine");
        yield return null;
        order.Add($"routine ({runtime.Phase})");
        yield return Wait.EndOfFrame;
        order.Add($"routine ({runtime.Phase})");
    }

    /// <summary>
    /// Writes to the list it is given, which the test shares with the component recorder, so that
    /// system steps and component calls form one sequence.
    /// </summary>
    private sealed class StepRecorder(List<string> order) : IFrameSystem
    {
        public void ProcessInput(Runtime runtime) => order.Add($"input ({runtime.Phase})");

        public void Layout(Runtime runtime) => order.Add($"layout ({runtime.Phase})");

        public void Render(Runtime runtime) => order.Add($"render ({runtime.Phase})");
    }

    /// <summary>
    /// Derives straight from EngineObject, being neither a scene object nor a component, so Destroy
    /// has no way to handle it.
    /// </summary>
    private sealed class Stray : EngineObject
    {
    }
}
