using System.Collections;
using System.Diagnostics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Desktop.Scenes;

/// <summary>
/// Logs, once per process and milestone, how long it took from process start to the end of the first frame its object
/// is live in: that frame has been drawn, and the next one takes its input. The benchmarks time these lines.
/// </summary>
internal sealed class StartupMilestone : Component
{
    /// <summary>The landing screen's first frame: the first picture of the app.</summary>
    public const string FirstLandingFrame = "First landing frame drawn";

    /// <summary>The registration page's first frame after the landing: the first page a user can touch.</summary>
    public const string FirstPageReady = "First page drawn and taking input";

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    internal string _milestone = FirstLandingFrame;

    protected override void OnStart() => StartRoutine(AfterFirstFrame(_milestone));

    private static IEnumerator AfterFirstFrame(string milestone)
    {
        yield return Wait.EndOfFrame;
        // Frames run on one thread, so the set needs no lock.
        if (reported.Add(milestone))
        {
            DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            TimeSpan sinceStart = DateTime.UtcNow - processStart;
            string steps = milestone == FirstLandingFrame ? StartupTimeline.Describe(processStart) : string.Empty;
            Log.Info($"[Startup] {milestone} {sinceStart.TotalMilliseconds:0} ms after process start{steps}.");
        }
    }
}
