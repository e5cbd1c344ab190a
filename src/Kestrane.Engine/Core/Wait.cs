namespace Kestrane.Engine.Core;

/// <summary>
/// What a routine may yield. Yielding <c>null</c> resumes on the next frame, after <see cref="Component.OnFrame"/>;
/// yielding a <see cref="Routine"/> or an <see cref="System.Collections.IEnumerator"/> waits for it to finish.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after this frame's rendering (the next frame's, when yielded from an end-of-frame step).</summary>
    public static EndOfFrameWait EndOfFrame { get; } = new();

    /// <summary>
    /// Resumes on the first frame whose elapsed time is at or past now + <paramref name="seconds"/>, never in
    /// the same frame. The instance holds no clock state, so one may be kept and yielded again.
    /// </summary>
    public static SecondsWait Seconds(float seconds) => new(seconds);

    /// <summary>Checked once per frame from the next frame on; resumes in the first frame it holds.</summary>
    public static ConditionWait Until(Func<bool> condition) => new(condition);
}
