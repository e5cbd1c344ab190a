/*
 * Checks when routines resume, what ends them and what a failure does to them. Each case gets its
 * own world with one recorder object named Host and frames of a quarter second, starts enumerators
 * on it, runs a number of frames and compares what was logged. Steps, Inner and Script log into
 * _steps. Ticking writes into the recorder's Calls instead, next to the hook entries, so that the
 * end of a routine can be ordered against OnDisabled.
 */
using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly TestWorld _world = new(frameTime: 0.25f, build: (scene, world) => world.AddRecorder(scene.CreateObject("Host")));
    private readonly List<string> _steps = [];

    /// <summary>
    /// Looked up again at each use, so it finds nothing once the component is destroyed. Tests that
    /// destroy the host keep it in a local first.
    /// </summary>
    private RecordingComponent Host => _world.Scene.RootObjects[0].GetComponent<RecordingComponent>()!;

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_resumes_after_next_frames_hooks()
    {
        _world.Runtime.RunFrame();
        Host.OnFrameAction = c => _steps.Add("frame");
        Host.StartRoutine(Steps(null, null));
        // No frame has run since StartRoutine, so step 0 was logged by that call itself.
        Assert.Equal(["step 0"], _steps);

        _world.Runtime.RunFrames(2);

        Assert.Equal(["step 0", "frame", "step 1", "frame", "step 2"], _steps);
    }

    /// <summary>
    /// Each of these waits is already over when it is yielded, so all must behave like null and
    /// cost exactly one frame.
    /// </summary>
    public static TheoryData<string, object?> FrameWaits => new()
    {
        { "null", null },
        { "no seconds", Wait.Seconds(0f) },
        { "a condition that holds", Wait.Until(() => true) },
        { "a value that is no wait", 42 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void A_routine_started_in_a_frame_hook_resumes_in_the_next_frame_never_the_same(string wait, object? yielded)
    {
        bool started = false;
        Host.OnFrameAction = c =>
        {
            _steps.Add("frame");
            // The hook runs in all three frames, and the flag lets only the first start a routine.
            // Frame one logs "frame" and "step 0", and the two later frames resume it once each,
            // after their hook.
            if (!started)
            {
                started = true;
                c.StartRoutine(Steps(yielded, yielded));
            }
        };

        _world.Runtime.RunFrames(3);

        Assert.True(new[] { "frame", "step 0", "frame", "step 1", "frame", "step 2" }.SequenceEqual(_steps), $"{wait}: {string.Join(", ", _steps)}");
    }

    [Fact]
    public void End_of_frame_resumes_after_rendering_of_the_same_frame()
    {
        var marker = new RenderMarker(_steps);
        _world.Runtime.AddSystem(marker);
        // The hook clears itself, so one routine starts, inside frame one and before that frame
        // renders. Step 1 then follows the first render and step 2 the second.
        Host.OnFrameAction = c =>
        {
            c.OnFrameAction = null;
            c.StartRoutine(Steps(Wait.EndOfFrame, Wait.EndOfFrame));
        };

        _world.Runtime.RunFrames(2);

        Assert.Equal(["step 0", "render", "step 1", "render", "step 2"], _steps);
    }

    /// <summary>
    /// The count is the wait divided by the frame time, rounded up, and at least one. With 0.3
    /// second frames six give only 1.8 of the 2 seconds, so the seventh resumes it; a wait of zero
    /// still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2f, 8)]
    [InlineData(0.3f, 2f, 7)]
    [InlineData(1f, 2f, 2)]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(0.25f, 0f, 1)]
    public void Seconds_resume_on_the_first_frame_at_or_after_the_wait_and_never_in_the_same_frame(float frameTime, float seconds, int framesToResume)
    {
        _world.Clock.Delta = frameTime;
        Host.StartRoutine(Steps(Wait.Seconds(seconds)));

        // Where one frame is enough this runs none, and the check below only confirms that the
        // start itself did not go past the wait.
        _world.Runtime.RunFrames(framesToResume - 1);
        Assert.Equal(["step 0"], _steps);
        _world.Runtime.RunFrame();

        Assert.Equal(["step 0", "step 1"], _steps);
    }

    [Fact]
    public void A_kept_seconds_wait_can_be_yielded_again()
    {
        // One wait object is yielded twice, and each time it must last its full two frames of 0.25
        // seconds. Time left over in the object from the first use would bring step 2 too early.
        SecondsWait pause = Wait.Seconds(0.5f);
        Host.StartRoutine(Steps(pause, pause));

        _world.Runtime.RunFrames(2);
        Assert.Equal(["step 0", "step 1"], _steps);
        _world.Runtime.RunFrames(2);

        Assert.Equal(["step 0", "step 1", "step 2"], _steps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_condition_is_first_checked_in_the_next_frame_and_resumes_in_the_first_frame_it_holds(int framesUntilReady)
    {
        // With 0 the condition holds before it is yielded, yet step 1 must still wait for a frame.
        // With 3 it is false for three frames and turns true just before the fourth.
        bool ready = framesUntilReady == 0;
        Host.StartRoutine(Steps(Wait.Until(() => ready)));
        Assert.Equal(["step 0"], _steps);
        _world.Runtime.RunFrames(framesUntilReady);
        Assert.Equal(["step 0"], _steps);

        ready = true;
        _world.Runtime.RunFrame();

        Assert.Equal(["step 0", "step 1"], _steps);
    }

    [Fact]
    public void Yielding_a_routine_or_an_enumerator_waits_for_it()
    {
        Host.StartRoutine(Outer());
        // The inner enumerator yields twice and the inner routine once, so five frames leave some
        // slack. The case pins the order of the entries, not the frame in which each one falls.
        _world.Runtime.RunFrames(5);

        Assert.Equal(["outer start", "inner 0", "inner 1", "inner 2", "after inner", "routine 0", "routine 1", "after routine"], _steps);

        IEnumerator Outer()
        {
            _steps.Add("outer start");
            yield return Inner("inner");
            _steps.Add("after inner");
            yield return Host.StartRoutine(Inner("routine", 1));
            _steps.Add("after routine");
        }
    }

    /// <summary>
    /// The first flag covers the two routines of the host component, the second a routine of
    /// another component on the same object. Destroying only the component separates them: its own
    /// routines end and the neighbour's goes on.
    /// </summary>
    [Theory]
    [InlineData("deactivated", true, true)]
    [InlineData("parent deactivated", true, true)]
    [InlineData("destroyed", true, true)]
    [InlineData("component destroyed", true, false)]
    [InlineData("component disabled", false, false)]
    public void A_routine_stops_at_once_with_its_host_object_but_not_when_the_component_is_disabled(string what, bool stops, bool neighbourStops)
    {
        RecordingComponent host = Host;
        SceneObject hostObject = host.SceneObject;
        SceneObject parent = _world.Scene.CreateObject("Parent");
        // The parent lets one case switch the host off through the hierarchy, without touching the
        // host object's own flag.
        hostObject.SetParent(parent);
        Routine first = host.StartRoutine(Ticking("first"));
        Routine second = host.StartRoutine(Ticking("second"));
        Routine neighbour = hostObject.AddComponent<RecordingComponent>().StartRoutine(Ticking("neighbour"));

        switch (what)
        {
            case "deactivated":
                // Switched on again at once, so a routine that was only paused would tick in the
                // frames below. It has to stay ended.
                hostObject.SetActive(false);
                hostObject.SetActive(true);
                break;
            case "parent deactivated":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            case "destroyed":
                _world.Runtime.Destroy(hostObject);
                break;
            case "component destroyed":
                _world.Runtime.Destroy(host);
                break;
            default:
                host.Enabled = false;
                break;
        }

        List<string> calls = _world.Recorder.Calls;
        // Checked before another frame runs, so the routines must have ended inside the call that
        // took their host away.
        Assert.Equal([stops, stops, neighbourStops], new[] { first.IsDone, second.IsDone, neighbour.IsDone });
        // These entries come from the finally block in Ticking, so they show that the enumerators
        // were disposed, in the order they were started.
        Assert.Equal(stops ? ["first ended", "second ended"] : [], calls.Where(s => s is "first ended" or "second ended"));
        if (neighbourStops)
        {
            // An object going away has ended its routines when its components hear OnDisabled.
            Assert.True(calls.IndexOf("neighbour ended") < calls.IndexOf("Host.Disabled"), string.Join(", ", calls));
        }

        _world.Runtime.RunFrames(3);

        // Two routines ticking for three frames make 6 entries, and the neighbour alone makes 3.
        // Disabling the component must cost none of them.
        Assert.Equal(stops ? 0 : 6, calls.Count(s => s is "first tick" or "second tick"));
        Assert.Equal(neighbourStops ? 0 : 3, calls.Count(s => s == "neighbour tick"));
    }

    [Fact]
    public void A_routine_stopped_twice_leaves_the_hosts_later_routines_stopping_with_their_object()
    {
        // The brackets matter: a bare null would be passed as the params array itself, and Steps
        // would fail on its length instead of yielding one null.
        Routine early = Host.StartRoutine(Steps([null]));
        Host.StopRoutine(early);
        // The repeated stop must not upset what the host knows of its routines, or the one started
        // next would survive the deactivation below.
        Host.StopRoutine(early);
        Routine later = Host.StartRoutine(Steps(null, null));

        Host.SceneObject.SetActive(false);
        Host.SceneObject.SetActive(true);
        _world.Runtime.RunFrames(2);

        Assert.True(later.IsDone);
        // One entry from each routine's start; neither got as far as step 1.
        Assert.Equal(["step 0", "step 0"], _steps);
    }

    /// <summary>
    /// All of these come due within the two frames the test runs, so a stop that missed one kind of
    /// wait would show up as a further step.
    /// </summary>
    public static TheoryData<string, object?> Waits => new()
    {
        { "next frame", null },
        { "end of frame", Wait.EndOfFrame },
        { "seconds", Wait.Seconds(0f) },
        { "condition", Wait.Until(() => true) },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_stopped_routine_takes_no_further_step_even_when_its_steps_cannot_be_disposed(string wait, object? yielded)
    {
        // Script has no Dispose, and its MoveNext would go on working after the stop. The runtime
        // itself must therefore stop calling it; one more call would log "script 1".
        Routine routine = Host.StartRoutine(new Script(_steps, yielded, null));

        Host.StopRoutine(routine);
        _world.Runtime.RunFrames(2);

        Assert.True(routine.IsDone, wait);
        Assert.Equal(["script 0"], _steps);
    }

    [Theory]
    [InlineData("step", "Routine on RecordingComponent 'Host' failed: System.InvalidOperationException: step broke")]
    [InlineData("condition", "Routine condition on 'Host' failed: System.InvalidOperationException: condition broke")]
    public void A_routine_that_throws_is_reported_and_ends_while_its_host_and_other_routines_go_on(string where, string error)
    {
        // Has to come before the failure, since it is what lets this test log such an error line.
        _world.ExpectError(error);
        using var capture = LogCapture.Begin();
        Routine other = Host.StartRoutine(Steps(null, null));
        // In the step case the start logs "script 0" and waits a frame, then the next MoveNext
        // logs "script 1" and throws. In the condition case the predicate throws when it is
        // checked, so the script is not advanced a second time.
        Routine faulty = Host.StartRoutine(where == "step"
            ? new Script(_steps, null, new InvalidOperationException("step broke"), null)
            : new Script(_steps, Wait.Until(() => throw new InvalidOperationException("condition broke")), null));

        _world.Runtime.RunFrames(3);

        Assert.True(faulty.IsDone);
        Assert.True(other.IsDone && _steps.Contains("step 2"), "the other routine ran to its end");
        Assert.Equal(where == "step" ? ["script 0", "script 1"] : ["script 0"], _steps.Where(s => s.StartsWith("script", StringComparison.Ordinal)));
        Assert.True(Host.IsActiveAndEnabled);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void A_routine_cannot_start_on_an_inactive_or_destroyed_host_and_says_so(string state)
    {
        using var capture = LogCapture.Begin();
        RecordingComponent host = Host;
        if (state == "inactive")
        {
            host.SceneObject.SetActive(false);
        }
        else
        {
            _world.Runtime.Destroy(host);
        }

        Routine routine = host.StartRoutine(Steps([null]));

        // Even a refused start returns a Routine, one that is already done, so callers need no
        // null check. The empty log shows that the enumerator was not advanced at all.
        Assert.True(routine.IsDone);
        Assert.Empty(_steps);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning
            && l.Message == "Routine not started: RecordingComponent on 'Host' is destroyed or inactive.");
    }

    /// <summary>
    /// Runs until it is disposed. StartRoutine takes it to the first yield, which lies inside the
    /// try, so disposing it at any later point runs the finally block.
    /// </summary>
    private IEnumerator Ticking(string name)
    {
        try
        {
            while (true)
            {
                yield return null;
                _world.Recorder.Calls.Add($"{name} tick");
            }
        }
        finally
        {
            _world.Recorder.Calls.Add($"{name} ended");
        }
    }

    /// <summary>
    /// Logs one step more than it has waits: two waits give step 0 at the start, then steps 1 and 2
    /// as each wait ends.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _steps.Add("step 0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _steps.Add($"step {i + 1}");
        }
    }

    private IEnumerator Inner(string name, int frames = 2)
    {
        // Logs one entry more than it yields and does not yield after the last, so whoever waits
        // for it is not held up by an extra frame. The default of 2 gives entries 0, 1 and 2.
        for (int i = 0; i <= frames; i++)
        {
            _steps.Add($"{name} {i}");
            if (i < frames)
            {
                yield return null;
            }
        }
    }

    /// <summary>Hand-written steps with nothing to dispose: yields each wait in turn; an exception among them is thrown.</summary>
    private sealed class Script(List<string> steps, params object?[] waits) : IEnumerator
    {
        /// <summary>
        /// Starts before the first wait, because MoveNext advances the index and only then looks at
        /// it.
        /// </summary>
        private int _index = -1;

        public object? Current => waits[_index];

        public bool MoveNext()
        {
            _index++;
            // Logged ahead of the throw and of the end check, so a failing or finishing step
            // leaves an entry too.
            steps.Add($"script {_index}");
            if (_index < waits.Length && waits[_index] is Exception ex)
            {
                throw ex;
            }

            return _index < waits.Length;
        }

        public void Reset() => _index = -1;
    }

    private sealed class RenderMarker(List<string> steps) : IFrameSystem
    {
        public void Render(Runtime runtime) => steps.Add("render");
    }
}
