namespace Kestrane.Assessment.Patterns;

/// <summary>
/// Makes the concrete class <typeparamref name="T"/> a single instance with static access; dies with its scene.
/// A later component of the class takes over once the instance is destroyed.
/// </summary>
public abstract class SerializedSingleton<T> : SerializedComponent
    where T : SerializedSingleton<T>
{
    private static T? instance;

    /// <summary>The stored instance, unchanged: null before the first one, possibly no longer live after it was destroyed.</summary>
    public static T? Instance => instance;

    /// <summary>The creation step: a duplicate destroys itself; a subclass of <typeparamref name="T"/> is refused with an error.</summary>
    protected override void OnCreate() => SingletonRule.Register(ref instance, this, keepAlive: false);

    internal static void ResetForTests() => instance = null;
}
