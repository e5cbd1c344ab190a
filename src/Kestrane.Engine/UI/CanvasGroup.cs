using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI;

/// <summary>
/// Applies to its object's whole subtree: <see cref="Alpha"/> multiplies every colour drawn, a false
/// <see cref="Interactable"/> makes every control inside non-interactable, and a false <see cref="BlocksRaycasts"/>
/// lets the pointer pass through. Nested groups combine: alphas multiply, the switches must all be on.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public static float EffectiveAlpha(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        float alpha = 1f;
        for (SceneObject? node = sceneObject; node is not null; node = node.Parent)
        {
            CanvasGroup? group = node.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }

    public static bool AllowsInteraction(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        for (SceneObject? node = sceneObject; node is not null; node = node.Parent)
        {
            CanvasGroup? group = node.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }
}
