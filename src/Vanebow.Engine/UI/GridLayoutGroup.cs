/*
 * Sizes and places children as equal cells, one axis per call: 0 is horizontal, 1 is vertical.
 * CalculateSize reports the sizes and Arrange sets the positions. Both collect the children again
 * and take the column count from Columns, so they agree as long as the rect and settings stay the
 * same. In Flexible mode that count comes from the rect's current width, so the width has to be
 * settled before the rows are measured.
 */
namespace Vanebow.Engine.UI;

/// <summary>Lays its children out in cells of <see cref="cellSize"/>, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private readonly List<RectTransform> _children = new();

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private int Columns(int count)
    {
        if (count == 0) return 1;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                return Math.Max(1, constraintCount);
            case Constraint.FixedRowCount:
                // Division rounded up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns.
                return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float width = rectTransform.rect.width - padding.horizontal;
                // The last column needs no gap after it, so one spacing is added first: 320 wide,
                // cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from
                // losing a column that fits exactly.
                int fit = (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X));
                return Math.Clamp(fit, 1, count);
        }
    }

    internal override void CalculateSize(int axis)
    {
        CollectChildren(_children);
        int n = _children.Count;
        int cols = Columns(n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        float size = axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // A flexible grid can narrow down to a single column, so its minimum is one cell.
        if (axis == 0 && constraint == Constraint.Flexible) minSize[0] = padding.horizontal + cellSize.X;
        else minSize[axis] = size;
        preferredSize[axis] = size;
        flexibleSize[axis] = 0f;
    }

    internal override void Arrange(int axis)
    {
        CollectChildren(_children);
        int n = _children.Count;
        int cols = Columns(n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var r = rectTransform.rect;
        float cell = axis == 0 ? cellSize.X : cellSize.Y;
        float gap = axis == 0 ? spacing.X : spacing.Y;
        // Columns left empty do not count, so alignment moves just the occupied block.
        int count = axis == 0 ? Math.Min(cols, n) : rows;
        float block = count * cell + Math.Max(0, count - 1) * gap;
        float inner = (axis == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        float start = (axis == 0 ? padding.left : padding.top) + (inner - block) * AlignmentOnAxis(axis);
        for (int i = 0; i < n; i++)
        {
            // In 3 columns, child 4 gets column 4 % 3 = 1 and row 4 / 3 = 1.
            int index = axis == 0 ? i % cols : i / cols;
            SetChild(_children[i], axis, start + index * (cell + gap), cell);
        }
    }
}
