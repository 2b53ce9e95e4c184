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
    public static SceneObject Build(SceneObject parent)
    {
        var popup = Frame<ActivableModificatorsPopup>(parent, 1240, out var panel, "activable_modificators");
        var grid = Row(panel, "Grid", 130, 900, 780);
        grid.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(250, 290);
            g.Spacing = new Vector2(15, 20);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.CenterHorizontally = true;
        });
        var count = 0;
        foreach (var modificator in GameController.ModificatorsDeck ?? Enumerable.Empty<Content.Modificator>())
        {
            if (!modificator.isActivable)
                continue;
            ModificatorButtonTemplate.BuildListCell(grid, modificator.id);
            count++;
        }
        if (count == 0)
            LocalizeAsWritten(Body(Row(panel, "Empty", 420, 300), "", 40, Steel), "no_activable_modificators");
        CloseButton(panel, popup);
        return popup.SceneObject;
    }
}
