using System.Collections;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly TestWorld _world = new(frameTime: 0.25f, build: (scene, world) => world.AddRecorder(scene.CreateObject("Host")));
    private readonly List<string> _steps = [];

    private RecordingComponent Host => _world.Scene.RootObjects[0].GetComponent<RecordingComponent>()!;

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_resumes_after_next_frames_hooks()
    {
        _world.Runtime.RunFrame();
        Host.OnFrameAction = c => _steps.Add("frame");
        Host.StartRoutine(Steps(null, null));
        Assert.Equal(["step 0"], _steps);

        _world.Runtime.RunFrames(2);

        Assert.Equal(["step 0", "frame", "step 1", "frame", "step 2"], _steps);
    }

    [Fact]
    public void End_of_frame_resumes_after_rendering_of_the_same_frame()
    {
        var marker = new RenderMarker(_steps);
        _world.Runtime.AddSystem(marker);
        Host.OnFrameAction = c =>
        {
            c.OnFrameAction = null;
            c.StartRoutine(Steps(Wait.EndOfFrame, Wait.EndOfFrame));
        };

        _world.Runtime.RunFrames(2);

        Assert.Equal(["step 0", "render", "step 1", "render", "step 2"], _steps);
    }

    [Theory]
    [InlineData(0.25f, 8)]
    [InlineData(0.3f, 7)]
    [InlineData(1f, 2)]
    public void Seconds_resume_on_the_first_frame_at_or_after_the_wait(float frameTime, int framesToResume)
    {
        _world.Clock.Delta = frameTime;
        Host.StartRoutine(Steps(Wait.Seconds(2f)));

        _world.Runtime.RunFrames(framesToResume - 1);
        Assert.Equal(["step 0"], _steps);
        _world.Runtime.RunFrame();

        Assert.Equal(["step 0", "step 1"], _steps);
    }

    [Fact]
    public void A_kept_seconds_wait_can_be_yielded_again()
    {
        SecondsWait pause = Wait.Seconds(0.5f);
        Host.StartRoutine(Steps(pause, pause));

        _world.Runtime.RunFrames(2);
        Assert.Equal(["step 0", "step 1"], _steps);
        _world.Runtime.RunFrames(2);

        Assert.Equal(["step 0", "step 1", "step 2"], _steps);
    }

    [Fact]
    public void A_condition_resumes_in_the_first_frame_it_holds()
    {
        bool ready = false;
        Host.StartRoutine(Steps(Wait.Until(() => ready)));
        _world.Runtime.RunFrames(3);
        Assert.Equal(["step 0"], _steps);

        ready = true;
        _world.Runtime.RunFrame();

        Assert.Equal(["step 0", "step 1"], _steps);
    }

    [Fact]
    public void Yielding_a_routine_or_an_enumerator_waits_for_it()
    {
        Host.StartRoutine(Outer());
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

    [Theory]
    [InlineData("deactivated", true)]
    [InlineData("destroyed", true)]
    [InlineData("component destroyed", true)]
    [InlineData("component disabled", false)]
    public void A_routine_stops_with_its_host_object_but_not_when_the_component_is_disabled(string what, bool stops)
    {
        Host.StartRoutine(Steps(null, null, null));
        switch (what)
        {
            case "deactivated":
                Host.SceneObject.SetActive(false);
                break;
            case "destroyed":
                _world.Runtime.Destroy(Host.SceneObject);
                break;
            case "component destroyed":
                _world.Runtime.Destroy(Host);
                break;
            default:
                Host.Enabled = false;
                break;
        }

        _world.Runtime.RunFrames(3);

        Assert.Equal(stops ? 1 : 4, _steps.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        Host.SceneObject.SetActive(false);

        Routine routine = Host.StartRoutine(Steps([null]));

        Assert.True(routine.IsDone);
        Assert.Empty(_steps);
    }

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
        for (int i = 0; i <= frames; i++)
        {
            _steps.Add($"{name} {i}");
            if (i < frames)
            {
                yield return null;
            }
        }
    }

    private sealed class RenderMarker(List<string> steps) : IFrameSystem
    {
        public void Render(Runtime runtime) => steps.Add("render");
    }
}
