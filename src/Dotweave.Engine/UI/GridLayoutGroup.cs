/*
 * Derives a column count and a preferred size from the active children, then positions them cell
 * by cell. The horizontal input has to run first, because it stores the column count that the
 * vertical input and both placement passes read. Both passes share one calculation and differ only
 * in the axis flag given to PlaceChild.
 */
namespace Dotweave.Engine;

/// <summary>Places children in rows and columns of fixed-size cells, row by row from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vec2 cellSize = new(100, 100);
    public Vec2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private int _columns = 1;

    /// <summary>Columns of the last layout input.</summary>
    public int ColumnCount => _columns;

    public override void CalculateLayoutInputHorizontal()
    {
        int n = ActiveChildren().Count;
        float width = RectTransform.rect.width;
        // Fixed rows round up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns. The flexible
        // case adds one spacing because n cells have n - 1 gaps: width 320 without padding, cells
        // of 100 and spacing 10 give 330 / 110 = 3. The result is at least 1, so Rows can divide
        // by it.
        _columns = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            // As many whole cells as fit; the small slack keeps an exact fit from losing a column to rounding.
            _ => Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.x + 0.001f) / MathF.Max(0.001f, cellSize.x + spacing.x))),
        };
        // Columns left empty claim no width, while a group without children still measures as one
        // cell.
        int used = Math.Clamp(n, 1, _columns);
        preferredWidth = padding.horizontal + used * cellSize.x + (used - 1) * spacing.x;
    }

    public override void CalculateLayoutInputVertical()
    {
        int rows = Rows(ActiveChildren().Count);
        preferredHeight = padding.vertical + rows * cellSize.y + (rows - 1) * spacing.y;
    }

    private int Rows(int n) => Math.Max(1, (n + _columns - 1) / _columns);

    public override void SetLayoutHorizontal() => Place(true);
    public override void SetLayoutVertical() => Place(false);

    private void Place(bool horizontal)
    {
        var children = ActiveChildren();
        var r = RectTransform.rect;
        int cols = Math.Clamp(children.Count, 1, _columns);
        int rows = Rows(children.Count);
        float usedW = cols * cellSize.x + (cols - 1) * spacing.x;
        float usedH = rows * cellSize.y + (rows - 1) * spacing.y;
        // The room left over is split by the alignment factor; it is negative when the cells
        // outgrow the rectangle.
        float startX = padding.left + (r.width - padding.horizontal - usedW) * AlignFactor(childAlignment, true);
        float startY = padding.top + (r.height - padding.vertical - usedH) * AlignFactor(childAlignment, false);
        for (int i = 0; i < children.Count; i++)
        {
            // With 3 columns, index 4 lands in column 1 of row 1.
            int cx = i % _columns, cy = i / _columns;
            PlaceChild(children[i], startX + cx * (cellSize.x + spacing.x), startY + cy * (cellSize.y + spacing.y), cellSize.x, cellSize.y, horizontal);
        }
    }
}
