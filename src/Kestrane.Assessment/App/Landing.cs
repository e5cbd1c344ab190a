using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.App;

/// <summary>
/// The landing screen's timed progress: fills over <c>_seconds</c> of frame time, then raises <see cref="OnComplete"/>.
/// With a load to follow (<c>_loadProgress</c>, 0 to 1, started by <see cref="OnBegin"/>), the progress is the lesser
/// of the time and the load, and the landing completes once both are through.
/// </summary>
public sealed class Landing : Component
{
    internal SceneEvent OnBegin { get; } = new();
    internal SceneEvent OnComplete { get; } = new();
    internal int _seconds;
    internal Slider? _slider;
    internal Func<float>? _loadProgress;

    /// <summary>The fraction of the wait that has passed, once per frame; 1 itself is never reported.</summary>
    public event Action<float>? OnProgress;

    protected override void OnStart()
    {
        OnBegin.Invoke();

        // The first step runs before the slider listens, so the first report (0) leaves the scene's value alone.
        StartRoutine(WaitFor(_seconds));
        if (_slider is not null)
        {
            OnProgress += OnChangeProgress;
        }
    }

    private void OnChangeProgress(float prec) => _slider!.Value = prec;

    private IEnumerator WaitFor(int seconds)
    {
        float t = 0f;
        float loaded = LoadProgress();
        while (t < seconds || loaded < 1f)
        {
            OnProgress?.Invoke(Math.Min(seconds > 0 ? Math.Min(t / seconds, 0.999f) : 0f, loaded));
            yield return null;
            t += Runtime.Time.DeltaTime;
            loaded = LoadProgress();
        }

        OnComplete.Invoke();
    }

    private float LoadProgress() => _loadProgress is null ? 1f : Math.Clamp(_loadProgress(), 0f, 1f);
}
