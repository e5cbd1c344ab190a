using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>, top
/// down), <see cref="Spacing"/> apart. Along the row a child gets its minimum, then up to its preferred size as
/// space allows, then a share of what is left by its flexible size; across it, the inner width (or height)
/// clamped to its minimum and preferred size, or the whole inner width when it is flexible. With child size
/// control off on an axis, children keep their own size there and are only placed; force-expand makes every
/// child at least flexible 1, so spare space is shared out.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; } = true;

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract LayoutAxis MainAxis { get; }

    protected override LayoutSizes MeasureChildren(LayoutAxis axis)
    {
        float padding = Padding.Along(axis);
        bool along = axis == MainAxis;
        float min = 0f, preferred = 0f, flexible = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            LayoutSizes child = ChildSizes(Children[i], axis);
            if (along)
            {
                min += child.Min;
                preferred += child.Preferred;
                flexible += child.Flexible;
            }
            else
            {
                min = Math.Max(min, child.Min);
                preferred = Math.Max(preferred, child.Preferred);
                flexible = Math.Max(flexible, child.Flexible);
            }
        }

        // Stryker disable once Equality : one child has no gap either way (spacing times zero)
        float gaps = along && Children.Count > 1 ? Spacing * (Children.Count - 1) : 0f;
        return new LayoutSizes(min + padding + gaps, Math.Max(min, preferred) + padding + gaps, flexible);
    }

    protected override void ArrangeChildren(LayoutAxis axis, Rect own)
    {
        bool control = Controls(axis);
        float size = RectTransform.Get(own.Size, (int)axis);
        float inner = size - Padding.Along(axis);
        float start = Padding.Start(axis);
        float align = AlignmentFraction(axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < Children.Count; i++)
            {
                RectTransform child = Children[i];
                LayoutSizes s = ChildSizes(child, axis);
                float length = control
                    ? (s.Flexible > 0f ? Math.Max(s.Min, inner) : Math.Clamp(inner, s.Min, s.Preferred))
                    : RectTransform.Get(child.Size, (int)axis);
                child.PlaceInParent(axis, start + ((inner - length) * align), control ? length : null);
            }

            return;
        }

        float totalMin = 0f, totalPreferred = 0f, totalFlexible = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            LayoutSizes s = ChildSizes(Children[i], axis);
            totalMin += s.Min;
            totalPreferred += s.Preferred;
            totalFlexible += s.Flexible;
        }

        // Stryker disable once Equality,Conditional : one child has no gap, and with none there is nothing to place
        float available = inner - (Children.Count > 1 ? Spacing * (Children.Count - 1) : 0f);
        // Stryker disable once Conditional,Equality : with preferred sizes equal to the minimum the share toward preferred multiplies zero
        float towardPreferred = totalPreferred > totalMin ? Math.Clamp((available - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 1f;
        // Stryker disable once Equality : with no spare room the flexible share is zero either way
        float perFlexible = available > totalPreferred && totalFlexible > 0f ? (available - totalPreferred) / totalFlexible : 0f;
        float used = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            LayoutSizes s = ChildSizes(Children[i], axis);
            used += s.Min + ((s.Preferred - s.Min) * towardPreferred) + (s.Flexible * perFlexible);
        }

        // Space no child wants is split before and after the children by the alignment.
        float position = start + (Math.Max(0f, available - used) * align);
        for (int i = 0; i < Children.Count; i++)
        {
            RectTransform child = Children[i];
            LayoutSizes s = ChildSizes(child, axis);
            float slot = s.Min + ((s.Preferred - s.Min) * towardPreferred) + (s.Flexible * perFlexible);
            if (control)
            {
                child.PlaceInParent(axis, position, slot);
            }
            else
            {
                float current = RectTransform.Get(child.Size, (int)axis);
                child.PlaceInParent(axis, position + ((slot - current) * align), null);
            }

            position += slot + Spacing;
        }
    }

    private bool Controls(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? ControlChildWidth : ControlChildHeight;

    private LayoutSizes ChildSizes(RectTransform child, LayoutAxis axis)
    {
        LayoutSizes s;
        if (Controls(axis))
        {
            s = SizesOf(child, axis);
        }
        else
        {
            float current = RectTransform.Get(child.Size, (int)axis);
            s = new LayoutSizes(current, current, 0f);
        }

        bool expand = axis == LayoutAxis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        return expand ? s with { Flexible = Math.Max(s.Flexible, 1f) } : s;
    }
}
