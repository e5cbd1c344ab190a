using Kestrane.Engine.Core;

namespace Kestrane.Testing;

/// <summary>Plays the main thread: runs frames of a window-less runtime, which drains its main-thread queue.</summary>
public sealed class FramePump
{
    public Runtime Runtime { get; } = new(new FixedFrameClock(1f / 60f));

    public MainThreadQueue MainThread => Runtime.MainThread;

    /// <summary>Lets the test log error lines containing <paramref name="fragment"/> (see <see cref="ErrorWatch"/>).</summary>
    public void ExpectError(string fragment) => ErrorWatch.Expect(fragment);

    /// <summary>Runs frames until <paramref name="condition"/> holds (see <see cref="Frames.RunUntil"/>).</summary>
    public void RunUntil(Func<bool> condition) => Frames.RunUntil(Runtime, condition);

    /// <summary>Runs frames for a stretch of real time.</summary>
    public void RunFor(TimeSpan span) => Frames.RunFor(Runtime, span);
}
