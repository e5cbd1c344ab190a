namespace Kestrane.Engine.Core;

/// <summary>
/// The engine's one service locator: the process-wide platform services (runtime, store, HTTP, media,
/// localisation, gallery) for code that has no scene object to ask, such as static helpers. The host
/// registers them at start-up; tests register their own and call <see cref="Reset"/> afterwards.
/// </summary>
public static class Services
{
    private static readonly List<Action> _resets = [];
    private static readonly object _gate = new();

    public static void Set<T>(T? service)
        where T : class
    {
        lock (_gate)
        {
            if (!Slot<T>.Registered)
            {
                // Stryker disable once Boolean : a slot reset twice is as empty as one reset once
                Slot<T>.Registered = true;
                _resets.Add(() => Slot<T>.Value = null);
            }

            Slot<T>.Value = service;
        }
    }

    /// <summary>The registered service; throws with the likely cause when none is.</summary>
    public static T Get<T>()
        where T : class =>
        Slot<T>.Value ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} is registered: was the runtime started (Services.Set<{typeof(T).Name}>)?");

    public static T? Find<T>()
        where T : class => Slot<T>.Value;

    /// <summary>Forgets every registered service.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            foreach (Action reset in _resets)
            {
                reset();
            }
        }
    }

    private static class Slot<T>
        where T : class
    {
        public static T? Value;
        public static bool Registered;
    }
}
