/*
 * Calls its listeners in the order they were added, handing each the same value and logging one
 * that throws.
 */
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Core;

/// <summary>A <see cref="SceneEvent"/> that passes one argument to its listeners.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>
    /// Takes out only the first equal entry, so a listener added twice still runs once per call
    /// afterwards.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // The count is taken up front so that listeners added during the call wait for the next
        // one.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
#pragma warning disable CA1031 // A faulty listener is a scene-data fault: report it and go on.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"A scene event listener failed: {ex}");
            }
        }
    }
}
