using System.Threading.Channels;

namespace Kestrane.ConsentReceiver.Tests;

/// <summary>
/// A clock whose timers never fire by themselves: each one is handed to the test, which fires it when it likes,
/// so a delay is checked by its length and its effect rather than by how long a request took.
/// </summary>
public sealed class ManualTimers : TimeProvider
{
    private readonly Channel<Timer> _created = Channel.CreateUnbounded<Timer>();

    /// <summary>Timers made and not yet taken with <see cref="NextAsync"/>.</summary>
    public int Created => _created.Reader.Count;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(callback, state, dueTime);
        _created.Writer.TryWrite(timer);
        return timer;
    }

    /// <summary>The next timer made, waiting for it at most 20 s.</summary>
    public async Task<Timer> NextAsync()
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        return await _created.Reader.ReadAsync(guard.Token);
    }

    public sealed class Timer(TimerCallback callback, object? state, TimeSpan due) : ITimer
    {
        public TimeSpan Due { get; private set; } = due;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            Due = dueTime;
            return true;
        }

        public void Dispose()
        {
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
