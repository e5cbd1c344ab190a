namespace Kestrane.Engine.UI.Layout;

/// <summary>Children in a row, left to right (see <see cref="LinearLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override LayoutAxis MainAxis => LayoutAxis.Horizontal;
}
