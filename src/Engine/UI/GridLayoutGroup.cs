using System.Diagnostics.CodeAnalysis;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Places the children in a grid of equal cells, row by row (or column by column) from a chosen corner.</summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Mirrors the engine API the game is written against: the enum Constraint and the property constraint.")]
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [SerializeField] private Vector2 _cellSize = new(100f, 100f);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private Corner _startCorner = Corner.UpperLeft;
    [SerializeField] private Axis _startAxis = Axis.Horizontal;
    [SerializeField] private Constraint _constraint = Constraint.Flexible;
    [SerializeField] private int _constraintCount = 2;

    public Vector2 cellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public Corner startCorner
    {
        get => _startCorner;
        set => _startCorner = value;
    }

    public Axis startAxis
    {
        get => _startAxis;
        set => _startAxis = value;
    }

    public Constraint constraint
    {
        get => _constraint;
        set => _constraint = value;
    }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int constraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    protected internal override float GetPreferredSize(int axis)
    {
        CollectChildren();
        var n = rectChildren.Count;
        if (axis == 0)
        {
            var columns = _constraint switch
            {
                Constraint.FixedColumnCount => _constraintCount,
                Constraint.FixedRowCount => (int)MathF.Ceiling(n / (float)_constraintCount),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            columns = Math.Max(1, columns);
            return padding.horizontal + (_cellSize.X + _spacing.X) * columns - _spacing.X;
        }
        int rows;
        if (_constraint == Constraint.FixedColumnCount)
            rows = (int)MathF.Ceiling(n / (float)_constraintCount);
        else if (_constraint == Constraint.FixedRowCount)
            rows = _constraintCount;
        else
            rows = (int)MathF.Ceiling(n / (float)Math.Max(1, CellsThatFit(0)));
        rows = Math.Max(1, rows);
        return padding.vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
    }

    private int CellsThatFit(int axis)
    {
        var size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        return cell + gap <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - pad + gap + 0.001f) / (cell + gap)));
    }

    protected internal override void SetLayout()
    {
        CollectChildren();
        var n = rectChildren.Count;
        if (n == 0)
            return;
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = (int)MathF.Ceiling(n / (float)cellsX);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = (int)MathF.Ceiling(n / (float)cellsY);
        }
        else
        {
            cellsX = CellsThatFit(0);
            cellsY = CellsThatFit(1);
        }
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = Math.Max(1, cellsX);
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = Math.Max(1, cellsY);
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (_startAxis == Axis.Horizontal)
            {
                px = i % perMainAxis;
                py = i / perMainAxis;
            }
            else
            {
                px = i / perMainAxis;
                py = i % perMainAxis;
            }
            if (cornerX == 1)
                px = actualX - 1 - px;
            if (cornerY == 1)
                py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
