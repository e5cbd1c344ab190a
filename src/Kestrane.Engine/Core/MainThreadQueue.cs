using System.Collections.Concurrent;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Core;

/// <summary>
/// Hands work finished on background threads (transfers, capture, decoding, file writes) to the main thread.
/// Drained once per frame, before input, so results are seen in a fixed place of the frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Runs what was posted before this call; actions posted while draining wait for the next frame.</summary>
    internal void Drain()
    {
        int count = _actions.Count;
        for (int i = 0; i < count && _actions.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
#pragma warning disable CA1031 // A faulty callback must not stop the frame loop.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"Main-thread callback failed: {ex}");
            }
        }
    }
}
