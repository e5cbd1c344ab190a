using System.Collections;
using System.Diagnostics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Desktop.Scenes;

/// <summary>Logs, once per process, how long it took from process start to the first drawn landing frame.</summary>
internal sealed class FirstFrameReporter : Component
{
    private static int reported;

    protected override void OnStart() => StartRoutine(AfterFirstFrame());

    private static IEnumerator AfterFirstFrame()
    {
        yield return Wait.EndOfFrame;
        if (Interlocked.Exchange(ref reported, 1) == 0)
        {
            TimeSpan sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info($"[Startup] First landing frame drawn {sinceStart.TotalMilliseconds:0} ms after process start.");
        }
    }
}
