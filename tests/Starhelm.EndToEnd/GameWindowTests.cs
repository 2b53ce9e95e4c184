using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

[Collection("Window")]
public sealed class GameWindowTests(XServer x)
{
    [WindowFact]
    public void From_a_fresh_start_the_first_cards_dragged_right_advance_the_saved_card_before_any_year_passes()
    {
        using var app = DesktopApp.Start(x, [], nullSound: true);
        app.WaitForLog(@"Window ready");
        app.WindowId();
        Thread.Sleep(1500);
        var (startX, startY) = PortraitCanvas.ToWindow(PortraitCanvas.StartButton, 540, 960);
        app.Click(startX, startY);
        app.WaitForLog(@"Scene ""Game"" loaded|\[Game\] Scene built");

        // The intro plays and the first card types its text; a drag before the card takes input does nothing,
        // so the drag is tried again until the answer is recorded. The ship has not left yet, so no year passes.
        for (var played = 1; played <= 2; played++)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (app.AnalyticsCount("cardPlayed") < played)
            {
                Assert.True(DateTime.UtcNow < until, $"card {played} was never answered. Log:\n{app.Log()}");
                Thread.Sleep(1000);
                var (cardX, cardY) = PortraitCanvas.ToWindow(PortraitCanvas.Card, 540, 960);
                app.DragBy(cardX, cardY, 170, 0);
                var settle = DateTime.UtcNow.AddSeconds(2.5);
                while (app.AnalyticsCount("cardPlayed") < played && DateTime.UtcNow < settle)
                    Thread.Sleep(100);
            }
        }
        Thread.Sleep(1500);
        app.Close();
        Assert.True(app.WaitForExit(20), "the game did not close");
        using var store = KeyValueStore.OpenFile(Path.Combine(app.DataDir, "starhelm.db"));
        Assert.Equal("Tutorial_Crew", store.GetString("CurrentCard"));
        Assert.Equal(3018, store.GetInt("TotalTime"));
        Assert.Equal(0, store.GetInt("CaptainCommandTime"));
        Assert.Equal(1, store.GetInt("IntroTutorialPlayed"));
    }
}
