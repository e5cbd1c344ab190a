using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Finds the object whose raycast-target graphic is topmost under a point: the canvases drawn straight on the
/// screen first, then those a camera shows on the screen, each set last drawn first; within a canvas later children
/// before earlier ones and children before their parent. A canvas group that does not block raycasts hides its
/// objects, and a rect mask the children outside it.
/// </summary>
internal sealed class PointerRaycaster
{
    private readonly CanvasDrawingOrder _canvases;

    public PointerRaycaster(CanvasDrawingOrder canvases) => _canvases = canvases;

    public SceneObject? Raycast(Runtime runtime, Vector2 position)
    {
        IReadOnlyList<Canvas> canvases = _canvases.Collect(runtime);
        return RaycastCanvases(canvases, position, throughCamera: false) ?? RaycastCanvases(canvases, position, throughCamera: true);
    }

    /// <summary>The hit among the canvases drawn straight on the screen, or (<paramref name="throughCamera"/>) among those a camera shows on it.</summary>
    private static SceneObject? RaycastCanvases(IReadOnlyList<Canvas> canvases, Vector2 position, bool throughCamera)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            bool shown = throughCamera ? canvas.TargetCamera is { TargetTexture: null } : canvas.TargetCamera is null;
            if (shown && RaycastTree(canvas.SceneObject, position) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private static SceneObject? RaycastTree(SceneObject node, Vector2 position)
    {
        // Stryker disable once Block : nothing under an inactive object is active, so nothing there is hit anyway
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts)
        {
            return null;
        }

        IReadOnlyList<SceneObject> children = node.Children;
        if (node.GetComponent<RectMask>() is not { } mask || mask.Passes(position))
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                SceneObject? hit = RaycastTree(children[i], position);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic && graphic.HitTest(position))
            {
                return node;
            }
        }

        return null;
    }
}
