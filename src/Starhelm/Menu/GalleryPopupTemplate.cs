/*
 * Builds the popup objects of the two galleries in code, each holding one hidden cell that serves
 * as the pattern for the rest. BuildDeaths and BuildAchievements share Build, which hands that
 * cell and the scroll view to the popup. When the deaths popup opens, its BuildGrid calls Copy on
 * the pattern, and Copy runs BuildCell again for each element of the deck.
 */
using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Menu;

/// <summary>The templates of the two galleries: a titled panel over a scrolling three-column grid of cells.</summary>
public static class GalleryPopupTemplate
{
    /// <summary>
    /// Three cells of 250 with two gaps of 20 make a row 790 wide.
    /// </summary>
    public const int Columns = 3;
    public static readonly Vector2 CellSize = new(250, 250);
    public static readonly Vector2 Spacing = new(20, 20);

    public static SceneObject BuildDeaths(SceneObject parent) => Build<DeathsGalleryPopup>(parent, "deaths");

    public static SceneObject BuildAchievements(SceneObject parent) => Build<AchievementsGalleryPopup>(parent, "achievements");

    private static SceneObject Build<T>(SceneObject parent, string titleKey) where T : Popup, new()
    {
        var popup = Frame<T>(parent, 1640, out var panel, titleKey);
        var (frame, scroll, content) = VerticalList(panel, "Grid", 40, 200, 40, 110, 0);
        frame.AddComponent<ScrollStopper>(s => s.speedThreshold = 30f);
        content.AddComponent<GridLayout>(g =>
        {
            g.CellSize = CellSize;
            g.Spacing = Spacing;
            g.Padding = new Vector4(0, 20, 0, 20);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = Columns;
            g.CenterHorizontally = true;
            g.FitContent = true;
        });
        var template = BuildCell(content);
        // GalleryElement.Copy throws without a builder, so the pattern must have one before the
        // popup first opens.
        template.builder = BuildCell;
        // The pattern itself is not an element of the deck; BuildGrid turns it on only while it
        // makes the copies.
        template.SceneObject.SetActive(false);
        CloseButton(panel, popup);
        // T is only known to be a Popup, so the gallery fields are reached by concrete type. A
        // DeathsGalleryPopup without its template would open with no cells, since BuildGrid
        // returns early.
        switch (popup)
        {
            case DeathsGalleryPopup deaths:
                deaths.elementTemplate = template;
                deaths.scrollRect = scroll;
                break;
            case AchievementsGalleryPopup achievements:
                achievements.elementTemplate = template;
                achievements.scrollRect = scroll;
                break;
        }
        return popup.SceneObject;
    }

    /// <summary>A cell: its frame (the button), the picture or the locked emblem inside it, and the corner ribbon of a new element.</summary>
    public static GalleryElement BuildCell(SceneObject grid)
    {
        var cell = new SceneObject("Element", grid, rectTransform: true);
        var frame = Sprite("UI/Gallery/ItemFrame");
        var back = cell.AddComponent<Image>(i =>
        {
            i.Sprite = frame;
            // Without the frame picture the cell is a plain tile; with it, white leaves the
            // sprite's own colours untinted.
            i.Color = frame == null ? Tile : Color.White;
            i.RaycastTarget = true;
        });
        var button = cell.AddComponent<Button>(b => b.TargetGraphic = back);
        cell.AddComponent<UIButtonSound>();
        // No sprite yet: Configure sets it once the element is unlocked.
        var picture = Picture(cell.AddStretchedChild("ElementImage", 16, 16, 16, 16), null);
        var locked = Picture(cell.AddStretchedChild("LockedImage", 16, 16, 16, 16), Sprite("UI/Gallery/Locked"), Steel.WithAlpha(0.8f));
        var badge = cell.AddPlacedChild("NewBadge", new Vector2(1f, 1f), new Vector2(108, 108), new Vector2(4, 4), new Vector2(1f, 1f));
        Picture(badge, Sprite("UI/Badges/NewRibbon"));
        return cell.AddComponent<GalleryElement>(e =>
        {
            e.elementImage = picture;
            e.lockedImage = locked;
            e.isNewNotifcationParent = badge;
            e.myButton = button;
        });
    }
}
