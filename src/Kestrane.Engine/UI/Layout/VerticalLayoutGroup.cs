namespace Kestrane.Engine.UI.Layout;

/// <summary>Children in a column, top to bottom (see <see cref="LinearLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override LayoutAxis MainAxis => LayoutAxis.Vertical;
}
