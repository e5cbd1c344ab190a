using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Activity as the scene data sets it. While a scene is being activated, the runtime marks objects active in
/// hierarchy order, so a creation hook would see later objects (its own children included) as inactive; these
/// checks read the switches themselves, which already hold then.
/// </summary>
internal static class SwitchedOn
{
    /// <summary>The object and every ancestor are switched on, and none is destroyed.</summary>
    public static bool Is(SceneObject? node)
    {
        for (; node is not null; node = node.Parent)
        {
            if (!node.ActiveSelf || !node.IsLive())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first component of class <typeparamref name="T"/> on a switched-on object of the loaded scenes.</summary>
    public static T? FindFirst<T>(Runtime runtime)
        where T : Component
    {
        List<T> all = runtime.FindAll<T>(includeInactive: true);
        for (int i = 0; i < all.Count; i++)
        {
            if (Is(all[i].SceneObject))
            {
                return all[i];
            }
        }

        return null;
    }
}
