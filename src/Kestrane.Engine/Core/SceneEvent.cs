using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Core;

/// <summary>
/// An event whose listeners are set by scene data (a scene builder wires, say, a button to a scene load).
/// A listener that throws is reported and the next listener still runs.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Listeners may add listeners; those run from the next invocation on.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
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
