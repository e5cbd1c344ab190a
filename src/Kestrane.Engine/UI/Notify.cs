using Kestrane.Engine.Logging;

namespace Kestrane.Engine.UI;

/// <summary>
/// Raises a control's event so that one failing listener is logged and the others still run, the way a
/// fault in scene data surfaces without stopping the app.
/// </summary>
internal static class Notify
{
    public static void Raise(Action? listeners, string source)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener).Invoke();
            }
#pragma warning disable CA1031 // A listener's fault is reported and the rest still hear the event.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"A listener of {source} failed: {ex}");
            }
        }
    }

    public static void Raise<T>(Action<T>? listeners, T value, string source)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener).Invoke(value);
            }
#pragma warning disable CA1031 // A listener's fault is reported and the rest still hear the event.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"A listener of {source} failed: {ex}");
            }
        }
    }
}
