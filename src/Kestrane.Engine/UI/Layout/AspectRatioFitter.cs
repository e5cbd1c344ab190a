using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Keeps its rectangle at <see cref="AspectRatio"/> (width divided by height): one side follows the other, or the
/// rectangle fits inside (or covers) its parent, centred, with its anchors stretched over the parent.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode Mode { get; set; }

    public float AspectRatio { get; set; } = 1f;

    internal void Fit(LayoutAxis axis)
    {
        if (Transform is not RectTransform rect || AspectRatio <= 0f || float.IsNaN(AspectRatio))
        {
            return;
        }

        switch (Mode)
        {
            case AspectMode.WidthControlsHeight when axis == LayoutAxis.Vertical:
                rect.SetSizeWithCurrentAnchors(LayoutAxis.Vertical, rect.Size.X / AspectRatio);
                break;
            case AspectMode.HeightControlsWidth when axis == LayoutAxis.Horizontal:
                rect.SetSizeWithCurrentAnchors(LayoutAxis.Horizontal, rect.Size.Y * AspectRatio);
                break;
            case AspectMode.FitInParent or AspectMode.EnvelopeParent when rect.Parent is RectTransform parent:
                FitParent(rect, parent.Rect.Size);
                break;
        }
    }

    private void FitParent(RectTransform rect, Vector2 parent)
    {
        if (parent.X <= 0f || parent.Y <= 0f)
        {
            return;
        }

        // Stryker disable once Equality : at exactly the ratio both ways give the parent's own size
        bool parentWider = parent.X / parent.Y > AspectRatio;
        bool matchHeight = Mode == AspectMode.FitInParent ? parentWider : !parentWider;
        Vector2 size = matchHeight ? new Vector2(parent.Y * AspectRatio, parent.Y) : new Vector2(parent.X, parent.X / AspectRatio);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = size - parent;
        if (rect.AnchoredPosition != Vector2.Zero)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }
}
