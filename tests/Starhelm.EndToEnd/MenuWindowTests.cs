using SkiaSharp;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>
/// Between the game and the menu by their real controls. Each runs with the layout check on: a frame that
/// draws anything never laid out logs it, and none may.
/// </summary>
[Collection("Window")]
public sealed class MenuWindowTests(XServer x)
{
    private static void IntroSeen(KeyValueStore store) => store.SetInt("IntroTutorialPlayed", 1);

    private static (float X, float Y) At((float X, float Y) canvas) => PortraitCanvas.InDefaultWindow(canvas);

    private static SKRectI Around((float X, float Y) canvas)
    {
        var (cx, cy) = At(canvas);
        return new SKRectI((int)cx - 100, (int)cy - 20, (int)cx + 100, (int)cy + 20);
    }

    /// <summary>The game screen's menu control, once the game screen takes input with its first card.</summary>
    private static void OpenMenuFromTheGame(DesktopApp app)
    {
        app.WaitForCardReady();
        var (mx, my) = At(PortraitCanvas.MenuButton);
        app.Click(mx, my);
        app.WaitForLog(@"\[Menu\] Scene built", 10);
        app.WaitForLog(@"First frame of scene ""Menu"" drawn", 10);
        PlanetSelection.WaitForButton(app, "menu");
    }

    /// <summary>The game scene has been built again after the menu and its card takes input.</summary>
    private static void WaitForTheGameAgain(DesktopApp app)
    {
        app.WaitForLogCount(@"\[Game\] Scene built", 2, 20);
        app.WaitForCardReady();
    }

    [WindowFact]
    public void From_the_game_to_the_menu_through_a_gallery_and_back_into_the_game_by_a_planet()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], LayoutCheck.On, save: IntroSeen);
        OpenMenuFromTheGame(app);
        using var menu = app.Grab("menu");

        // A finger moving up a third of the window shows the page below; moving down brings the planets back.
        app.DragBy(270, 600, 0, -300, steps: 15);
        app.WaitUntil(() => app.Analytics().Contains("MenuChangeScreen_From_PlanetSelectionScreen_To_ModificatorsScreen", StringComparison.Ordinal),
            "the drag up did not show the modificators page");
        app.DragBy(270, 300, 0, 300, steps: 15);
        app.WaitUntil(() => app.Analytics().Contains("MenuChangeScreen_From_ModificatorsScreen_To_PlanetSelectionScreen", StringComparison.Ordinal),
            "the drag down did not bring the planets back");

        // The gallery's close control takes clicks once the gallery has faded in over the menu.
        var (dx, dy) = At(PortraitCanvas.DeathsButton);
        app.Click(dx, dy);
        app.WaitUntil(() => app.Analytics().Contains("DeathsGallery_From_Menu", StringComparison.Ordinal), "the deaths button did not open the gallery");
        var close = Around(PortraitCanvas.GalleryCloseButton);
        app.WaitToSee("gallery", shot => Pixels.Differing(menu, shot, close) > 0.2f, "the gallery's close button");
        app.WaitForStill("gallery-still", close);
        var (cx, cy) = At(PortraitCanvas.GalleryCloseButton);
        app.Click(cx, cy);
        PlanetSelection.WaitForButton(app, "menu-again");

        // Aboard the ship the planet button goes on with the mission where it is.
        PlanetSelection.ClickButton(app);
        app.WaitUntil(() => app.Analytics().Contains("NewMission_Ship_From_PlanetSelection", StringComparison.Ordinal), "the planet button took no click");
        WaitForTheGameAgain(app);
        LayoutCheck.AssertEveryFrameLaidOut(app);

        app.Close();
        Assert.True(app.WaitForExit(20), "the game did not close");
    }

    [WindowFact]
    public void The_button_of_another_reached_planet_flies_the_mission_there_and_plays_on()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], LayoutCheck.On, save: store =>
        {
            IntroSeen(store);
            store.SetString("LocationsUnlocked", "Planet1");
        });
        OpenMenuFromTheGame(app);
        var year = int.Parse(app.Saved("TotalTime"), System.Globalization.CultureInfo.InvariantCulture);

        // The arrow pages to the first planet; its picture comes to rest in the middle.
        using var ship = app.Grab("ship");
        var picture = Around((540f, 760f));
        var (ax, ay) = At(PortraitCanvas.NextPlanetArrow);
        app.Click(ax, ay);
        app.WaitToSee("planet", shot => Pixels.Differing(ship, shot, picture) > 0.3f, "another planet in the middle");
        app.WaitForStill("planet-still", picture);
        PlanetSelection.WaitForButton(app, "planet-button");

        PlanetSelection.ClickButton(app);
        app.WaitUntil(() => app.Analytics().Contains("ChangePlanet_Planet1_From_PlanetSelection", StringComparison.Ordinal), "the planet's button took no click");
        WaitForTheGameAgain(app);
        Assert.Equal(("Planet1", (year + 5).ToString(System.Globalization.CultureInfo.InvariantCulture)), (app.Saved("Location"), app.Saved("TotalTime")));
        LayoutCheck.AssertEveryFrameLaidOut(app);
    }
}
