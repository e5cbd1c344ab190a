namespace Kestrane.Engine.Core;

/// <summary>
/// The engine's one service locator: the process-wide platform services (runtime, store, HTTP, media,
/// localisation, gallery) for code that has no scene object to ask, such as static helpers. The host
/// registers them at start-up; tests register their own and call <see cref="Reset"/> afterwards.
/// </summary>
public static class Services
{
    private static readonly List<Action> resets = [];
    private static readonly object gate = new();

    public static void Set<T>(T? service)
        where T : class
    {
        lock (gate)
        {
            if (!Slot<T>.registered)
            {
                // Stryker disable once Boolean : a slot reset twice is as empty as one reset once
                Slot<T>.registered = true;
                resets.Add(() => Slot<T>.value = null);
            }

            Slot<T>.value = service;
        }
    }

    /// <summary>The registered service; throws with the likely cause when none is.</summary>
    public static T Get<T>()
        where T : class =>
        Slot<T>.value ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} is registered: was the runtime started (Services.Set<{typeof(T).Name}>)?");

    public static T? Find<T>()
        where T : class => Slot<T>.value;

    /// <summary>Forgets every registered service.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            foreach (Action reset in resets)
            {
                reset();
            }
        }
    }

    private static class Slot<T>
        where T : class
    {
        public static T? value;
        public static bool registered;
    }
}
