/*
 * Places layout children in equal cells and reports the size the grid needs. Shape turns a child
 * count into columns and rows; Arrange and the height queries use it, while the width queries work
 * out columns from the constraint and count alone. With a flexible constraint Shape reads the
 * current rectangle, so a height is meaningful only once the width is set. Property setters store
 * the value and call Dirty.
 */
using System.Numerics;

namespace Engine.UI;

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Children as cells of <see cref="CellSize"/> in rows and columns, filled from
/// <see cref="StartCorner"/> along <see cref="StartAxis"/>; the block of cells is aligned by the child
/// alignment inside the padding.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Authored] private Vector2 _cellSize = new(100, 100);
    [Authored] private Vector2 _spacing;
    [Authored] private GridCorner _startCorner = GridCorner.UpperLeft;
    [Authored] private Axis _startAxis = Axis.Horizontal;
    [Authored] private GridConstraint _constraint = GridConstraint.Flexible;
    [Authored] private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; Dirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; Dirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; Dirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; Dirty(); } }
    /// <summary>
    /// Kept at 1 or more because the count serves as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); Dirty(); } }

    private (int Columns, int Rows) Shape(int count)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, _constraintCount);
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, _constraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                float width = (Rect?.RawSize.X ?? 0) - Padding.Horizontal;
                // A row of n cells has n - 1 gaps, so one extra spacing makes the width divide
                // evenly: width 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                // an exact fit from losing a column to rounding. A width too narrow for one cell
                // still gives one column.
                cols = Math.Max(1, (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                // When filling down columns the height decides, and the column count from the
                // width is replaced.
                if (_startAxis == Axis.Vertical)
                {
                    float height = (Rect?.RawSize.Y ?? 0) - Padding.Vertical;
                    rows = Math.Max(1, (int)MathF.Floor((height + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                    cols = (count + rows - 1) / rows;
                }
                // Rows are derived again from the columns: 5 children where 4 rows fit give 2
                // columns, then 3 rows.
                rows = (count + cols - 1) / cols;
                break;
        }
        // Columns beyond the child count are dropped, so alignment works on the occupied width: 2
        // children where 5 columns fit give (2, 1).
        return (Math.Min(cols, count), rows);
    }

    public override float MinSize(int axis)
    {
        int n = LayoutChildren().Count;
        if (axis == 0)
        {
            // A flexible grid can shrink to a single column, so its minimum width counts one; the
            // fixed modes count the columns they need.
            int cols = _constraint == GridConstraint.FixedColumnCount ? _constraintCount
                : _constraint == GridConstraint.FixedRowCount ? (n + _constraintCount - 1) / Math.Max(1, _constraintCount) : 1;
            return Padding.Horizontal + Extent(Math.Min(cols, Math.Max(n, 1)), _cellSize.X, _spacing.X);
        }
        return Padding.Vertical + Extent(Shape(n).Rows, _cellSize.Y, _spacing.Y);
    }

    public override float PreferredSize(int axis)
    {
        int n = LayoutChildren().Count;
        if (axis == 0)
        {
            // Flexible aims at a roughly square block, independent of the current width: 10
            // children give 4 columns.
            int cols = _constraint switch
            {
                GridConstraint.FixedColumnCount => _constraintCount,
                GridConstraint.FixedRowCount => (n + _constraintCount - 1) / Math.Max(1, _constraintCount),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return Padding.Horizontal + Extent(Math.Min(cols, n), _cellSize.X, _spacing.X);
        }
        return Padding.Vertical + Extent(Shape(n).Rows, _cellSize.Y, _spacing.Y);
    }

    /// <summary>
    /// Cells plus the gaps between them: 3 cells of 100 with spacing 10 take 320. Zero cells give
    /// 0, as the formula would otherwise yield a negative gap.
    /// </summary>
    private static float Extent(int cells, float cell, float spacing) => cells <= 0 ? 0 : cells * cell + (cells - 1) * spacing;

    internal override void Arrange()
    {
        if (Rect is null) return;
        var children = LayoutChildren();
        var (cols, rows) = Shape(children.Count);
        if (cols == 0) return;
        float blockW = Extent(cols, _cellSize.X, _spacing.X);
        float blockH = Extent(rows, _cellSize.Y, _spacing.Y);
        float startX = StartOffset(0, blockW);
        float startY = StartOffset(1, blockH);
        bool right = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool bottom = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int col, row;
            // Child 4 in a block of 3 columns and 2 rows lands in column 1, row 1 when filling
            // rows, and in column 2, row 0 when filling columns.
            if (_startAxis == Axis.Horizontal)
            {
                col = i % cols;
                row = i / cols;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            // Mirroring after the index step changes the filling direction but not the block's
            // place: with 3 columns, column 0 becomes 2. An incomplete line therefore gathers at
            // the start corner.
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            var c = children[i];
            c.SetAlongAxisFromTopLeft(0, startX + col * (_cellSize.X + _spacing.X), _cellSize.X);
            c.SetAlongAxisFromTopLeft(1, startY + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}
