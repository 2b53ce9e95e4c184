using System.Globalization;
using System.Text.RegularExpressions;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>Inputs shorter than a frame, sent to the real window as a quick hand sends them.</summary>
[Collection("Window")]
public sealed class InputWindowTests(XServer x)
{
    private static void IntroSeen(KeyValueStore store) => store.SetInt("IntroTutorialPlayed", 1);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void A_quick_click_starts_the_game_on_a_start_control_that_came_under_the_still_pointer()
    {
        using var app = DesktopApp.Start(x, ["--window", "540x960"], nullSound: true);
        app.WaitForLog(@"First frame of scene ""Start"" drawn");
        // The window moves so that its start control lies under the pointer, which never moves: the window
        // hears of no pointer motion at all.
        var pointer = x.Run("xdotool", "getmouselocation", "--shell");
        int Value(string name) => int.Parse(Regex.Match(pointer, $"^{name}=(-?\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        var (sx, sy) = PortraitCanvas.InDefaultWindow(PortraitCanvas.StartButton);
        var (left, top) = (Value("X") - (int)sx, Value("Y") - (int)sy);
        x.Run("xdotool", "windowmove", "--sync", "--", app.WindowId(), Text(left), Text(top));
        var geometry = app.Geometry();
        Assert.True((geometry.X, geometry.Y) == (left, top), $"the window is at {geometry.X},{geometry.Y}, not {left},{top}");

        // Press and release back to back, quicker than a frame.
        x.Run("xdotool", "click", "1");
        app.WaitForLog("Start control pressed");
        app.WaitForLog(@"\[Game\] Scene built");
        Assert.Contains($"Input seen: pointer down ({(int)sx}, {(int)sy}).", app.Log(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void Two_clicks_sent_back_to_back_are_two_clicks()
    {
        using var app = DesktopApp.Start(x, ["--scene", "ui-kit", "--window", "540x960"], nullSound: true);
        var layout = app.WaitForLog(GalleryWindowTests.LayoutLine);
        var button = DesktopApp.Point(layout.Groups[1].Value);
        app.MouseTo(button.X, button.Y);
        x.Run("xdotool", "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1");
        app.WaitForLog(@"Gallery: button clicked 2 ");
        Assert.Equal(2, app.LogCount(@"Input seen: pointer up"));
    }

    [WindowFact]
    public void A_quick_alt_enter_toggles_full_screen_without_answering_the_leaning_card()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game", "--window", "540x960"], save: IntroSeen, nullSound: true);
        app.WaitForCardReady();
        // The card leans to its right answer, which an Enter would commit.
        app.Key("Right");
        app.Xdotool("windowfocus", "--sync", app.WindowId());
        app.Xdotool("key", "alt+Return");
        app.WaitForLog(@"Full screen: \d+x\d+\.");
        app.Xdotool("key", "alt+Return");
        app.WaitForLog(@"Windowed: 540x960\.");
        Assert.Equal(2, app.LogCount(@"Input seen: key Enter down \(Alt\+Enter, full screen\)"));

        // Leaned to the left and committed there, the card's first answer is the left one.
        app.AnswerBy(() =>
        {
            app.Key("Left");
            app.Key("Left");
        });
        Assert.Equal(1, app.AnalyticsCount("cardPlayed"));
        Assert.Equal(1, app.AnalyticsCount("cardPlayed", "\"cardSide\":\"LEFT\""));
    }
}
