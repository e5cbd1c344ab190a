using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Overrides what its object asks of the enclosing layout group. A negative value (the default) leaves that
/// size to the object's own content (a nested group or a label); <see cref="IgnoreLayout"/> takes the object out
/// of the group altogether, so it keeps the place and size it has.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    internal LayoutSizes Apply(LayoutAxis axis, LayoutSizes content)
    {
        bool horizontal = axis == LayoutAxis.Horizontal;
        float min = horizontal ? MinWidth : MinHeight;
        float preferred = horizontal ? PreferredWidth : PreferredHeight;
        float flexible = horizontal ? FlexibleWidth : FlexibleHeight;
        return new LayoutSizes(
            min >= 0f ? min : content.Min,
            preferred >= 0f ? preferred : content.Preferred,
            flexible >= 0f ? flexible : content.Flexible);
    }
}
