/*
 * Drives the menu with simulated touches and checks which page and planet it comes to rest on. Two
 * strips are involved: Selection holds the pages and moves vertically, Planets holds the planets
 * and moves horizontally. Each test builds its own MenuWorld, sends a gesture in shares of the
 * window, and calls Settle before reading the indexes, because a released strip still has to
 * travel. Where the state during a gesture matters, the whileHeld callback reads it before the
 * finger lifts.
 */
using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Tests.App;
using Starhelm.Util;

namespace Starhelm.Tests.Menu;

[Collection("GlobalState")]
public class MenuNavigationTests
{
    private const int TimelinePage = 0;
    private const int PlanetsPage = 1;
    private const int ModificatorsPage = 2;

    // The menu opens on the planets (page 1) and the first planet; a finger moving up reveals the page below.
    [Theory]
    [InlineData(-0.32f, 0f, PlanetsPage, 0)]
    [InlineData(-0.33f, 0f, PlanetsPage, 1)]
    [InlineData(0.33f, 0f, PlanetsPage, 0)]
    [InlineData(0f, 0.24f, PlanetsPage, 0)]
    [InlineData(0f, 0.25f, ModificatorsPage, 0)]
    [InlineData(0f, -0.24f, PlanetsPage, 0)]
    [InlineData(0f, -0.25f, TimelinePage, 0)]
    public void A_released_drag_changes_page_from_a_third_of_the_width_or_a_quarter_of_the_height(float dx, float dy, int page, int planet)
    {
        using var world = new MenuWorld();
        Assert.Equal((PlanetsPage, 0), (world.Selection.currentElementIndex, world.Planets.currentElementIndex));

        // The rows bracket the limits: 0.32 of the width is too little and 0.33 enough, 0.24 of
        // the height too little and 0.25 enough. A drag of 0.33 to the right changes nothing, as
        // no planet comes before the first.
        world.Drag(new Vector2(dx, dy));
        world.Settle();

        Assert.Equal((page, planet), (world.Selection.currentElementIndex, world.Planets.currentElementIndex));
        // The index alone could change while the strip stands elsewhere, so the resting position
        // is checked too, on both strips.
        Assert.Equal(world.Selection.PositionForElement(page), world.Selection.StripPosition);
        Assert.Equal(world.Planets.PositionForElement(planet), world.Planets.StripPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_moves_a_page_at_once_and_leaves_the_stars_out(bool reduced)
    {
        var store = KeyValueStore.InMemory();
        // The setting has to be in the store before the menu is built, since the star particles
        // are checked straight after construction.
        store.SetInt(PlayerSettings.ReducedMotionKey, reduced ? 1 : 0);
        using var world = new MenuWorld(store);
        Assert.Equal(!reduced, world.Controller.menuParticles!.IsEmitting);

        world.Selection.GoToElement(ModificatorsPage);
        world.Step();
        // One frame after the request the strip is at its target only with reduced motion;
        // otherwise it is still on its way and needs Settle.
        Assert.Equal(reduced, world.Selection.StripPosition == world.Selection.PositionForElement(ModificatorsPage));
        world.Settle();
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
    }

    [Fact]
    public void Reaching_a_page_is_reported_once_and_dragging_on_past_the_last_page_moves_nothing()
    {
        using var world = new MenuWorld();
        Assert.Empty(world.UiRows());

        world.Drag(new Vector2(0f, 0.3f));
        world.Settle();
        Assert.Equal(
            ["UIAction=Swipe UILocation=Menu UIType=MenuChangeScreen UIName=MenuChangeScreen_From_PlanetSelectionScreen_To_ModificatorsScreen"],
            world.UiRows());

        // The strip is read with the finger still down: it must not stretch past the last page,
        // not just spring back after the release. No second row may be logged either, as no page
        // was changed.
        var held = Vector2.Zero;
        world.Drag(new Vector2(0f, 0.4f), whileHeld: () => held = world.Selection.StripPosition);
        world.Settle();

        Assert.Equal(world.Selection.PositionForElement(ModificatorsPage), held);
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
        Assert.Single(world.UiRows());
    }

    [Theory]
    [InlineData(false, PlanetsPage)]
    [InlineData(true, ModificatorsPage)]
    public void A_quick_tap_stops_a_page_move_and_goes_where_the_strip_is_nearer(bool afterHalfWay, int expected)
    {
        using var world = new MenuWorld();
        // 0.3 of the height is past the quarter, so the release starts a move to the page below
        // with 0.7 of the way to go.
        world.Drag(new Vector2(0f, 0.3f));
        world.Step();
        Assert.True(world.Selection.animating);
        if (afterHalfWay)
            world.StepSeconds(0.2f);
        var from = world.Selection.PositionForElement(PlanetsPage);
        // Share of the way from the planets page to the next: 0 at the start page, 1 at the
        // target. The check below makes sure the tap really comes before or after the half-way
        // point, as the row claims.
        var share = (world.Selection.StripPosition - from).Y / world.Selection.elementSize;
        Assert.Equal(afterHalfWay, share >= 0.5f);

        world.QuickTap(new Vector2(0.1f, 0.75f));
        world.Settle();

        Assert.Equal(expected, world.Selection.currentElementIndex);
        Assert.Equal(world.Selection.PositionForElement(expected), world.Selection.StripPosition);
    }

    [Fact]
    public void After_a_drag_of_forty_percent_the_rest_of_the_move_takes_sixty_percent_of_the_time()
    {
        using var world = new MenuWorld();
        // A negative time means not reached yet; the handler puts the engine's time in its place.
        var reached = -1.0;
        world.Drag(new Vector2(0f, 0.4f));
        world.Selection.OnTargetScreenReached += () => reached = world.Engine.TotalTime;
        world.Scenes.StepUntil(() => world.Selection.animating, "the move to start", 1f);
        var started = world.Engine.TotalTime;
        world.Scenes.StepUntil(() => reached >= 0, "the page to be reached", 2f);

        // The finger has covered 0.4 of the page, so 0.6 is left, and 0.6 of a full move of 0.8
        // seconds is 0.48. The arrival can only be seen on a frame, which allows one frame more,
        // plus a little for rounding.
        Assert.InRange(reached - started, 0.48, 0.48 + SceneWorld.Frame + 1e-4);
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
    }

    [Fact]
    public void An_arrow_click_that_ends_a_drag_is_ignored_once_and_the_next_click_works()
    {
        using var world = new MenuWorld();
        // The drag starts on the arrow and moves only 0.02, so its release can also count as a
        // click there. It is too short to turn the page, and the click must not turn it either.
        world.Drag(new Vector2(0f, 0.02f), from: world.ViewportOf("DownButton"));
        world.Settle();
        Assert.Equal(PlanetsPage, world.Selection.currentElementIndex);

        // Only the click that ended the drag is swallowed; this one has to work.
        world.Click("DownButton");
        world.Settle();
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
    }

    [Fact]
    public void A_flick_released_as_a_click_on_an_arrow_goes_where_the_arrow_points()
    {
        using var world = new MenuWorld();
        var arrow = world.ViewportOf("UpButton");
        // The finger travels up by 0.04 in two touches with no move between them. That is far
        // below the quarter, so only its speed could turn the page, and it stays close enough to
        // the arrow to click it.
        world.Touch(TouchPhase.Began, arrow - new Vector2(0f, 0.02f));
        world.Touch(TouchPhase.Ended, arrow + new Vector2(0f, 0.02f));
        world.Settle();

        // The flick alone would have gone down to the modificators.
        Assert.Equal(TimelinePage, world.Selection.currentElementIndex);
    }

    [Fact]
    public void A_gesture_begun_while_drag_is_disabled_is_ignored_even_if_drag_comes_back_before_the_release()
    {
        using var world = new MenuWorld();
        world.Controller.DisableDrag();
        var held = Vector2.Zero;
        // Drag is enabled again in mid-gesture, after the held position is read. The release then
        // comes with drag allowed, yet the gesture stays ignored because it began while drag was
        // off.
        world.Drag(new Vector2(0f, 0.4f), whileHeld: () =>
        {
            held = world.Selection.StripPosition;
            world.Controller.EnableDrag();
        });
        world.Settle();

        Assert.Equal(world.Selection.PositionForElement(PlanetsPage), held);
        Assert.Equal(PlanetsPage, world.Selection.currentElementIndex);

        // The same drag begun afresh does turn the page, so the refusal belonged to that gesture
        // alone.
        world.Drag(new Vector2(0f, 0.4f));
        world.Settle();
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
    }

    [Theory]
    [InlineData("DeathsGalleryButton", typeof(DeathsGalleryPopup), "UIType=DeathsGalleryButton UIName=DeathsGallery_From_Menu")]
    [InlineData("AchievementsGalleryButton", typeof(AchievementsGalleryPopup), "UIType=AchievementsGalleryButton UIName=AchievementsGallery_From_Menu")]
    [InlineData("SettingsButton", typeof(SettingsPopup), "UIType=SettingsButton UIName=Settings_From_Menu")]
    public void A_gallery_takes_the_menu_s_place_until_it_closes_and_the_finger_does_not_page_behind_it(string button, Type popupType, string row)
    {
        using var world = new MenuWorld();
        world.Click(button);
        world.StepSeconds(1f);

        var popup = PopupManager.Instance!.TopPopup!;
        Assert.IsType(popupType, popup);
        Assert.Equal(["UIAction=Click UILocation=Menu " + row], world.UiRows());
        Assert.Equal(0f, world.Controller.uiContents!.Alpha);

        // This drag is long enough to turn the page, so staying on the planets shows that the open
        // popup keeps the menu from paging. The same drag works again once the popup is closed.
        world.Drag(new Vector2(0f, 0.4f));
        world.Settle();
        Assert.Equal(PlanetsPage, world.Selection.currentElementIndex);

        popup.BackButtonClicked();
        world.StepSeconds(1f);
        Assert.False(PopupManager.Instance!.IsShowingPopup);
        Assert.Equal(1f, world.Controller.uiContents!.Alpha);
        world.Drag(new Vector2(0f, 0.4f));
        world.Settle();
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
    }

    [Fact]
    public void In_a_window_taller_than_the_page_the_page_follows_the_finger_and_the_quarter_is_of_the_page()
    {
        using var world = new MenuWorld();
        world.Engine.ScreenSize = new Vector2(540, 1170);
        world.Step(3);
        // At a width of 540 the page is 960 high in a window of 1170, so a window share must be
        // divided by 0.82 to give a page share: 0.21 becomes about 0.256. That is past the quarter
        // of the page, though short of a quarter of the window.
        var pageShare = 960f / 1170f;
        var held = Vector2.Zero;

        world.Drag(new Vector2(0f, 0.21f), whileHeld: () => held = world.Selection.StripPosition);
        world.Settle();

        var expected = world.Selection.PositionForElement(PlanetsPage).Y + 0.21f / pageShare * world.Selection.elementSize;
        Assert.Equal(expected, held.Y, 0.5f);
        Assert.Equal(ModificatorsPage, world.Selection.currentElementIndex);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(500, 1100)]
    [InlineData(1125, 2436)]
    public void The_settings_gear_stays_level_with_the_up_arrow_on_any_window(int width, int height)
    {
        using var world = new MenuWorld();
        world.Engine.ScreenSize = new Vector2(width, height);
        world.Step(3);
        // Looks the object up and measures it at each call, in canvas units, so the bounds are
        // those after the window was resized.
        RectF Bounds(string name) => ((RectTransform)world.Scenes.Find(name).Transform).WorldBounds();
        Assert.Equal(Bounds("UpButton").Center.Y, Bounds("SettingsButton").Center.Y, 1f);
        // The gear's page is clipped to the canvas: the whole gear stays inside it.
        var gear = Bounds("SettingsButton");
        // The canvas is 1920 units high. Holding the lower edge between 0 and 1920 less the gear's
        // height keeps the upper edge inside too: a gear 100 high may start at 1820 at most.
        Assert.InRange(gear.Min.Y, 0f, 1920f - gear.Size.Y);
    }
}
