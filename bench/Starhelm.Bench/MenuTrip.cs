namespace Starhelm.Bench;

/// <summary>
/// A trip through the menu with real clicks (540×960 window): the game screen's menu control, then the planet
/// button that goes on with the mission. Each click waits for what the game logs: the menu control is clicked
/// when a card is ready for input (no popup lies over the table then), and a click the game did not hear
/// shows as the next card becoming ready instead, which brings the next try.
/// </summary>
public static class MenuTrip
{
    private const string CardReady = "Card ready for input";
    private const string MenuPressed = "Menu control pressed";
    private const string MenuDrawn = @"First frame of scene ""Menu"" drawn";
    private const string PlanetPressed = "Planet button pressed";
    private const string GameBuilt = @"\[Game\] Scene built";

    private const int MenuX = 492;
    private const int MenuY = 895;
    private const int PlanetX = 270;
    private const int PlanetY = 685;

    // A death, its popups and the timeline can hold the table for a while; nothing here is a measure.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>True when the game scene was built again after the menu; otherwise <paramref name="why"/> says where it stopped.</summary>
    public static bool Take(DesktopGame game, out string? why)
    {
        why = null;
        var pressed = game.Count(MenuPressed);
        var menus = game.Count(MenuDrawn);
        var planets = game.Count(PlanetPressed);
        var games = game.Count(GameBuilt);
        var readySeen = game.Count(CardReady);
        for (var attempt = 0; game.Count(MenuPressed) == pressed; attempt++)
        {
            if (attempt == 30 || !WaitFor(game, () => game.Count(CardReady) > readySeen))
            {
                why = $"the menu control was not heard ({attempt} clicks, each on a card ready for input)";
                return false;
            }
            readySeen = game.Count(CardReady);
            game.Click(MenuX, MenuY);
            WaitFor(game, () => game.Count(MenuPressed) > pressed || game.Count(CardReady) > readySeen);
        }
        if (!WaitFor(game, () => game.Count(MenuDrawn) > menus))
        {
            why = "the menu was asked for but never drawn";
            return false;
        }
        // The menu's pages are made by its first frame, which is drawn after they start: the button takes a click now.
        for (var attempt = 0; game.Count(PlanetPressed) == planets; attempt++)
        {
            if (attempt == 3)
            {
                why = "the planet button was not heard (3 clicks)";
                return false;
            }
            game.Click(PlanetX, PlanetY);
            WaitFor(game, () => game.Count(PlanetPressed) > planets, TimeSpan.FromSeconds(5));
        }
        if (!WaitFor(game, () => game.Count(GameBuilt) > games))
        {
            why = "the planet button was heard but the game scene was not built";
            return false;
        }
        return true;
    }

    private static bool WaitFor(DesktopGame game, Func<bool> condition, TimeSpan? timeout = null)
    {
        var until = game.Elapsed + (timeout ?? Patience);
        while (game.Elapsed < until && !game.HasExited)
        {
            if (condition())
                return true;
            Thread.Sleep(20);
        }
        return condition();
    }
}
