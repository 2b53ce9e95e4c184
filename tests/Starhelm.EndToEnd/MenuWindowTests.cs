using System.Globalization;

namespace Starhelm.EndToEnd;

[Collection("Window")]
public sealed class MenuWindowTests(XServer x)
{
    // Points of the 540×960 window (half the 1080×1920 canvas, y down).
    private const float MenuButtonX = 492f;
    private const float MenuButtonY = 895f;
    private const float DeathsButtonX = 150f;
    private const float DeathsButtonY = 812f;
    private const float CloseButtonX = 270f;
    private const float CloseButtonY = 830f;
    private const float PlayButtonX = 270f;
    private const float PlayButtonY = 685f;

    private static string Analytics(DesktopApp app)
    {
        var path = Path.Combine(app.DataDir, "analytics.jsonl");
        if (!File.Exists(path))
            return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void WaitForAnalytics(DesktopApp app, string text, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Analytics(app).Contains(text, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, $"no analytics event with {text}. Events:\n{Analytics(app)}\nLog:\n{app.Log()}");
            Thread.Sleep(100);
        }
    }

    /// <summary>A real vertical drag in relative steps (absolute moves while the button is held arrive as one jump).</summary>
    private void DragVertically(DesktopApp app, float fromX, float fromY, int pixels, int steps = 15)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        app.MouseTo(fromX, fromY);
        Thread.Sleep(200);
        Tools.Run("xdotool", ["mousedown", "1"], env);
        Thread.Sleep(200);
        for (var i = 0; i < steps; i++)
        {
            Tools.Run("xdotool", ["mousemove_relative", "--", "0", (pixels / steps).ToString(CultureInfo.InvariantCulture)], env);
            Thread.Sleep(25);
        }
        Thread.Sleep(300);
        Tools.Run("xdotool", ["mouseup", "1"], env);
        Thread.Sleep(1500);
    }

    [WindowFact]
    public void From_the_game_to_the_menu_through_a_gallery_and_back_into_the_game_by_a_planet()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"]);
        app.WaitForLog(@"Window ready");
        app.WindowId();
        app.WaitForLog(@"\[Game\] Scene built");

        // The ship's intro may still hold the controls: the menu control is tried until the menu comes.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!app.Log().Contains("[Menu] Scene built", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, $"the menu never opened. Log:\n{app.Log()}");
            app.Click(MenuButtonX, MenuButtonY);
            Thread.Sleep(1500);
        }
        Thread.Sleep(1500);

        // A finger moving up a third of the window shows the page below; moving down brings the planets back.
        DragVertically(app, 270, 600, -300);
        WaitForAnalytics(app, "MenuChangeScreen_From_PlanetSelectionScreen_To_ModificatorsScreen");
        DragVertically(app, 270, 300, 300);
        WaitForAnalytics(app, "MenuChangeScreen_From_ModificatorsScreen_To_PlanetSelectionScreen");

        app.Click(DeathsButtonX, DeathsButtonY);
        WaitForAnalytics(app, "DeathsGallery_From_Menu");
        Thread.Sleep(1500);
        app.Click(CloseButtonX, CloseButtonY);
        Thread.Sleep(1500);

        // Aboard the ship the first button goes on with the mission where it is.
        app.Click(PlayButtonX, PlayButtonY);
        WaitForAnalytics(app, "NewMission_Ship_From_PlanetSelection");
        app.WaitForLog(@"(?s)\[Menu\] Scene built.*\[Game\] Scene built", 20);

        app.Close();
        Assert.True(app.WaitForExit(20), "the game did not close");
    }
}
