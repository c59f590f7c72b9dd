/*
 * Works out a grid's size and puts its children into equal cells. The two CalculateLayoutInput
 * methods turn the child count and the constraint into column and row counts, and Span turns those
 * into the sizes the group asks for. SetLayoutHorizontal then gives the children only their width,
 * and SetLayoutVertical places them on both axes. The flexible row count reads the rectangle's
 * current width, so the width must be settled before the vertical calculation runs.
 */
using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Places children in a grid of equal cells, filling rows (or columns) from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum StartAxisKind
    {
        Horizontal,
        Vertical,
    }

    public enum ConstraintKind
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [SerializeField]
    private Corner _startCorner = Corner.UpperLeft;

    [SerializeField]
    private StartAxisKind _startAxis = StartAxisKind.Horizontal;

    [SerializeField]
    private Vector2 _cellSize = new(100f, 100f);

    [SerializeField]
    private Vector2 _spacing;

    [SerializeField]
    private ConstraintKind _constraint = ConstraintKind.Flexible;

    [SerializeField]
    private int _constraintCount = 2;

    public Corner StartCorner
    {
        get => _startCorner;
        set => SetLayoutField(ref _startCorner, value);
    }

    public StartAxisKind StartAxis
    {
        get => _startAxis;
        set => SetLayoutField(ref _startAxis, value);
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetLayoutField(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => SetLayoutField(ref _spacing, value);
    }

    public ConstraintKind Constraint
    {
        get => _constraint;
        set => SetLayoutField(ref _constraint, value);
    }

    /// <summary>Columns (or rows) for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // Kept at 1 or more because the count is used as a divisor when children are split into
        // rows or columns.
        set => SetLayoutField(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case ConstraintKind.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case ConstraintKind.FixedRowCount:
                // With the rows fixed, the columns follow from the child count: 7 children in 2
                // rows need 4.
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                minColumns = 1;
                // A flexible grid can shrink to one column but prefers a roughly square block: 7
                // children give a root of about 2.65, so 3 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        SetLayoutInputForAxis(Span(Padding.Horizontal, _cellSize.X, _spacing.X, minColumns), Span(Padding.Horizontal, _cellSize.X, _spacing.X, preferredColumns), -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case ConstraintKind.FixedColumnCount:
                rows = CeilDiv(count, _constraintCount);
                break;
            case ConstraintKind.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // Padding is taken off the current width first: 340 wide with 20 of padding, cells
                // of 100 and spacing of 10 fits 3 columns, so 7 children need 3 rows.
                var columns = Math.Max(1, FitCount(width - Padding.Horizontal, _cellSize.X, _spacing.X));
                rows = CeilDiv(count, columns);
                break;
        }

        var height = Span(Padding.Vertical, _cellSize.Y, _spacing.Y, rows);
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Sizes first, so anything measuring a cell's content during the vertical pass sees the cell size.
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SetSizeWithCurrentAnchors(Axis.Horizontal, _cellSize.X);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        var size = RectTransform.Rect.Size;
        int columns = 1, rows = 1;
        if (_constraint == ConstraintKind.FixedColumnCount)
        {
            columns = _constraintCount;
            rows = count > columns ? CeilDiv(count, columns) : 1;
        }
        else if (_constraint == ConstraintKind.FixedRowCount)
        {
            rows = _constraintCount;
            columns = count > rows ? CeilDiv(count, rows) : 1;
        }
        else
        {
            columns = Math.Max(1, FitCount(size.X - Padding.Horizontal, _cellSize.X, _spacing.X));
            rows = Math.Max(1, FitCount(size.Y - Padding.Vertical, _cellSize.Y, _spacing.Y));
        }

        int perMainAxis, actualColumns, actualRows;
        if (_startAxis == StartAxisKind.Horizontal)
        {
            // perMainAxis keeps the full count for wrapping, while the actual counts are cut down
            // to what the children can occupy, so alignment works on the used block: 3 children
            // with 5 fixed columns wrap at 5 but are aligned as 3 columns.
            perMainAxis = columns;
            actualColumns = Math.Clamp(columns, 1, Math.Max(1, count));
            actualRows = Math.Clamp(rows, 1, Math.Max(1, CeilDiv(count, perMainAxis)));
        }
        else
        {
            perMainAxis = rows;
            actualRows = Math.Clamp(rows, 1, Math.Max(1, count));
            actualColumns = Math.Clamp(columns, 1, Math.Max(1, CeilDiv(count, perMainAxis)));
        }

        // The block without padding, with one gap fewer than cells: 3 columns of 100 with spacing
        // 10 need 320.
        var requiredX = (actualColumns * _cellSize.X) + ((actualColumns - 1) * _spacing.X);
        var requiredY = (actualRows * _cellSize.Y) + ((actualRows - 1) * _spacing.Y);
        var startX = GetStartOffset(0, requiredX);
        var startY = GetStartOffset(1, requiredY);
        var fromRight = _startCorner is Corner.UpperRight or Corner.LowerRight;
        var fromBottom = _startCorner is Corner.LowerLeft or Corner.LowerRight;

        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == StartAxisKind.Horizontal)
            {
                // With 3 per row, child 5 lands in column 2, row 1.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }

            if (fromRight)
            {
                // Mirrors the column inside the used block, so with 3 columns column 2 becomes 0
                // and children fill from the right.
                x = actualColumns - 1 - x;
            }

            if (fromBottom)
            {
                y = actualRows - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, startX + ((_cellSize.X + _spacing.X) * x), _cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + ((_cellSize.Y + _spacing.Y) * y), _cellSize.Y);
        }
    }

    /// <summary>
    /// Adds one spacing per cell and takes the last one back: padding 20, cell 100, spacing 10 and
    /// 3 cells give 20 + 330 - 10 = 340.
    /// </summary>
    private static float Span(int padding, float cell, float spacing, int count) => padding + ((cell + spacing) * count) - spacing;

    /// <summary>How many cells fit in the room, with a little tolerance so an exact fit is not lost to rounding.</summary>
    private static int FitCount(float room, float cell, float spacing) =>
        cell + spacing <= 0f ? int.MaxValue : (int)MathF.Floor((room + spacing + 0.001f) / (cell + spacing));

    /// <summary>
    /// Division rounded up: 7 by 3 is (7 + 2) / 3 = 3, and a count of 0 gives 0. A per of 0 or less
    /// returns the count itself instead of dividing.
    /// </summary>
    private static int CeilDiv(int count, int per) => per <= 0 ? count : (count + per - 1) / per;
}
