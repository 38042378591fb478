/*
 * Reports the grid's own size needs and places its children, as two separate passes over the
 * canvas's child links. CalculateLayout turns the child count into minimum and preferred sizes,
 * and SetChildRects writes the cell rectangles. Both get the column count from Columns, so the
 * reported height matches the placed rows only while the width stays the same between them.
 */
using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Lays its children out in cells of <see cref="CellSize"/>, row by row from the upper left. The column count is
/// <see cref="ConstraintCount"/> when fixed, else as many as fit the width (at least one).
/// </summary>
public sealed class UIGridLayoutGroup : UILayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private int _constraintCount;

    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }

    /// <summary>Space between cells, per axis.</summary>
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>A fixed number of columns; 0 or less fits as many as the width allows.</summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, value); }

    internal override void CalculateLayout(UICanvas canvas, int index)
    {
        UIRectangle self = canvas.ElementAt(index);
        int count = CountChildren(canvas, index);
        // Without a fixed count the preferred shape is near square: 5 children give ceil(2.24) = 3
        // columns.
        int columns = _constraintCount > 0 ? _constraintCount : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        int minColumns = _constraintCount > 0 ? _constraintCount : 1;
        // Rows come from the width the rectangle has now, not from the preferred columns, so a
        // width change calls for a new calculation. The division rounds up: 7 children in 3
        // columns need (7 + 3 - 1) / 3 = 3 rows.
        int rows = count == 0 ? 0 : (count + Columns(self.Rect.Width, count) - 1) / Columns(self.Rect.Width, count);
        self.MinSize = new Vector2(Extent(minColumns, _cellSize.X, _spacing.X) + Padding.Left + Padding.Right, Extent(rows, _cellSize.Y, _spacing.Y) + Padding.Top + Padding.Bottom);
        self.PreferredSize = new Vector2(Extent(Math.Min(columns, Math.Max(count, 1)), _cellSize.X, _spacing.X) + Padding.Left + Padding.Right, self.MinSize.Y);
        self.FlexibleSize = Vector2.Zero;
    }

    internal override void SetChildRects(UICanvas canvas, int index)
    {
        UIRect rect = canvas.ElementAt(index).Rect;
        int count = CountChildren(canvas, index);
        if (count == 0)
        {
            return;
        }

        int columns = Columns(rect.Width, count);
        int rows = (count + columns - 1) / columns;
        // Fewer children than columns shrink the block, so alignment acts on the cells in use.
        int usedColumns = Math.Min(columns, count);
        float blockWidth = Extent(usedColumns, _cellSize.X, _spacing.X);
        float blockHeight = Extent(rows, _cellSize.Y, _spacing.Y);
        float startX = Padding.Left + ((rect.Width - Padding.Left - Padding.Right - blockWidth) * AlignmentOnAxis(0));
        float startY = Padding.Top + ((rect.Height - Padding.Top - Padding.Bottom - blockHeight) * AlignmentOnAxis(1));
        int n = 0;
        for (int c = canvas.FirstChild(index); c >= 0; c = canvas.NextSibling(c))
        {
            if (!canvas.IsLayoutChild(c))
            {
                continue;
            }

            UIRectangle child = canvas.ElementAt(c);
            // n counts only layout children, so skipped ones leave no gap. With 3 columns, n = 4
            // lands in column 1, row 1.
            int column = n % columns;
            int row = n / columns;
            PlaceAlong(child, rect, 0, startX + (column * (_cellSize.X + _spacing.X)), _cellSize.X);
            PlaceAlong(child, rect, 1, startY + (row * (_cellSize.Y + _spacing.Y)), _cellSize.Y);
            n++;
        }
    }

    private int Columns(float width, int count)
    {
        if (_constraintCount > 0)
        {
            return _constraintCount;
        }

        // n cells have n - 1 gaps, so one extra spacing lets whole steps be counted: width 320,
        // cell 100, spacing 10 and no padding give 330 / 110 = 3.
        float inner = width - Padding.Left - Padding.Right + _spacing.X;
        // The 0.001 keeps rounding error from dropping a column that just fits. A step of zero or
        // less cannot be divided by, so all children share one row.
        int fit = _cellSize.X + _spacing.X > 0f ? (int)MathF.Floor((inner + 0.001f) / (_cellSize.X + _spacing.X)) : count;
        return Math.Max(1, fit);
    }

    private static float Extent(int cells, float cell, float spacing) => cells <= 0 ? 0f : (cells * cell) + ((cells - 1) * spacing);

    private static int CountChildren(UICanvas canvas, int index)
    {
        int count = 0;
        for (int c = canvas.FirstChild(index); c >= 0; c = canvas.NextSibling(c))
        {
            if (canvas.IsLayoutChild(c))
            {
                count++;
            }
        }

        return count;
    }
}
