using System.Collections;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Core;

/// <summary>Runs routines at their two resume points of the frame. Done routines are dropped at cleanup.</summary>
internal sealed class RoutineScheduler(Runtime runtime)
{
    private static readonly Predicate<Routine> isDone = r => r.IsDone;
    private readonly List<Routine> _routines = [];

    public Routine Start(Component host, IEnumerator steps)
    {
        // Stryker disable once Statement : the only callers pass a component's own this
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(host, steps);
        host.ActiveRoutines++;
        if (!IsHostRunning(host))
        {
            Log.Warning($"Routine not started: {host.GetType().Name} on '{host.SceneObject.Name}' is destroyed or inactive.");
            routine.Stop();
            return routine;
        }

        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Component host)
    {
        // The loop below stops at once on a zero count too.
        // Stryker disable once Block : see above
        if (host.ActiveRoutines == 0)
        {
            // Stryker disable once Statement : see above
            return;
        }

        // The count matches the host's live routines in the list, so it only ends the scan early, after its last one.
        // Stryker disable once Logical : see above
        for (int i = 0; i < _routines.Count && host.ActiveRoutines > 0; i++)
        {
            if (ReferenceEquals(_routines[i].Host, host))
            {
                _routines[i].Stop();
            }
        }
    }

    public void StopAllOn(SceneObject sceneObject)
    {
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            StopAll(components[i]);
        }
    }

    /// <summary>Resumes routines waiting for a frame, for seconds, for a condition or for another routine.</summary>
    public void RunFrameStep()
    {
        long frame = runtime.Time.FrameCount;
        double now = runtime.Time.Elapsed;
        int count = _routines.Count; // routines started during this step wait for their own next resume point
        for (int i = 0; i < count; i++)
        {
            Routine routine = _routines[i];
            if (routine.IsDone)
            {
                continue;
            }

            // A safety net: destroying or deactivating a host stops its routines at once, so none gets here.
            // Stryker disable once Statement,Block : see above
            if (!IsHostRunning(routine.Host))
            {
                routine.Stop();
                continue;
            }

            bool resume = routine.WaitKind switch
            {
                RoutineWait.NextFrame => frame >= routine.ResumeFrame,
                RoutineWait.Seconds => frame >= routine.ResumeFrame && now >= routine.Deadline,
                RoutineWait.Condition => frame >= routine.ResumeFrame && EvaluateCondition(routine),
                RoutineWait.Routine => routine.Child is null || routine.Child.IsDone,
                _ => false,
            };
            if (resume)
            {
                Step(routine);
            }
        }
    }

    /// <summary>Resumes routines that yielded <see cref="Wait.EndOfFrame"/>.</summary>
    public void RunEndOfFrameStep()
    {
        long frame = runtime.Time.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine routine = _routines[i];
            if (routine.IsDone || routine.WaitKind != RoutineWait.EndOfFrame || routine.ResumeFrame > frame)
            {
                continue;
            }

            // Stryker disable once Statement,Block : the same safety net as in the frame step
            if (!IsHostRunning(routine.Host))
            {
                routine.Stop();
                continue;
            }

            Step(routine);
        }
    }

    public void RemoveDone() => _routines.RemoveAll(isDone);

    private static bool IsHostRunning(Component host) => !host.IsDestroyed && host.SceneObject.ActiveInHierarchy;

    private static bool EvaluateCondition(Routine routine)
    {
        try
        {
            return routine.Condition!();
        }
#pragma warning disable CA1031 // A faulty condition ends its routine, not the frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Routine condition on '{routine.Host.SceneObject.Name}' failed: {ex}");
            routine.Stop();
            return false;
        }
    }

    private void Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
#pragma warning disable CA1031 // A faulty routine ends itself, not the frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Routine on {routine.Host.GetType().Name} '{routine.Host.SceneObject.Name}' failed: {ex}");
            routine.Stop();
            return;
        }

        if (!more || routine.IsDone)
        {
            routine.Stop();
            return;
        }

        long frame = runtime.Time.FrameCount;
        routine.Condition = null;
        routine.Child = null;
        switch (routine.Steps.Current)
        {
            case null:
                routine.WaitKind = RoutineWait.NextFrame;
                routine.ResumeFrame = frame + 1;
                break;
            case EndOfFrameWait:
                routine.WaitKind = RoutineWait.EndOfFrame;
                // Any resume frame up to this one resumes at this frame's end; yielded between frames or from an
                // end-of-frame step (the pass visits each routine once) that end has passed, so it is the next frame's
                // all the same.
                // Stryker disable once Logical,Equality,Arithmetic : see above
                routine.ResumeFrame = runtime.Phase is > FramePhase.Idle and < FramePhase.EndOfFrame ? frame : frame + 1;
                break;
            case SecondsWait seconds:
                routine.WaitKind = RoutineWait.Seconds;
                routine.ResumeFrame = frame + 1;
                routine.Deadline = runtime.Time.Elapsed + seconds.Seconds;
                break;
            case ConditionWait condition:
                routine.WaitKind = RoutineWait.Condition;
                routine.ResumeFrame = frame + 1;
                routine.Condition = condition.Condition;
                break;
            case Routine child:
                routine.WaitKind = RoutineWait.Routine;
                routine.Child = child;
                break;
            case IEnumerator nested:
                routine.WaitKind = RoutineWait.Routine;
                routine.Child = Start(routine.Host, nested);
                break;
            default:
                routine.WaitKind = RoutineWait.NextFrame;
                routine.ResumeFrame = frame + 1;
                break;
        }
    }
}
