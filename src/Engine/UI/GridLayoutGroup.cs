/*
 * Measures a grid of equal cells, then places the children in it. CalculateLayoutInput has to run
 * for axis 0 first, because that pass gathers the children which every later step reads; SetLayout
 * then positions them one axis at a time. Both take the column count from Columns and derive the
 * rows from it, so measuring and placing agree as long as the children, settings and width stay
 * the same.
 */
namespace Korvath.Engine.UI;

/// <summary>Lays its children out in a grid of fixed cells, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>How the number of columns is chosen.</summary>
    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 cellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public Constraint constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    public int constraintCount
    {
        get => _constraintCount;
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    internal override void CalculateLayoutInput(int axis)
    {
        if (axis == 0)
            CollectChildren();
        int n = _rectChildren.Count;
        int cols = Columns(n);
        // Rounds up so that a partly filled last row counts: 7 children in 3 columns give (7 + 2)
        // / 3 = 3 rows.
        int rows = cols == 0 ? 0 : (n + cols - 1) / cols;
        if (axis == 0)
        {
            float w = padding.horizontal + cols * _cellSize.X + Math.Max(0, cols - 1) * _spacing.X;
            // Only a fixed column count makes the full width the minimum; otherwise the minimum is
            // a single cell plus padding.
            float minW = _constraint == Constraint.FixedColumnCount ? w : padding.horizontal + _cellSize.X;
            SetLayoutInputForAxis(minW, w, -1f, 0);
        }
        else
        {
            float h = padding.vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
            SetLayoutInputForAxis(h, h, -1f, 1);
        }
    }

    internal override void SetLayout(int axis)
    {
        int n = _rectChildren.Count;
        int cols = Columns(n);
        if (cols == 0)
            return;
        int rows = (n + cols - 1) / cols;
        float required = axis == 0
            ? cols * _cellSize.X + (cols - 1) * _spacing.X
            : rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        float start = GetStartOffset(axis, required);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols;
            int row = i / cols;
            if (axis == 0)
                SetChildAlongAxis(_rectChildren[i], 0, start + col * (_cellSize.X + _spacing.X), _cellSize.X);
            else
                SetChildAlongAxis(_rectChildren[i], 1, start + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }

    private int Columns(int n)
    {
        if (n == 0)
            return 0;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                return Math.Min(_constraintCount, n);
            case Constraint.FixedRowCount:
                // The count is a ceiling on rows: 4 children with a count of 3 give 2 columns,
                // hence only 2 rows.
                return (n + _constraintCount - 1) / _constraintCount;
            default:
                float width = rectTransform.rect.width - padding.horizontal;
                // Each column needs a cell and a gap except the last, so one spacing is added
                // first: width 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                // rounding from dropping a column that fits exactly.
                int fit = (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    private static void Set<T>(ref T field, T value)
    {
        field = value;
        UIRegistry.LayoutChanged();
    }
}
