/*
 * Brings a game into an unfinished turn, destroys its window through xdotool and checks how the
 * process ends. The exit code and log must show an orderly end, and the save must still hold the
 * card and history from before the answer.
 */
namespace Starhelm.EndToEnd;

/// <summary>The window taken away by the X server rather than closed by the player.</summary>
[Collection("Window")]
public sealed class WindowDestroyedTests(XServer x)
{
    [WindowFact]
    public void A_window_destroyed_mid_turn_ends_the_game_cleanly_with_the_last_whole_turn_saved()
    {
        // The departure card's answer opens popups that hold the turn open.
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: store =>
        {
            store.SetInt("IntroTutorialPlayed", 1);
            store.SetString("CurrentCard", "Tutorial_Departure");
        }, nullSound: true);
        app.WaitForCardReady();
        // The baseline for the last assertion, read before the answer can change anything.
        var history = app.Saved("TimelineHistory");
        app.AnswerBy(() =>
        {
            app.Key("Right");
            app.Key("Right");
        });
        // Shows that the answer is being carried out, so the window goes while the turn is still
        // open rather than at an idle table.
        app.WaitForLog(@"Stack invoking method: UnlockAchievement");

        // xdotool's windowclose destroys the window outright; it does not ask the program to
        // close.
        x.Run("xdotool", "windowclose", app.WindowId());
        Assert.True(app.WaitForExit(20), "the game did not end when its window was destroyed");
        Assert.Equal(0, app.ExitCode);
        var log = app.Log();
        Assert.Contains("The window was destroyed from outside", log, StringComparison.Ordinal);
        Assert.Contains("Closed in the middle of a turn", log, StringComparison.Ordinal);
        Assert.Contains("Window closed.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        // The answered card is still the current one and the history has not grown: nothing of the
        // half-finished turn was stored.
        Assert.Equal(("Tutorial_Departure", history), (app.Saved("CurrentCard"), app.Saved("TimelineHistory")));
    }
}
