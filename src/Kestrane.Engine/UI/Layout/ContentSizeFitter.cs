using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Sizes its own rectangle to what its content asks (a layout group on the same object, or a label), per axis:
/// the minimum or the preferred size. It keeps the anchors and the pivot, so a pivot at the top grows downwards.
/// A disabled fitter leaves the size as it is until enabled again.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit(LayoutAxis axis)
    {
        FitMode mode = axis == LayoutAxis.Horizontal ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rect)
        {
            return;
        }

        LayoutSizes sizes = LayoutRebuilder.SizesOf(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? sizes.Min : sizes.Preferred);
    }
}
