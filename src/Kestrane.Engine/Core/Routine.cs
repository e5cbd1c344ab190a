using System.Collections;

namespace Kestrane.Engine.Core;

/// <summary>A task that runs across frames on a host component. Started by <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component host, IEnumerator steps)
    {
        Host = host;
        Steps = steps;
    }

    public Component Host { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal IEnumerator Steps { get; }

    internal RoutineWait WaitKind { get; set; }

    internal long ResumeFrame { get; set; }

    internal double Deadline { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Child { get; set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Condition = null;
        Child = null;
        // Stryker disable once Statement,Update : a count that never falls only makes the host's stop-all scan to the end
        Host.ActiveRoutines--;
        (Steps as IDisposable)?.Dispose();
    }
}
