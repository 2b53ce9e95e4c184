using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Places the active children in cells of one size, row by row from the top left, with padding and spacing.
/// With <see cref="FitContent"/> it also sizes its own rect to hold every cell (the content of a scroll view):
/// its height for a vertical list, its width when the rows are fixed.
/// </summary>
public sealed class GridLayout : Component, ISizeController, IRectLayout
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>Centres the block of cells horizontally in the rect.</summary>
    public bool CenterHorizontally { get; set; }

    public bool FitContent { get; set; }

    private int ActiveChildCount()
    {
        var n = 0;
        var children = SceneObject.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed && children[i].Transform is RectTransform)
                n++;
        }
        return n;
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells in a rect of <paramref name="width"/>.</summary>
    public (int Columns, int Rows) GridShape(int count, float width)
    {
        int columns;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = Math.Max(1, ConstraintCount);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            var fixedRows = Math.Max(1, ConstraintCount);
            columns = Math.Max(1, (count + fixedRows - 1) / fixedRows);
        }
        else
        {
            var inner = width - Padding.X - Padding.Z + Spacing.X;
            columns = Math.Max(1, (int)MathF.Floor((inner + 0.001f) / (CellSize.X + Spacing.X)));
        }
        var rows = Math.Max(1, (count + columns - 1) / columns);
        if (Constraint == GridConstraint.FixedRowCount)
            rows = Math.Max(1, ConstraintCount);
        return (columns, count == 0 ? 0 : rows);
    }

    /// <summary>The size that holds every cell.</summary>
    public Vector2 PreferredSize(float width)
    {
        var (columns, rows) = GridShape(ActiveChildCount(), width);
        var w = Padding.X + Padding.Z + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var h = Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w, h);
    }

    public void ControlSize(RectTransform rect)
    {
        if (!FitContent)
            return;
        var current = rect.CurrentSize;
        var preferred = PreferredSize(current.X);
        // Fit along the axis the cells grow in; keep the other as the anchors give it.
        rect.SetSize(Constraint == GridConstraint.FixedRowCount ? new Vector2(preferred.X, current.Y) : new Vector2(current.X, preferred.Y));
    }

    public void OnRectLaidOut(RectTransform rect)
    {
        var count = ActiveChildCount();
        var (columns, _) = GridShape(count, rect.Size.X);
        var blockWidth = columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var left = Padding.X;
        if (CenterHorizontally)
            left = MathF.Max(Padding.X, (rect.Size.X - blockWidth) / 2f);
        var index = 0;
        var children = SceneObject.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].IsDestroyed || children[i].Transform is not RectTransform child)
                continue;
            var column = Constraint == GridConstraint.FixedRowCount ? index / Math.Max(1, ConstraintCount) : index % columns;
            var row = Constraint == GridConstraint.FixedRowCount ? index % Math.Max(1, ConstraintCount) : index / columns;
            index++;
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = CellSize;
            var cellLeft = left + column * (CellSize.X + Spacing.X);
            var cellTop = -Padding.W - row * (CellSize.Y + Spacing.Y);
            child.AnchoredPosition = new Vector2(cellLeft + child.Pivot.X * CellSize.X, cellTop - (1 - child.Pivot.Y) * CellSize.Y);
        }
    }
}
