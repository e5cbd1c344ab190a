using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Layout;

/// <summary>
/// Children in cells of <see cref="CellSize"/>, filled row by row from the top left, <see cref="Spacing"/> apart.
/// The column count is fixed, follows a fixed row count, or (<see cref="GridConstraint.Flexible"/>) is as many as
/// fit the inner width. The block of cells is placed by the alignment; every child takes the cell's size.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    protected override LayoutSizes MeasureChildren(LayoutAxis axis)
    {
        int count = Children.Count;
        if (axis == LayoutAxis.Horizontal)
        {
            float padding = Padding.Along(axis);
            if (Constraint == GridConstraint.Flexible)
            {
                int preferredColumns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
                return new LayoutSizes(padding + CellSize.X, padding + Span(preferredColumns, CellSize.X, Spacing.X), 0f);
            }

            float width = padding + Span(Columns(RectTransform.Size.X), CellSize.X, Spacing.X);
            return new LayoutSizes(width, width, 0f);
        }

        int rows = Rows(count, Columns(RectTransform.Size.X));
        float height = Padding.Along(axis) + Span(rows, CellSize.Y, Spacing.Y);
        return new LayoutSizes(height, height, 0f);
    }

    protected override void ArrangeChildren(LayoutAxis axis, Rect own)
    {
        int count = Children.Count;
        int columns = Columns(own.Width);
        int rows = Rows(count, columns);
        int i = (int)axis;
        float cell = RectTransform.Get(CellSize, i), gap = RectTransform.Get(Spacing, i);
        int cellsAlong = axis == LayoutAxis.Horizontal ? Math.Min(columns, Math.Max(count, 1)) : rows;
        float inner = RectTransform.Get(own.Size, i) - Padding.Along(axis);
        float start = Padding.Start(axis) + ((inner - Span(cellsAlong, cell, gap)) * AlignmentFraction(axis));
        for (int c = 0; c < count; c++)
        {
            int index = axis == LayoutAxis.Horizontal ? c % columns : c / columns;
            Children[c].PlaceInParent(axis, start + (index * (cell + gap)), cell);
        }
    }

    private static float Span(int cells, float cell, float gap) => cells <= 0 ? 0f : (cells * cell) + ((cells - 1) * gap);

    // Stryker disable once Conditional : no children make no rows by the division too
    private static int Rows(int count, int columns) => count == 0 ? 0 : (count + columns - 1) / columns;

    private int Columns(float width)
    {
        int fixedCount = Math.Max(1, ConstraintCount);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => fixedCount,
            GridConstraint.FixedRowCount => Math.Max(1, (Children.Count + fixedCount - 1) / fixedCount),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Along(LayoutAxis.Horizontal) + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }
}
