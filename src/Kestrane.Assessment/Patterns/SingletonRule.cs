using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Patterns;

/// <summary>The creation step shared by the four component singleton bases.</summary>
internal static class SingletonRule
{
    public const string TypeMismatch = "Singleton instance type mismatch!";

    /// <summary>Makes <paramref name="candidate"/> the instance unless a live one exists (the candidate then goes).</summary>
    public static void Register<T>(ref T? instance, Component candidate, bool keepAlive)
        where T : Component
    {
        if (instance.IsLive())
        {
            // A duplicate leaves quietly; its object and the object's other components stay.
            candidate.Runtime.Destroy(candidate);
            return;
        }

        if (candidate.GetType() != typeof(T))
        {
            candidate.Runtime.Destroy(candidate);
            throw new InvalidOperationException(TypeMismatch);
        }

        instance = (T)candidate;
        if (keepAlive)
        {
            candidate.Runtime.Scenes.KeepAlive(candidate.SceneObject);
        }
    }
}
