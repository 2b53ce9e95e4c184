using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Menu;

/// <summary>
/// The modificator button as both lists draw it: a slot with the icon (darkened while undiscovered, a radial
/// recharge while cooling down), the name under it and the corner ribbon of a new one.
/// </summary>
public static class ModificatorButtonTemplate
{
    /// <summary>A cell of the in-game list of activable modificators (laid out by its grid), with the glow of an active one.</summary>
    public static ModificatorButton BuildListCell(SceneObject grid, string id)
    {
        var cell = new SceneObject("Modificator_" + id, grid, rectTransform: true);
        var back = cell.AddComponent<Image>(i =>
        {
            i.Color = Tile;
            i.RaycastTarget = true;
        });
        // A smaller slot than the strip's leaves the name two lines at the smallest text size.
        var button = Build(cell, back, 150f, TextSizes.Minimum + 1, withHighlight: false, withActiveMark: true);
        button.id = id;
        button.button!.OnClick.AddListener(button.ShowActivableModificatorInfo);
        return button;
    }

    /// <summary>A button of the modificator screen's strip, with the highlight that shows behind the selected one.</summary>
    public static ModificatorButton BuildStripCell(SceneObject grid)
    {
        var cell = new SceneObject("Modificator", grid, rectTransform: true);
        // A clear face over the whole cell takes the tap; the slot draws the button.
        var face = cell.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        var button = Build(cell, face, 300f, 46f, withHighlight: true, withActiveMark: false);
        button.button!.OnClick.AddListener(button.ShowModificatorInfo);
        button.builder = BuildStripCell;
        return button;
    }

    private static ModificatorButton Build(SceneObject cell, Graphic face, float slotSize, float nameSize, bool withHighlight, bool withActiveMark)
    {
        var button = cell.AddComponent<Button>(b => b.TargetGraphic = face);
        Image? highlight = null;
        if (withHighlight)
        {
            var glowSize = slotSize * 1.45f;
            highlight = Picture(cell.AddPlacedChild("SelectedBg", new Vector2(0.5f, 1f), new Vector2(glowSize, glowSize),
                new Vector2(0, -slotSize * 0.07f + (glowSize - slotSize) / 2f), new Vector2(0.5f, 1f)), Sprite("UI/Modificators/SelectedGlow"), Teal);
        }
        var slot = cell.AddPlacedChild("Slot", new Vector2(0.5f, 1f), new Vector2(slotSize, slotSize), new Vector2(0, -slotSize * 0.07f),
            new Vector2(0.5f, 1f));
        // The plain ring: the "available" slot's plus would show through a darkened or recharging icon.
        Picture(slot, Sprite("UI/Modificators/SlotEmpty"));
        SceneObject? active = null;
        if (withActiveMark)
        {
            active = slot.AddStretchedChild("Active");
            Picture(active, Sprite("UI/Modificators/SelectedGlow"), Gold);
        }
        var inset = slotSize * 0.15f;
        var icon = Picture(slot.AddStretchedChild("Icon", inset, inset, inset, inset), null);
        var disabled = Picture(slot.AddStretchedChild("DisabledIcon", inset, inset, inset, inset), null, Color.Black.WithAlpha(0.7f));
        var cooldownBack = Picture(slot.AddStretchedChild("CooldownBack", inset, inset, inset, inset), null, Steel.WithAlpha(0.35f));
        var cooldown = Picture(cooldownBack.SceneObject.AddStretchedChild("Cooldown"), null);
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        var badgeSize = slotSize * 0.5f;
        var badge = slot.AddPlacedChild("NewBadge", new Vector2(1f, 1f), new Vector2(badgeSize, badgeSize), Vector2.Zero, new Vector2(1f, 1f));
        Picture(badge, Sprite("UI/Badges/NewRibbon"));
        var nameHeight = TextSizes.AtLeastMinimum(nameSize) * 2.7f;
        // Right under the slot, whatever the cell's height.
        var name = Label(cell.AddPlacedChild("Name", new Vector2(0.5f, 1f), new Vector2(slotSize * 1.25f, nameHeight),
            new Vector2(0, -slotSize * 1.07f - 10f),
            new Vector2(0.5f, 1f)), "",
            nameSize, Ink, TextAnchor.MiddleCenter);
        name.BestFit = true;
        name.MinSize = TextSizes.AtLeastMinimum(nameSize * 0.6f);
        var lockedName = Label(cell.AddPlacedChild("LockedName", new Vector2(0.5f, 1f), new Vector2(slotSize * 1.25f, nameHeight),
            new Vector2(0, -slotSize * 1.07f - 10f), new Vector2(0.5f, 1f)), "", TextSizes.AtLeastMinimum(nameSize * 0.8f), Steel, TextAnchor.MiddleCenter);
        lockedName.BestFit = true;
        lockedName.MinSize = TextSizes.Minimum;
        LocalizeInCapitals(lockedName, "undiscovered", TextSizes.Minimum);
        cell.AddComponent<UIButtonSound>();
        return cell.AddComponent<ModificatorButton>(b =>
        {
            b.modName = name;
            b.lockedName = lockedName;
            b.icon = icon;
            b.disabledIcon = disabled;
            b.cooldownIcon = cooldown;
            b.cooldownIconBack = cooldownBack;
            b.button = button;
            b.selectedBg = highlight;
            b.isNewNotifcationParent = badge;
            b.activeMark = active;
        });
    }
}
