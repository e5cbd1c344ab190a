/*
 * Pins down the order in which the runtime calls component hooks, and what becomes of objects once
 * they are destroyed or a hook throws. Each entry in Cases pairs an action with the complete list
 * of calls it should leave; the theory builds a root A with child A2 and a root B, runs the action
 * and compares. The theory does not clear the recorder, so a case either expects the creation
 * hooks or calls Clear after its setup. The other tests use the same three objects to check
 * liveness, memory, frame visits and error reports.
 */
using System.Collections;
using System.Runtime.CompilerServices;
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
                // This frame uses up the start hooks, and Clear then drops them with the creation
                // hooks, leaving only what the switch causes.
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
                // Clearing after the switch-off keeps the two Disabled entries out, so the list
                // begins with the re-activation.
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
                // The setter calls the hook at once, which is why B.Disabled comes before that
                // frame's A.Frame.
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
                // Destruction goes object by object, parent first: A gets both its hooks before A2
                // gets its first.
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
                    // Removed before anything else, or the second frame would create another C.
                    c.OnFrameAction = null;
                    // C.Create and C.Enabled run inside B's frame hook. C.Start follows before the
                    // second round of frame hooks, so C has no entry among the first round.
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
                // Switched off before the recorder is added, so adding it fires no creation hook.
                // Had one fired early, the Clear below would have removed it and Late.Create would
                // be missing from the result.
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
                // Disabled while its start is still pending. The first frame starts only A and A2;
                // B.Enabled comes at once when the setter is used again, and B.Start waits for the
                // following frame.
                Find(w, "B").GetComponent<RecordingComponent>()!.Enabled = false;
                w.Recorder.Clear();
                w.Runtime.RunFrame();
                Find(w, "B").GetComponent<RecordingComponent>()!.Enabled = true;
                w.Runtime.RunFrame();
            },
            ["A.Start", "A2.Start", "A.Frame", "A2.Frame", "B.Enabled", "B.Start", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "a component added disabled, or disabled on an object switched on later, is created but not enabled",
            w =>
            {
                w.Runtime.RunFrame();
                SceneObject late = w.Scene.CreateObject("Late");
                late.SetActive(false);
                w.AddRecorder(late, enabled: false);
                w.Recorder.Clear();
                // B is active, so B-off is created on the spot, whereas Late's component waits for
                // the activation on the next line. Neither gets Enabled, Start or Frame.
                w.AddRecorder(Find(w, "B"), "B-off", enabled: false);
                late.SetActive(true);
                w.Runtime.RunFrame();
            },
            ["B-off.Create", "Late.Create", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "a component destroyed by an earlier one's creation hook gets no hook at all",
            w =>
            {
                w.Runtime.RunFrame();
                SceneObject late = w.Scene.CreateObject("Late");
                late.SetActive(false);
                RecordingComponent first = w.AddRecorder(late, "L1");
                RecordingComponent second = w.AddRecorder(late, "L2");
                // L1's creation hook runs before L2 has been created, so L2 is destroyed without
                // ever having existed for its hooks: not even Destroyed is recorded.
                first.OnCreateAction = _ => w.Runtime.Destroy(second);
                w.Recorder.Clear();
                late.SetActive(true);
                w.Runtime.RunFrame();
            },
            ["L1.Create", "L1.Enabled", "L1.Start", "A.Frame", "A2.Frame", "B.Frame", "L1.Frame"]
        },
        {
            "an object switched back on by its own disabled hook keeps its whole subtree running",
            w =>
            {
                w.Runtime.RunFrame();
                w.Recorder.Clear();
                Find(w, "A").GetComponent<RecordingComponent>()!.OnDisabledAction = c =>
                {
                    c.OnDisabledAction = null;
                    // This runs while the switch-off is still in progress. A is enabled again
                    // before A2 has been told anything, and the outer switch-off must then stop,
                    // or A2 would be disabled under an active parent. That is why the list holds
                    // no A2.Disabled or A2.Enabled.
                    c.SceneObject.SetActive(true);
                };
                Find(w, "A").SetActive(false);
                w.Runtime.RunFrame();
            },
            ["A.Disabled", "A.Enabled", "A.Frame", "A2.Frame", "B.Frame"]
        },
        {
            "a disabled component hears nothing when its object goes off or on, and is destroyed once",
            w =>
            {
                w.Runtime.RunFrame();
                SceneObject b = Find(w, "B");
                RecordingComponent component = b.GetComponent<RecordingComponent>()!;
                component.Enabled = false;
                w.Recorder.Clear();
                b.SetActive(false);
                b.SetActive(true);
                // The component is already disabled, so only Destroyed is recorded. Destroying its
                // object next, and then both once more, must add nothing.
                w.Runtime.Destroy(component);
                w.Runtime.Destroy(b);
                w.Runtime.Destroy(component);
                w.Runtime.Destroy(b);
                w.Runtime.RunFrame();
            },
            ["B.Destroyed", "A.Frame", "A2.Frame"]
        },
        {
            "pause and resume reach running components only, once each",
            w =>
            {
                w.Runtime.RunFrame();
                Find(w, "A2").SetActive(false);
                // Two ways of not running are covered: A2 sits on an inactive object, while B-off
                // is disabled on an active one.
                w.AddRecorder(Find(w, "B"), "B-off", enabled: false);
                w.Recorder.Clear();
                w.Runtime.SetPaused(true);
                // Setting the state it already has reaches no component, so each running one hears
                // one Pause and one Resume.
                w.Runtime.SetPaused(true);
                w.Runtime.SetPaused(false);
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
                // Every running component hears Quit before the first object is destroyed, so
                // during Quit the others are still there.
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

        // SequenceEqual checks order and length together, and the message prints the calls
        // actually made, which makes a failing case readable.
        Assert.True(expected.SequenceEqual(world.Recorder.Calls), $"{situation}: got {string.Join(", ", world.Recorder.Calls)}");
    }

    [Fact]
    public void Destroyed_things_are_not_live_at_once_and_leave_their_lists_at_the_end_of_the_frame()
    {
        var world = new TestWorld(build: BuildThreeObjects);
        SceneObject a = Find(world, "A");
        SceneObject a2 = Find(world, "A2");
        // The tag sits on A2, which is destroyed only through its parent, so the lookup below
        // shows that a whole subtree drops out of searches at once.
        a2.Tag = "Target";
        SceneObject b = Find(world, "B");
        SceneObject child = b.CreateChild("B1");
        RecordingComponent bComponent = b.GetComponent<RecordingComponent>()!;
        // The values are stored during the frame and asserted after it, because the runtime
        // catches and logs what a hook throws, and a failed assertion inside one would be
        // swallowed.
        int componentsDuringFrame = 0;
        bool seenDuringFrame = false;
        SceneObject? taggedDuringFrame = null;
        bComponent.OnFrameAction = c =>
        {
            c.OnFrameAction = null;
            world.Runtime.Destroy(a);
            world.Runtime.Destroy(child);
            // Added and destroyed within one hook, it still counts in Components until the frame
            // ends: two during the frame, one afterwards.
            world.Runtime.Destroy(b.AddComponent<RecordingComponent>());
            componentsDuringFrame = b.Components.Count;
            seenDuringFrame = world.Scene.RootObjects.Contains(a) && b.Children.Contains(child);
            taggedDuringFrame = world.Runtime.FindWithTag("Target");
        };

        world.Runtime.RunFrame();

        Assert.False(a.IsLive());
        Assert.False(a2.IsLive());
        Assert.False(a.ActiveInHierarchy || a2.ActiveInHierarchy, "a destroyed object is still active in the hierarchy");
        Assert.True(seenDuringFrame);
        Assert.Equal(2, componentsDuringFrame);
        Assert.Null(taggedDuringFrame);
        Assert.DoesNotContain(a, world.Scene.RootObjects);
        Assert.Empty(b.Children);
        Assert.Equal([bComponent], b.Components);
        // The cast gives null a static type, so the call binds to the IsLive extension, which
        // accepts null.
        Assert.False(((EngineObject?)null).IsLive());
        Assert.Equal([bComponent], world.Runtime.FindAll<RecordingComponent>(includeInactive: true));
    }

    [Fact]
    public void Nothing_destroyed_during_a_frame_is_held_once_that_frame_is_over()
    {
        var world = new TestWorld(build: BuildThreeObjects);
        world.Runtime.RunFrame();
        var released = new List<WeakReference>();
        Find(world, "B").GetComponent<RecordingComponent>()!.OnFrameAction = c =>
        {
            c.OnFrameAction = null;
            DestroySome(world, c.SceneObject, released);
        };

        world.Runtime.RunFrame();
        // The first collection may leave objects waiting for their finalizers; the second reclaims
        // them once those have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Five from the loop and one component added after it. The count also proves the callback
        // ran, since Assert.All passes on an empty list.
        Assert.Equal(6, released.Count);
        Assert.All(released, r => Assert.False(r.IsAlive, $"{r.Target} is still held"));
    }

    /// <summary>
    /// Kept out of line so that its strong references live in a stack frame that is gone before the
    /// collection. Inlined into the caller, they could keep the objects alive and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroySome(TestWorld world, SceneObject survivor, List<WeakReference> released)
    {
        // A component that never started, one that ran frames and a routine, an object switched off first, a child and a root.
        RecordingComponent unstarted = world.AddRecorder(survivor, "Unstarted");
        // It belongs to A2, so destroying the root A later in the loop meets a component that is
        // already destroyed.
        RecordingComponent running = Find(world, "A2").GetComponent<RecordingComponent>()!;
        running.StartRoutine(EveryFrame());
        SceneObject switchedOff = world.Scene.CreateObject("Off");
        world.AddRecorder(switchedOff);
        switchedOff.SetActive(false);
        SceneObject child = survivor.CreateChild("Child");
        SceneObject root = Find(world, "A");
        foreach (EngineObject doomed in new EngineObject[] { unstarted, running, switchedOff, child, root })
        {
            world.Runtime.Destroy(doomed);
            released.Add(new WeakReference(doomed));
        }

        // The component can still be read here because a destroyed object keeps its list until the
        // frame ends.
        released.Add(new WeakReference(switchedOff.Components[0]));
    }

    [Fact]
    public void Only_components_with_a_frame_hook_of_their_own_or_inherited_are_visited_every_frame()
    {
        var world = new TestWorld(build: BuildThreeObjects);
        SceneObject b = Find(world, "B");

        b.AddComponent<Inert>();
        b.AddComponent<InheritedFrame>();

        // The three recorders and InheritedFrame make four; Inert has no frame hook and is not
        // counted.
        Assert.Equal(4, world.Runtime.FrameComponentCount);
    }

    /// <summary>
    /// Pairs each hook name with the call that triggers it. The name must match what
    /// RecordingComponent records, and with "On" in front it must match the name in the error
    /// report.
    /// </summary>
    public static TheoryData<string, Action<TestWorld>> ThrowingHooks => new()
    {
        { "Start", w => w.Runtime.RunFrame() },
        { "Frame", w => w.Runtime.RunFrame() },
        { "Pause", w => w.Runtime.SetPaused(true) },
        { "Quit", w => w.Runtime.Quit() },
    };

    [Theory]
    [MemberData(nameof(ThrowingHooks))]
    public void A_hook_that_throws_is_reported_by_name_and_the_next_component_still_hears_it(string hook, Action<TestWorld> act)
    {
        var world = new TestWorld(build: BuildThreeObjects);
        // A2 sits between A and B in the order, so a B entry shows the loop carried on past the
        // exception.
        Find(world, "A2").GetComponent<RecordingComponent>()!.ThrowIn = hook;
        world.ExpectError($"On{hook} of RecordingComponent on 'A2'");
        using var capture = Kestrane.Engine.Logging.LogCapture.Begin();

        act(world);

        Assert.Contains($"B.{hook}", world.Recorder.Calls);
        string expected = $"On{hook} of RecordingComponent on 'A2' failed: System.InvalidOperationException: {hook} broke";
        // Only the beginning is compared, because the logged exception text goes on with a stack
        // trace.
        Assert.Contains(capture.Lines, l => l.Level == Kestrane.Engine.Logging.LogLevel.Error && l.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    private sealed class Inert : Component
    {
    }

    /// <summary>
    /// Declares no OnFrame itself, so it is counted only if inherited overrides are taken into
    /// account.
    /// </summary>
    private sealed class InheritedFrame : RecordingComponent
    {
    }

    private static IEnumerator EveryFrame()
    {
        // Endless, so the routine is still running when its component is destroyed.
        while (true)
        {
            yield return null;
        }
    }

    private static void BuildThreeObjects(Scene scene, TestWorld world)
    {
        SceneObject a = scene.CreateObject("A");
        world.AddRecorder(a);
        world.AddRecorder(a.CreateChild("A2"));
        world.AddRecorder(scene.CreateObject("B"));
    }

    /// <summary>
    /// Looks among the roots first, then below each root in order. An unknown name makes First
    /// throw rather than return null.
    /// </summary>
    private static SceneObject Find(TestWorld world, string name) =>
        world.Scene.RootObjects.FirstOrDefault(o => o.Name == name) ?? world.Scene.RootObjects.Select(o => o.FindDescendant(name)).First(o => o is not null)!;
}
