using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Places and sizes its object's active children (those without <see cref="LayoutElement.IgnoreLayout"/>).
/// <see cref="LayoutRebuilder"/> drives it: first <see cref="Measure"/> (after its children were measured), then
/// <see cref="Arrange"/> (after its own rectangle was settled). A disabled group does nothing, and its object then
/// asks nothing of an enclosing group, until it is enabled again.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = [];
    private LayoutSizes _horizontal;
    private LayoutSizes _vertical;

    public LayoutPadding Padding { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform: create its object with new RectTransform().");

    /// <summary>What the group asked for along <paramref name="axis"/> at its last measure.</summary>
    public LayoutSizes GetSizes(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? _horizontal : _vertical;

    /// <summary>The children this group lays out, as collected at the last measure.</summary>
    protected IReadOnlyList<RectTransform> Children => _children;

    /// <summary>What the group needs along <paramref name="axis"/>, from its <see cref="Children"/>' sizes.</summary>
    protected abstract LayoutSizes MeasureChildren(LayoutAxis axis);

    /// <summary>Places the <see cref="Children"/> along <paramref name="axis"/> inside <paramref name="own"/> (the group's rectangle).</summary>
    protected abstract void ArrangeChildren(LayoutAxis axis, Rect own);

    /// <summary>What <paramref name="child"/> asks along <paramref name="axis"/>: its content, overridden by its <see cref="LayoutElement"/>.</summary>
    protected static LayoutSizes SizesOf(RectTransform child, LayoutAxis axis) => LayoutRebuilder.SizesOf(child, axis);

    /// <summary>Fraction of the free space put before the children along <paramref name="axis"/> (0 start, 1 end; top counts as start).</summary>
    protected float AlignmentFraction(LayoutAxis axis)
    {
        int index = (int)ChildAlignment;
        return axis == LayoutAxis.Horizontal ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }

    internal void Measure(LayoutAxis axis)
    {
        CollectChildren();
        LayoutSizes sizes = MeasureChildren(axis);
        sizes = sizes with { Preferred = Math.Max(sizes.Min, sizes.Preferred) };
        if (axis == LayoutAxis.Horizontal)
        {
            _horizontal = sizes;
        }
        else
        {
            _vertical = sizes;
        }
    }

    internal void Arrange(LayoutAxis axis) => ArrangeChildren(axis, RectTransform.Rect);

    private void CollectChildren()
    {
        _children.Clear();
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveInHierarchy && child.Transform is RectTransform rect &&
                child.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                _children.Add(rect);
            }
        }
    }
}
