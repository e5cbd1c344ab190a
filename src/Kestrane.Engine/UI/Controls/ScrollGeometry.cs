using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>Where a scroller's content sits in its viewport's own space, and how to move it by viewport units.</summary>
internal static class ScrollGeometry
{
    /// <summary>The content's bounds in the viewport's local units.</summary>
    public static Rect ContentBounds(RectTransform viewport, RectTransform content)
    {
        if (!Matrix4x4.Invert(viewport.LocalToWorld, out Matrix4x4 toViewport))
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = Vector3.Transform(corners[i], toViewport);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>Screen pixels moved, as viewport units.</summary>
    public static Vector2 ScreenToViewport(RectTransform viewport, Vector2 screenDelta) =>
        Matrix4x4.Invert(viewport.LocalToWorld, out Matrix4x4 inverse) ? Vector2.TransformNormal(screenDelta, inverse) : Vector2.Zero;

    /// <summary>Moves the content by <paramref name="delta"/> viewport units.</summary>
    public static void Move(RectTransform viewport, RectTransform content, Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }

        Vector2 world = Vector2.TransformNormal(delta, viewport.LocalToWorld);
        Vector2 local = world;
        if (content.Parent is { } parent && Matrix4x4.Invert(parent.LocalToWorld, out Matrix4x4 inverse))
        {
            local = Vector2.TransformNormal(world, inverse);
        }

        content.AnchoredPosition += local;
    }
}
