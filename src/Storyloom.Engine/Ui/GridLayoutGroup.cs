/*
 * Sizes and places a node's children in equal cells, filled row by row. Calculate reports the size
 * the grid asks for on one axis, and Arrange positions the children on that axis. Both take the
 * row count from Grid, which in flexible mode reads the node's current width, so the width must be
 * settled before the vertical passes.
 */
using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// Places the children in cells of one size, left to right then top down. With <see cref="ExpandCells"/>
/// the cells widen so the columns fill the available width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>Cells widen (keeping their height) so the columns span the whole inner width.</summary>
    public bool ExpandCells { get; set; }

    internal override void Calculate(Axis axis)
    {
        CollectItems();
        if (axis == Axis.Horizontal)
        {
            // Flexible mode asks for a near-square grid whatever the current width: 10 items give
            // ceil(3.16) = 4 columns.
            var columns = Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => (int)Math.Ceiling(Items.Count / (double)Math.Max(1, ConstraintCount)),
                _ => (int)Math.Ceiling(Math.Sqrt(Items.Count)),
            };
            columns = Math.Max(1, columns);
            var width = Padding.Horizontal + columns * CellSize.X + (columns - 1) * Spacing.X;
            // Flexible columns can wrap, so one cell is enough as the minimum; a fixed count
            // cannot shrink.
            var min = Constraint == GridConstraint.Flexible ? Padding.Horizontal + CellSize.X : width;
            HorizontalSizes = (min, width, 0);
        }
        else
        {
            var (_, rows) = Grid();
            var height = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            VerticalSizes = (height, height, 0);
        }
    }

    internal override void Arrange(Axis axis)
    {
        CollectItems();
        var (columns, rows) = Grid();
        var cell = CellSize;
        if (ExpandCells && columns > 0)
        {
            // The gaps come off before the width is shared out; the Max below means cells never
            // shrink under CellSize.
            var inner = Rect.Width - Padding.Horizontal - (columns - 1) * Spacing.X;
            cell = new Vector2(MathF.Max(cell.X, inner / columns), cell.Y);
        }

        // A lone row that leaves columns empty is aligned by the cells it fills: 2 items in 4
        // columns count as 2.
        var usedColumns = Math.Min(columns, Math.Max(1, Items.Count));
        var required = axis == Axis.Horizontal
            ? usedColumns * cell.X + (usedColumns - 1) * Spacing.X
            : rows * cell.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var start = StartOffset(axis, required);
        for (var i = 0; i < Items.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            if (axis == Axis.Horizontal)
            {
                Place(Items[i], axis, start + column * (cell.X + Spacing.X), cell.X);
            }
            else
            {
                Place(Items[i], axis, start + row * (cell.Y + Spacing.Y), cell.Y);
            }
        }
    }

    private (int Columns, int Rows) Grid()
    {
        var count = Items.Count;
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
                break;
            default:
                // A row of n cells has n - 1 gaps, so one gap is added before dividing, and 0.001
                // absorbs rounding. Without padding, width 320, cells of 100 and spacing 10 give
                // 330.001 / 110, so 3 columns.
                var inner = Rect.Width - Padding.Horizontal + Spacing.X + 0.001f;
                columns = Math.Max(1, (int)(inner / (CellSize.X + Spacing.X)));
                break;
        }

        var rows = count == 0 ? 0 : (int)Math.Ceiling(count / (double)columns);
        return (columns, rows);
    }
}
