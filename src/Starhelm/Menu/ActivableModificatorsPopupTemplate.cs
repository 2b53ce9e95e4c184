using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Menu;

/// <summary>The template of the list of activable modificators: a grid of the modificator strip's cells.</summary>
public static class ActivableModificatorsPopupTemplate
{
    private const int Columns = 3;
    private static readonly Vector2 CellSize = new(250, 290);
    private static readonly Vector2 Spacing = new(15, 20);

    // Above and below the grid: the title plate's room and the close button's.
    private const float GridTop = 130f;
    private const float BelowGrid = 280f;

    public static SceneObject Build(SceneObject parent)
    {
        var activable = (GameController.ModificatorsDeck ?? Enumerable.Empty<Content.Modificator>()).Where(m => m.isActivable).ToList();
        // The panel grows with the rows, so every modificator the content adds has its cell inside it (four rows,
        // twelve modificators, is what the canvas has room for).
        var rows = Math.Max(3, (activable.Count + Columns - 1) / Columns);
        var gridHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var popup = Frame<ActivableModificatorsPopup>(parent, GridTop + gridHeight + BelowGrid, out var panel, "activable_modificators");
        var width = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        var grid = Row(panel, "Grid", GridTop, gridHeight, width);
        grid.AddComponent<GridLayout>(g =>
        {
            g.CellSize = CellSize;
            g.Spacing = Spacing;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = Columns;
            g.CenterHorizontally = true;
        });
        foreach (var modificator in activable)
            ModificatorButtonTemplate.BuildListCell(grid, modificator.id);
        if (activable.Count == 0)
            LocalizeAsWritten(Body(Row(panel, "Empty", 420, 300), "", 40, Steel), "no_activable_modificators");
        CloseButton(panel, popup);
        return popup.SceneObject;
    }
}
