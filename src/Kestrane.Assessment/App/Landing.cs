using System.Collections;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.App;

/// <summary>The landing screen's timed progress: fills over <c>_seconds</c> of frame time, then raises <see cref="OnComplete"/>.</summary>
public sealed class Landing : Component
{
    internal SceneEvent OnComplete = new();
    internal int _seconds;
    internal Slider? _slider;

    /// <summary>The fraction of the wait that has passed, once per frame; 1 itself is never reported.</summary>
    public event Action<float>? OnProgress;

    protected override void OnStart()
    {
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
        while (t < seconds)
        {
            OnProgress?.Invoke(t / seconds);
            yield return null;
            t += Runtime.Time.DeltaTime;
        }

        OnComplete.Invoke();
    }
}
