/*
 * Reports the space a grid of equal cells needs and then sizes and places the children in it. The
 * horizontal input turns the child count into a column range, and the vertical input turns it into
 * rows. SetLayoutHorizontal only anchors and sizes the children; SetLayoutVertical places them on
 * both axes. The vertical steps must follow the horizontal ones, because without a fixed count
 * they read the rectangle's width to find how many columns fit.
 */
namespace Engine;

/// <summary>
/// Lays the children out in a grid of cells of <see cref="cellSize"/> with <see cref="spacing"/> between them,
/// filling rows first (<see cref="Axis.Horizontal"/>) or columns first from <see cref="startCorner"/>. The
/// column count is fixed by a <see cref="Constraint.FixedColumnCount"/> constraint, follows from a fixed row
/// count, or else is as many cells as fit the width.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers are used in arithmetic: the value modulo 2 is 1 for a right corner, and the
    /// value divided by 2 is 1 for a lower one. Renumbering the members would break the placement.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint;
    /// <summary>
    /// Divides the child count in several places, so the setter keeps it at 1 or more.
    /// </summary>
    private int _constraintCount = 2;

    [SerializeProperty]
    public Corner startCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }

    [SerializeProperty]
    public Axis startAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }

    [SerializeProperty]
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }

    [SerializeProperty]
    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    [SerializeProperty]
    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    [SerializeProperty]
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        if (_constraint == Constraint.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            // Rounds up to whole columns; the small subtraction keeps a rounding error from adding
            // one. With 3 rows, 7 children give 2.33 and so 3 columns, while 6 give 1.999 and so
            // 2.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            // The preferred shape is close to a square: 10 children have a root of 3.16, so 4
            // columns, though a single column is accepted as the minimum.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column brings one gap, so one is taken off for the last: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            padding.horizontal + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            // The row count depends on the width, which must be settled before this runs. One gap
            // is added since n cells need only n - 1: a width of 350 without padding, cells of 100
            // and spacing 10 give 360 / 110, so 3 columns. The 0.001 keeps a column that fits
            // exactly.
            float width = rectTransform.rect.width;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = padding.vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// Axis 0 stops after sizing because a child's cell depends on both the column and row counts;
    /// axis 1 then sets both coordinates.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        List<RectTransform> children = rectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            foreach (RectTransform child in children)
            {
                child.anchorMin = new Vector2(0f, 1f);
                child.anchorMax = new Vector2(0f, 1f);
                child.sizeDelta = _cellSize;
            }
            return;
        }

        float width = rectTransform.rect.size.x, height = rectTransform.rect.size.y;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows. When the
            // children fit in one row the count stays 1.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less can't divide the width, so the count becomes unbounded here
            // and is cut down to the child count below.
            cellCountX = _cellSize.x + _spacing.x <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            cellCountY = _cellSize.y + _spacing.y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - padding.vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
        }

        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // Counts the columns and rows in use rather than those that would fit, so that
            // alignment moves the occupied block: with room for 5 columns and 3 children, actualX
            // is 3.
            perMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            // Filling by columns can leave fixed columns unused: 5 children with 4 fixed columns
            // give 2 rows, hence 2 per column and only 3 columns in use.
            perMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.x + (actualX - 1) * _spacing.x, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands at x = 1, y = 1.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors the index within the used block, so with 3 columns the first child moves
            // from 0 to 2 and filling runs from the right; the rows are mirrored likewise for a
            // lower corner.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.x + (_cellSize.x + _spacing.x) * x, _cellSize.x);
            SetChildAlongAxis(children[i], 1, start.y + (_cellSize.y + _spacing.y) * y, _cellSize.y);
        }
    }
}
