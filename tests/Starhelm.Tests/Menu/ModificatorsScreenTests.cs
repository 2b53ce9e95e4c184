/*
 * Exercises the modificator strip that ModificatorsScreenTemplate builds on a page under a menu
 * pager. The constructor resets the class state, creates a PopupWorld and marks deck elements 2
 * and 4 as discovered, with only 4 viewed; Open then builds the strip from that deck. The tests
 * press arrows, tap cells or move the game year, step frames, and read the cells, the arrows and
 * the pager's drag lock. Dispose clears the static state again, since the decks and badges outlive
 * one test object.
 */
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Tests.Popups;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Menu;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// write static game state.
/// </summary>
[Collection("GlobalState")]
public sealed class ModificatorsScreenTests : IDisposable
{
    private readonly PopupWorld world;
    private readonly List<Modificator> deck;
    private readonly SceneObject page;
    private readonly MenuAnimationController pager;

    public ModificatorsScreenTests()
    {
        // The reset comes before the world, and the deck is read only after both, so the edits
        // below land on this test's elements.
        RulesWorld.ResetClassState();
        world = new PopupWorld();
        deck = GameController.ModificatorsDeck!.ToList();
        // The two indices leave gaps on purpose of order: a strip in plain deck order could not
        // pass the sorting check.
        foreach (var i in new[] { 2, 4 })
        {
            deck[i].discoveredYear = 3030;
            deck[i].discoveredBy = "Ilse Varga";
        }
        deck[4].viewed = true;
        var menu = new SceneObject("Menu", world.Engine.ActiveScene, rectTransform: true);
        ((RectTransform)menu.Transform).Stretch();
        pager = menu.AddComponent<MenuAnimationController>();
        page = new SceneObject("ModificatorsPage", menu, rectTransform: true);
        ((RectTransform)page.Transform).Stretch();
    }

    public void Dispose()
    {
        world.Dispose();
        UnviewedElementsNotification.ResetForTests();
        RulesWorld.ResetClassState();
    }

    /// <summary>
    /// Changes to deck elements belong before this call; the single frame lets the new screen run
    /// before a test reads it.
    /// </summary>
    private ModificatorsScreen Open()
    {
        var screen = ModificatorsScreenTemplate.Build(page);
        world.Step();
        return screen;
    }

    /// <summary>
    /// The highlight is read as opacity: 1 is fully lit, 0 is dark.
    /// </summary>
    private static float Highlight(ModificatorButton b) => b.selectedBg!.Color.A;

    [Fact]
    public void The_strip_puts_discovered_modificators_first_and_lights_the_first_at_once()
    {
        var screen = Open();
        // Discovered elements keep their deck order, and so do the rest: indices 0 1 2 3 4 5
        // become 2 4 0 1 3 5.
        var expected = new[] { deck[2], deck[4] }.Concat(deck.Where((_, i) => i != 2 && i != 4)).Select(m => m.id);
        Assert.Equal(expected, screen.modsInstantiated.Select(b => b.id));
        Assert.Equal(deck.Count, screen.scroll!.elementsNumber);
        Assert.Equal(ModificatorsScreenTemplate.CellSize.X, screen.scroll.elementSize);
        Assert.Equal(screen.scroll.PositionForElement(0), screen.scroll.scrollRect!.ContentPosition.X);
        Assert.Equal(1f, Highlight(screen.modsInstantiated[0]));
        Assert.All(screen.modsInstantiated.Skip(1), b => Assert.Equal(0f, Highlight(b)));
        Assert.Equal((false, true), (screen.leftButton!.SceneObject.ActiveSelf, screen.rightButton!.SceneObject.ActiveSelf));

        var first = screen.modsInstantiated[0];
        var hidden = screen.modsInstantiated[2];
        // The tuple reads tappable, name shown, locked icon shown, new badge shown. Cell 0 is
        // deck[2], and cell 2 is deck[0], the first undiscovered one.
        Assert.Equal((true, true, false, true), (first.button!.Interactable, first.modName!.SceneObject.ActiveSelf,
            first.disabledIcon!.SceneObject.ActiveSelf, first.isNewNotifcationParent!.ActiveSelf));
        Assert.Equal((false, false, true, false), (hidden.button!.Interactable, hidden.modName!.SceneObject.ActiveSelf,
            hidden.disabledIcon!.SceneObject.ActiveSelf, hidden.isNewNotifcationParent!.ActiveSelf));
        // Cell 1 is deck[4]: discovered, but already viewed, so it carries no new badge.
        Assert.False(screen.modsInstantiated[1].isNewNotifcationParent!.ActiveSelf);
    }

    [Fact]
    public void The_arrows_step_along_the_strip_moving_the_highlight_and_hide_at_the_ends()
    {
        var screen = Open();
        screen.RightButtonPressed();
        world.Step(70);
        Assert.Equal((1, screen.modsInstantiated[1]), (screen.currentModificatorIndex, screen.currentModificator));
        Assert.Equal(screen.scroll!.PositionForElement(1), screen.scroll.scrollRect!.ContentPosition.X, 3);
        Assert.Equal((0f, 1f), (Highlight(screen.modsInstantiated[0]), Highlight(screen.modsInstantiated[1])));
        Assert.True(screen.leftButton!.SceneObject.ActiveSelf);

        screen.LeftButtonPressed();
        world.Step(70);
        Assert.Equal((1f, 0f), (Highlight(screen.modsInstantiated[0]), Highlight(screen.modsInstantiated[1])));
        Assert.False(screen.leftButton.SceneObject.ActiveSelf);
        // The strip already stands at index 0, so this press must leave the index there and not
        // take it to -1.
        screen.LeftButtonPressed();
        world.Step(70);
        Assert.Equal(0, screen.currentModificatorIndex);

        // No frame is stepped after this jump, so the arrows have to follow the position at once.
        screen.scroll.SetPosition(deck.Count - 1, false);
        Assert.Equal((true, false), (screen.leftButton.SceneObject.ActiveSelf, screen.rightButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_tap_opens_the_information_marks_it_viewed_saved_and_holds_the_menu_still_until_the_popup_hides()
    {
        var badge = UnviewedElementsNotification.Create(new SceneObject("Button", page, rectTransform: true), GameController.ModificatorsDeck!);
        var screen = Open();
        world.Step();
        // Only deck[2] counts, because deck[4] is discovered but viewed.
        Assert.Equal("1", badge.numberText!.Value);
        var first = screen.modsInstantiated[0];
        world.Click(first.SceneObject);

        var info = Assert.IsType<ModificatorInfoPopup>(world.Manager.TopPopup);
        Assert.Same(deck[2], info.Element);
        Assert.True(pager.dragDisabled);
        Assert.False(first.isNewNotifcationParent!.ActiveSelf);
        // Opening the popup marks the one new element viewed, which takes the count to zero and
        // hides the badge without a refresh from the test.
        Assert.False(badge.SceneObject.ActiveSelf);
        Assert.Equal(["UIAction=Click UILocation=ModificatorsGallery UIType=ModificatorButton UIName=ModificatorInfoPopup_" + deck[2].id +
            "_From_ModificatorsGallery"], world.Rows("uiInteraction"));
        world.Step(30);
        info.Hide();
        world.Step(30);
        Assert.False(pager.dragDisabled);

        // As after a restart: the decks read again from the store.
        MissionState.Reset();
        // The element is looked up by id through the property, because the local list still holds
        // the objects from before the reset.
        Assert.True(GameController.ModificatorsDeck!.GetElement(deck[2].id)!.viewed);

        // An undiscovered one takes no tap and locks nothing.
        screen.modsInstantiated[3].ShowModificatorInfo();
        // Cell 3 is deck[1]. Its method was called directly, past the disabled button, so the
        // refusal has to come from the method itself.
        Assert.False(world.Manager.IsShowingPopup);
        Assert.False(pager.dragDisabled);
    }

    [Fact]
    public void A_modificator_cooling_down_shows_how_far_its_recharge_has_come()
    {
        var modificator = deck[2];
        modificator.isActivable = true;
        (modificator.duration, modificator.cooldown, modificator.lastUsed) = (5, 10, 3040);
        // Use in 3040 plus 5 years of duration puts the start of the recharge at 3045; in 3050 it
        // has run 5 of its 10 years, hence 0.5. It is complete in 3055.
        GameController.TotalTime = 3050;
        var screen = Open();
        var button = screen.modsInstantiated[0];
        Assert.Equal((false, true), (button.icon!.SceneObject.ActiveSelf, button.cooldownIconBack!.SceneObject.ActiveSelf));
        Assert.Equal(0.5f, button.cooldownIcon!.FillAmount, 5);

        world.Step();
        GameController.TotalTime = 3055;
        // Switching the cell off and on makes it take up the new year; the icons are read with no
        // frame in between.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Assert.Equal((true, false), (button.icon.SceneObject.ActiveSelf, button.cooldownIconBack.SceneObject.ActiveSelf));
    }
}
