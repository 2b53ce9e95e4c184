/*
 * Opens the deaths and achievements galleries through the popup manager and checks their cells
 * against the decks held by GameController. Both galleries go through the same tests: a string
 * picks the deck in Elements and the popup in Open. The tests change deck elements before opening
 * a gallery, since the cells show the state of those same objects. Dispose clears the static state
 * that would otherwise reach the next test.
 */
using Starhelm.Content;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Tests.Popups;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Menu;

[Collection("GlobalState")]
public sealed class GalleryPopupsTests : IDisposable
{
    private readonly PopupWorld world;

    public GalleryPopupsTests()
    {
        RulesWorld.ResetClassState();
        world = new PopupWorld();
    }

    public void Dispose()
    {
        world.Dispose();
        UnviewedElementsNotification.ResetForTests();
        RulesWorld.ResetClassState();
    }

    private static List<CollectibleElement> Elements(string gallery) => gallery == "deaths"
        ? GameController.DeathsDeck!.Cast<CollectibleElement>().ToList()
        : GameController.AchievementsDeck!.Cast<CollectibleElement>().ToList();

    /// <summary>
    /// Shows the chosen gallery and runs 30 frames before handing out its cells; the two popup
    /// types each have their own Cells, hence the type test at the end.
    /// </summary>
    private IReadOnlyList<GalleryElement> Open(string gallery)
    {
        Popup popup = gallery == "deaths" ? world.Manager.GetPopup<DeathsGalleryPopup>() : world.Manager.GetPopup<AchievementsGalleryPopup>();
        popup.Show();
        world.Step(30);
        return popup is DeathsGalleryPopup deaths ? deaths.Cells : ((AchievementsGalleryPopup)popup).Cells;
    }

    [Theory]
    [InlineData("deaths", typeof(DeathInfoPopup), "UILocation=DeathsGalleryPopup UIType=DeathInfoButton UIName=DeathInfo_{0}_From_Gallery")]
    [InlineData("achievements", typeof(AchievementInfoPopup),
        "UILocation=AchievementsGalleryPopup UIType=AchievementInfoButton UIName=AchievementInfo_{0}_From_Gallery")]
    public void A_tapped_cell_opens_its_information_and_stays_viewed_after_the_decks_are_read_again(string gallery, Type infoType, string row)
    {
        var elements = Elements(gallery);
        var seen = elements[1];
        // A year and a name make the element discovered, which its cell needs to show a badge and
        // take a tap. This must be done before the gallery opens.
        seen.discoveredYear = 3031;
        seen.discoveredBy = "Ilse Varga";
        var cells = Open(gallery);
        Assert.Equal(elements.Count, cells.Count);
        Assert.Equal(elements.Select(e => "Element_" + e.id), cells.Select(c => c.SceneObject.Name));
        Assert.True(cells[1].BadgeShown);
        Assert.Same(seen.Sprite, cells[1].elementImage!.Sprite);

        world.Click(cells[1].SceneObject);
        var info = world.Manager.TopPopup;
        Assert.IsType(infoType, info);
        // The information popup must hold the deck's own instance, not an equal one, so that
        // marking it viewed reaches the deck.
        Assert.Same(seen, ((CollectibleElementInfoPopup)info!).Element);
        Assert.False(cells[1].BadgeShown);
        Assert.Equal(["UIAction=Click " + string.Format(row, seen.id)], world.Rows("uiInteraction"));
        world.Step(30);
        // The first back closes the information popup and the second the gallery, each with frames
        // to finish closing.
        world.PressBack();
        world.Step(30);
        world.PressBack();
        world.Step(30);
        Assert.False(world.Manager.IsShowingPopup);

        // As after a restart: the decks read again from the store.
        MissionState.Reset();
        Assert.True(Elements(gallery)[1].viewed);
        cells = Open(gallery);
        Assert.Equal(elements.Count, cells.Count);
        Assert.False(cells[1].BadgeShown);
        // A cell that still takes taps shows that the discovery was stored as well as the viewed
        // mark.
        Assert.True(cells[1].myButton!.Interactable);
    }

    [Theory]
    [InlineData("deaths")]
    [InlineData("achievements")]
    public void An_undiscovered_cell_shows_the_locked_picture_takes_no_tap_and_has_no_badge(string gallery)
    {
        var elements = Elements(gallery);
        Assert.False(elements[0].IsDiscovered);
        Assert.False(elements[0].viewed);
        var cells = Open(gallery);
        var locked = cells[0];
        Assert.Equal((false, true, false, false), (locked.elementImage!.SceneObject.ActiveSelf, locked.lockedImage!.SceneObject.ActiveSelf,
            locked.BadgeShown, locked.myButton!.Interactable));
        // The open gallery is itself on the stack, so the count is compared with its value before
        // the tap and not with zero.
        var stacked = world.Manager.StackCount;
        world.Click(locked.SceneObject);
        Assert.Equal(stacked, world.Manager.StackCount);
        Assert.Empty(world.Rows("uiInteraction"));
    }
}
