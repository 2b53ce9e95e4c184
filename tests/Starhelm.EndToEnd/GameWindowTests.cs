using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

[Collection("Window")]
public sealed class GameWindowTests(XServer x)
{
    [WindowFact]
    public void From_a_fresh_start_the_first_cards_dragged_right_advance_the_saved_card_before_any_year_passes()
    {
        using var app = DesktopApp.Start(x, [], nullSound: true);
        app.WaitForLog(@"First frame of scene ""Start"" drawn");
        var (startX, startY) = PortraitCanvas.InDefaultWindow(PortraitCanvas.StartButton);
        app.Click(startX, startY);
        app.WaitForLog("Start control pressed");

        // The intro plays and each card types its text before it takes a drag; the ship has not left yet, so
        // no year passes.
        var (cardX, cardY) = PortraitCanvas.InDefaultWindow(PortraitCanvas.Card);
        for (var played = 1; played <= 2; played++)
            app.AnswerWithDrag(cardX, cardY, 170);
        // The third card on the table has been saved before it takes input.
        Assert.Equal("Tutorial_Crew", app.WaitForCardReady());
        app.Close();
        Assert.True(app.WaitForExit(20), "the game did not close");
        using var store = KeyValueStore.OpenFile(Path.Combine(app.DataDir, "starhelm.db"));
        Assert.Equal("Tutorial_Crew", store.GetString("CurrentCard"));
        Assert.Equal(3018, store.GetInt("TotalTime"));
        Assert.Equal(0, store.GetInt("CaptainCommandTime"));
        Assert.Equal(1, store.GetInt("IntroTutorialPlayed"));
    }
}
