using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.Tests.Core;

public sealed class LifecycleOrderTests
{
    public static TheoryData<string, Action<TestWorld>, string[]> Cases => new()
    {
        {
            "a load creates per object in hierarchy order, then starts all before the first frame",
            w => w.Runtime.RunFrame(),
            ["A.Create", "A.Enabled", "A2.Create", "A2.Enabled", "B.Create", "B.Enabled", "A.Start", "A2.Start", "B.Start", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "deactivating an ancestor disables its subtree and stops its frames",
            w =>
            {
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                Find(w, "A").SetActive(false);
                w.Runtime.RunFrame();
            },
            ["A.Disabled", "A2.Disabled", "B.Frame"]
        },
        {
            "re-activating enables again without a second create or start",
            w =>
            {
                w.Runtime.RunFrame();
                Find(w, "A").SetActive(false);
                w.Recorder.Clear();
                Find(w, "A").SetActive(true);
                w.Runtime.RunFrame();
            },
            ["A.Enabled", "A2.Enabled", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "disabling a component stops its frames; enabling resumes them",
            w =>
            {
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                Find(w, "B").GetComponent<RecordingComponent>()!.Enabled = false;
                w.Runtime.RunFrame();
                Find(w, "B").GetComponent<RecordingComponent>()!.Enabled = true;
                w.Runtime.RunFrame();
            },
            ["B.Disabled", "A.Frame", "A2.Frame", "B.Enabled", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "destroy calls disabled then destroyed at once, and nothing after",
            w =>
            {
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                w.Runtime.Destroy(Find(w, "A"));
                w.Runtime.RunFrames(2);
            },
            ["A.Disabled", "A.Destroyed", "A2.Disabled", "A2.Destroyed", "B.Frame", "B.Frame"]
        },
        {
            "an object created during a frame is created at once and starts before its first frame, the next one",
            w =>
            {
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                Find(w, "B").GetComponent<RecordingComponent>()!.OnFrameAction = c =>
                {
                    c.OnFrameAction = null;
                    w.AddRecorder(c.SceneObject.Scene.CreateObject("C"));
                };
                w.Runtime.RunFrames(2);
            },
            ["A.Frame", "A2.Frame", "B.Frame", "C.Create", "C.Enabled", "C.Start", "A.Frame", "A2.Frame", "B.Frame", "C.Frame"]
        },
        {
            "an object inactive at load gets its creation hooks when first activated",
            w =>
            {
                SceneObject late = w.Scene.CreateObject("Late");
                late.SetActive(false);
                w.AddRecorder(late);
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                late.SetActive(true);
                w.Runtime.RunFrame();
            },
            ["Late.Create", "Late.Enabled", "Late.Start", "A.Frame", "A2.Frame", "B.Frame", "Late.Frame"]
        },
        {
            "a component disabled before its first frame starts only once enabled",
            w =>
            {
                Find(w, "B").GetComponent<RecordingComponent>()!.Enabled = false;
                w.Recorder.Clear();
                w.Runtime.RunFrame();
                Find(w, "B").GetComponent<RecordingComponent>()!.Enabled = true;
                w.Runtime.RunFrame();
            },
            ["A.Start", "A2.Start", "A.Frame", "A2.Frame", "B.Enabled", "B.Start", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "pause and resume reach running components only",
            w =>
            {
                w.Runtime.RunFrame();
                Find(w, "A2").SetActive(false);
                w.Recorder.Clear();
                w.Runtime.SetPaused(true);
                w.Runtime.SetPaused(false);
            },
            ["A.Pause", "B.Pause", "A.Resume", "B.Resume"]
        },
        {
            "quit tells running components, then destroys everything",
            w =>
            {
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                w.Runtime.Quit();
            },
            ["A.Quit", "A2.Quit", "B.Quit", "A.Disabled", "A.Destroyed", "A2.Disabled", "A2.Destroyed", "B.Disabled", "B.Destroyed"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_the_documented_order(string situation, Action<TestWorld> act, string[] expected)
    {
        var world = new TestWorld(build: BuildThreeObjects);

        act(world);

        Assert.True(expected.SequenceEqual(world.Recorder.Calls), $"{situation}: got {string.Join(", ", world.Recorder.Calls)}");
    }

    [Fact]
    public void Destroyed_things_are_not_live_at_once_and_leave_their_lists_at_the_end_of_the_frame()
    {
        var world = new TestWorld(build: BuildThreeObjects);
        SceneObject a = Find(world, "A");
        RecordingComponent b = Find(world, "B").GetComponent<RecordingComponent>()!;
        bool seenDuringFrame = false;
        b.OnFrameAction = c =>
        {
            c.OnFrameAction = null;
            world.Runtime.Destroy(a);
            seenDuringFrame = world.Scene.RootObjects.Contains(a);
        };

        world.Runtime.RunFrame();

        Assert.False(a.IsLive());
        Assert.False(a.Children[0].IsLive());
        Assert.True(seenDuringFrame);
        Assert.DoesNotContain(a, world.Scene.RootObjects);
        Assert.False(((EngineObject?)null).IsLive());
        Assert.Null(world.Runtime.FindFirst<RecordingComponent>() is { } first && first.SceneObject == a ? first : null);
    }

    [Fact]
    public void A_hook_that_throws_is_reported_and_the_next_component_still_runs()
    {
        var world = new TestWorld(build: BuildThreeObjects);
        Find(world, "A").GetComponent<RecordingComponent>()!.OnFrameAction = _ => throw new InvalidOperationException("boom");
        world.ExpectError("OnFrame of RecordingComponent on 'A'");
        using var capture = Kestrane.Engine.Logging.LogCapture.Begin();

        world.Runtime.RunFrame();

        Assert.Contains("B.Frame", world.Recorder.Calls);
        Assert.Contains(capture.Lines, l => l.Level == Kestrane.Engine.Logging.LogLevel.Error && l.Message.Contains("OnFrame of RecordingComponent on 'A'", StringComparison.Ordinal));
    }

    private static void BuildThreeObjects(Scene scene, TestWorld world)
    {
        SceneObject a = scene.CreateObject("A");
        world.AddRecorder(a);
        world.AddRecorder(a.CreateChild("A2"));
        world.AddRecorder(scene.CreateObject("B"));
    }

    private static SceneObject Find(TestWorld world, string name) =>
        world.Scene.RootObjects.FirstOrDefault(o => o.Name == name) ?? world.Scene.RootObjects.Select(o => o.FindDescendant(name)).First(o => o is not null)!;
}
