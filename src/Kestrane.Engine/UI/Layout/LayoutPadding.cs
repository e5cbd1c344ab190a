namespace Kestrane.Engine.UI.Layout;

/// <summary>Space a layout group keeps free inside its edges, in its own units.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public static LayoutPadding All(float value) => new(value, value, value, value);

    public float Along(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? Left + Right : Top + Bottom;

    /// <summary>The padding at the start of an axis: left, or top (groups fill from the top down).</summary>
    public float Start(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? Left : Top;
}
