/*
 * Places children in equal cells, row after row, and reports the size the whole block would like.
 * Grid turns the child count into columns and rows; both preferred sizes and SetLayout take their
 * counts from it, so the constraint rules live in one place. SetLayout then aligns the block as a
 * whole and hands each cell to PlaceChild.
 */
using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>Cells of one size, filled row by row from the top-left (the map tiles).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    public override float PreferredWidth
    {
        get
        {
            // With neither count fixed, this asks for a near-square block whatever the current
            // width is.
            var (columns, _) = Grid(LayoutChildren().Count, preferred: true);
            return Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            // With neither count fixed, the rows depend on the current width, so the width must be
            // set first, as ContentSizeFitter does.
            var (_, rows) = Grid(LayoutChildren().Count, preferred: false);
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        var (columns, rows) = Grid(children.Count, preferred: false);
        var size = RectTransform.Size;
        var blockWidth = columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var blockHeight = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var startX = Padding.Left + MathF.Max(0f, size.X - Padding.Horizontal - blockWidth) * AlignmentFraction(0);
        var startY = Padding.Top + MathF.Max(0f, size.Y - Padding.Vertical - blockHeight) * AlignmentFraction(1);
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            PlaceChild(children[i], startX + column * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }

    private (int Columns, int Rows) Grid(int count, bool preferred)
    {
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
                break;
            default:
                if (preferred)
                {
                    columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
                }
                else
                {
                    var width = RectTransform.Size.X - Padding.Horizontal;
                    // Each column takes a cell and a gap, but the last needs no gap, so one is
                    // added to the width: 320 with cells of 100 and spacing 10 gives 330 / 110 =
                    // 3. The small addend keeps rounding from losing a column that just fits.
                    columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 1e-3f) / (CellSize.X + Spacing.X)));
                }
                break;
        }
        // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows.
        var rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return (columns, rows);
    }
}
