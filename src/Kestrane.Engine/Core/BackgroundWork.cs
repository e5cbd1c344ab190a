namespace Kestrane.Engine.Core;

/// <summary>
/// Work on worker threads that must end before the process does, such as a file being written: <see cref="Runtime.Quit"/>
/// waits for it. Work that may be cut off at any moment (a transfer retried at the next start, camera capture) does not
/// belong here. Safe from any thread.
/// </summary>
public sealed class BackgroundWork
{
    // A monitor, not a Lock: waiting for the count to reach zero needs Monitor.Wait and PulseAll.
    private readonly object _gate = new();
    private int _pending;

    /// <summary>Work started through <see cref="Run"/> that has not ended yet.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending;
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool. It counts as pending from this call on, so a quit that follows
    /// at once still waits for it. The task ends with the work, its exception included.
    /// </summary>
    public Task Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            _pending++;
        }

        return Task.Run(() =>
        {
            try
            {
                work();
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        });
    }

    /// <summary>Blocks until no work is pending or <paramref name="limit"/> has passed; true when none is pending.</summary>
    public bool WaitForAll(TimeSpan limit)
    {
        long deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_gate)
        {
            while (_pending > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }

            return true;
        }
    }
}
