using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Settles layout groups and fitters. <see cref="UiSystem"/> runs it over every root canvas in the layout phase of
/// each frame, after routines and before rendering; <see cref="RebuildNow"/> runs it at once for one subtree.
/// A pass settles the horizontal axis first, then the vertical one, because heights (wrapped text) depend on
/// widths and never the other way round. For each axis:
/// <list type="number">
/// <item>Measure, bottom-up: every active, enabled <see cref="LayoutGroup"/> works out its minimum, preferred and
/// flexible size after all groups below it did, since a group's needs are the sum (or the largest) of its
/// children's.</item>
/// <item>Arrange, top-down: each object's <see cref="ContentSizeFitter"/> and <see cref="AspectRatioFitter"/> first
/// set its own size, then its group sizes and places its children, then the children do the same; a child can
/// only be laid out inside a rectangle its parent has already settled.</item>
/// </list>
/// After both axes, components that follow their content (scroll views) get to clamp to the final sizes. Disabled
/// groups and fitters are skipped, inactive objects too. The pass allocates nothing.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Measures and arranges <paramref name="root"/> and everything beneath it, now.</summary>
    public static void RebuildNow(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        SceneObject node = root.Object;
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        Measure(node, LayoutAxis.Horizontal);
        Arrange(node, LayoutAxis.Horizontal);
        Measure(node, LayoutAxis.Vertical);
        Arrange(node, LayoutAxis.Vertical);
        Settle(node);
    }

    /// <summary>What <paramref name="rect"/> asks of a layout group along <paramref name="axis"/>, as of its last measure.</summary>
    public static LayoutSizes SizesOf(RectTransform rect, LayoutAxis axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        SceneObject node = rect.Object;
        LayoutSizes sizes = default;
        if (Find<LayoutGroup>(node) is { } group)
        {
            sizes = group.GetSizes(axis);
        }
        else if (Find<Label>(node) is { } label)
        {
            sizes = new LayoutSizes(0f, axis == LayoutAxis.Horizontal ? label.PreferredWidth : label.PreferredSize.Y, 0f);
        }

        if (Find<LayoutElement>(node) is { } element)
        {
            sizes = element.Apply(axis, sizes);
        }

        return sizes with { Preferred = Math.Max(sizes.Min, sizes.Preferred) };
    }

    private static void Measure(SceneObject node, LayoutAxis axis)
    {
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy)
            {
                Measure(children[i], axis);
            }
        }

        Find<LayoutGroup>(node)?.Measure(axis);
    }

    private static void Arrange(SceneObject node, LayoutAxis axis)
    {
        Find<ContentSizeFitter>(node)?.Fit(axis);
        Find<AspectRatioFitter>(node)?.Fit(axis);
        Find<LayoutGroup>(node)?.Arrange(axis);
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy)
            {
                Arrange(children[i], axis);
            }
        }
    }

    private static void Settle(SceneObject node)
    {
        IReadOnlyList<SceneObject> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy)
            {
                Settle(children[i]);
            }
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutClient client && components[i].IsActiveAndEnabled)
            {
                client.OnLayoutSettled();
            }
        }
    }

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> on the object.</summary>
    private static T? Find<T>(SceneObject node)
        where T : Component
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && found.IsActiveAndEnabled)
            {
                return found;
            }
        }

        return null;
    }
}
