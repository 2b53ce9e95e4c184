using System.Text.RegularExpressions;
using SkiaSharp;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>The game in its real window, played with real keys and mouse events from the outside.</summary>
[Collection("Window")]
public sealed class PlayWindowTests(XServer x)
{
    /// <summary>A save whose intro has played, so the game scene opens straight on a card.</summary>
    private static void IntroSeen(KeyValueStore store) => store.SetInt("IntroTutorialPlayed", 1);

    /// <summary>The card text and the card with its name, where the game screen differs from card to card.</summary>
    private static SKRectI CardArea(int width, int height)
    {
        var (left, top) = PortraitCanvas.ToWindow((60f, 440f), width, height);
        var (right, bottom) = PortraitCanvas.ToWindow((1020f, 1600f), width, height);
        return new SKRectI((int)left, (int)top, (int)right, (int)bottom);
    }

    private static SKBitmap GrabSettled(DesktopApp app, string name)
    {
        var (_, _, w, h) = app.Geometry();
        return app.GrabSettled(name, CardArea(w, h));
    }

    [WindowFact]
    public void A_first_launch_plays_from_the_start_screen_to_the_first_death_and_a_new_mission()
    {
        using var app = DesktopApp.Start(x, ["--seed", "11"], nullSound: true);
        app.WaitForLog(@"First frame of scene ""Start"" drawn");
        var (sx, sy) = PortraitCanvas.InDefaultWindow(PortraitCanvas.StartButton);
        app.Click(sx, sy);
        app.WaitForLog(@"\[Game\] Scene built");

        // The intro, the tutorial cards, then the answers that end the command soonest.
        var captain = new RecklessCaptain();
        var answered = 0;
        do
        {
            Assert.True(answered++ < 60, $"no captain died after {answered} cards");
            app.AnswerWithKey(captain.Choose(app.Saved()));
        }
        while (app.FinishTurn() == DesktopApp.TurnEnd.NextCard);
        Assert.Equal(1, app.AnalyticsCount("captainDead", "\"captainNumber\":1"));

        // The death report, then the timeline, whose new-mission control (and the back key) works once the
        // last years are told.
        app.CloseDeathReport();
        TimelineControls.WaitUntilUsable(app, "timeline", home: false);
        app.Key("Escape");
        app.WaitUntil(() => app.AnalyticsCount("uiInteraction", "NewMission_From_Death") == 1, "the back key did not start the new mission");
        app.WaitUntil(() => app.Saved("CaptainNumber") == "2", "the second captain was never saved");
        app.AnswerWithKey("Right");
        Assert.Equal(1, app.AnalyticsCount("cardPlayed", "\"captainNumber\":2,"));
        Assert.DoesNotMatch(new Regex(@"\[error\]"), app.Log());
    }

    [WindowFact]
    public void Closing_the_window_mid_drag_and_starting_again_resumes_on_the_same_card()
    {
        using var first = DesktopApp.Start(x, ["--scene", "Game", "--seed", "5"], save: IntroSeen, nullSound: true);
        var opened = first.WaitForCardReady();
        using var opening = GrabSettled(first, "opening");
        first.AnswerBy(() => PressLeanTwice(first, "Left"));
        Assert.Equal(DesktopApp.TurnEnd.NextCard, first.FinishTurn());
        var card = first.WaitForCardReady();
        Assert.NotEqual(opened, card);
        using var shown = GrabSettled(first, "shown");
        var area = CardArea(540, 960);
        Assert.True(Pixels.Differing(opening, shown, area) > 0.05f, "the second card looks like the first: the comparison proves nothing");
        Assert.Equal(card, first.Saved("CurrentCard"));
        var year = first.Saved("TotalTime");

        // The card is held past the choosing distance when the window closes.
        var (cx, cy) = PortraitCanvas.InDefaultWindow(PortraitCanvas.Card);
        first.DragBy(cx, cy, 140, 0, release: false);
        try
        {
            first.Close();
            Assert.True(first.WaitForExit(20), "the game did not close");
        }
        finally
        {
            // The display's one pointer is shared with the tests that follow.
            first.MouseUp();
        }
        Assert.Equal(1, first.AnalyticsCount("cardPlayed"));

        using var second = first.Restart();
        Assert.Equal(card, second.WaitForCardReady());
        using var resumed = GrabSettled(second, "resumed");
        Assert.Equal(card, second.Saved("CurrentCard"));
        Assert.Equal(year, second.Saved("TotalTime"));
        Assert.True(Pixels.Differing(shown, resumed, area) < 0.02f, "the card shown after the restart is not the one left on the table");
    }

    private static void PressLeanTwice(DesktopApp app, string key)
    {
        app.Key(key);
        app.Key(key);
    }

    [WindowFact]
    public void Closing_the_window_while_an_answer_plays_out_keeps_the_last_whole_turn()
    {
        // The departure card's answer opens a story event and an achievement, whose popups hold the turn open.
        using var first = DesktopApp.Start(x, ["--scene", "Game"], save: store =>
        {
            IntroSeen(store);
            store.SetString("CurrentCard", "Tutorial_Departure");
        }, nullSound: true);
        // The command's start is saved before its first card takes input.
        first.WaitForCardReady();
        var history = first.Saved("TimelineHistory");
        Assert.Contains("NEW_CAPTAIN", history, StringComparison.Ordinal);
        first.AnswerBy(() => PressLeanTwice(first, "Right"));
        first.WaitForLog(@"Stack invoking method: UnlockAchievement");
        first.Close();
        Assert.True(first.WaitForExit(20), "the game did not close");
        Assert.Equal(("Tutorial_Departure", history), (first.Saved("CurrentCard"), first.Saved("TimelineHistory")));
        Assert.Contains("Closed in the middle of a turn", first.Log(), StringComparison.Ordinal);

        // Played again, the answer is told once in the history.
        using var second = first.Restart();
        second.AnswerWithKey("Right");
        Assert.Equal(DesktopApp.TurnEnd.NextCard, second.FinishTurn());
        var told = second.Saved("TimelineHistory");
        Assert.Single(Regex.Matches(told, "\"id\":\"Voyage_Begun\""));
        Assert.Single(Regex.Matches(told, "\"id\":\"Ach_Cast_Off\""));
    }

    [WindowFact]
    public void A_resized_window_keeps_the_portrait_game_letterboxed_and_playable()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: IntroSeen, nullSound: true);
        app.WaitForCardReady();
        var resizes = new Dictionary<(int, int), int>();
        foreach (var (w, h) in new[] { (900, 700), (400, 900), (900, 700) })
        {
            app.Resize(w, h);
            resizes[(w, h)] = resizes.GetValueOrDefault((w, h)) + 1;
            app.WaitForLogCount($@"Window size: {w}x{h}\.", resizes[(w, h)]);
            using var shot = GrabSettled(app, $"resized-{w}x{h}-{resizes[(w, h)]}");
            Assert.Equal((w, h), (shot.Width, shot.Height));
            var scale = PortraitCanvas.Scale(w, h);
            var (left, top) = PortraitCanvas.ToWindow((0f, 0f), w, h);
            // Bars are one flat colour; the game between them is drawn.
            if (left >= 8)
            {
                Assert.True(Pixels.Spread(shot, new SKRectI(0, 0, (int)left - 4, h)) < 30, $"{w}x{h}: the bar left of the game is not plain");
                Assert.True(Pixels.Spread(shot, new SKRectI((int)(left + PortraitCanvas.Width * scale) + 4, 0, w, h)) < 30, $"{w}x{h}: the right bar is not plain");
            }
            // A window at least twice as tall as wide fills its bands above and below with the tall-screen layout.
            var tall = Math.Max(w, h) / Math.Min(w, h) >= 2;
            if (top >= 8 && !tall)
                Assert.True(Pixels.Spread(shot, new SKRectI(0, 0, w, (int)top - 4)) < 30, $"{w}x{h}: the bar above the game is not plain");
            Assert.True(Pixels.Spread(shot, CardArea(w, h)) > 200, $"{w}x{h}: the game is not drawn");
        }

        // A drag on the card where it now sits answers it; the card took input before the resizes.
        const int wide = 900, low = 700;
        var (cx, cy) = PortraitCanvas.ToWindow(PortraitCanvas.Card, wide, low);
        app.AnswerBy(() => app.DragBy(cx, cy, (int)(PortraitCanvas.Width * PortraitCanvas.Scale(wide, low) * 0.3f), 0));
    }

    [WindowFact]
    public void F11_and_alt_enter_switch_to_full_screen_and_back()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: IntroSeen, nullSound: true);
        app.WaitForCardReady();
        var windowed = app.Geometry();
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        var display = x.Run("xdotool", "getdisplaygeometry").Split(' ');
        var (dw, dh) = (int.Parse(display[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(display[1], System.Globalization.CultureInfo.InvariantCulture));

        var switches = 0;
        foreach (var key in new[] { "F11", "alt+Return" })
        {
            app.Key(key);
            app.WaitForLogCount($@"Full screen: {dw}x{dh}\.", switches / 2 + 1);
            switches++;
            var geometry = WaitForGeometry(app, g => g.Width == dw && g.Height == dh);
            Assert.Equal((0, 0), (geometry.X, geometry.Y));
            using var full = GrabSettled(app, "full-" + switches);
            Assert.True(Pixels.Spread(full, CardArea(dw, dh)) > 200, $"{key}: nothing is drawn in full screen");

            app.Key(key);
            app.WaitForLogCount(@"Windowed: 540x960\.", switches / 2 + 1);
            switches++;
            var back = WaitForGeometry(app, g => g.Width == 540 && g.Height == 960);
            Assert.Equal((windowed.X, windowed.Y), (back.X, back.Y));
        }
        // Alt+Enter is not the Enter that commits an answer, and the game still plays.
        Assert.Equal(0, app.AnalyticsCount("cardPlayed"));
        app.AnswerBy(() => PressLeanTwice(app, "Right"));
    }

    private static (int X, int Y, int Width, int Height) WaitForGeometry(DesktopApp app, Func<(int X, int Y, int Width, int Height), bool> done)
    {
        var geometry = app.Geometry();
        app.WaitUntil(() => done(geometry = app.Geometry()), "the window kept its geometry", 10);
        return geometry;
    }

    [WindowFact]
    public void Escape_shows_the_exit_confirmation_and_a_second_escape_closes_it()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: IntroSeen, nullSound: true);
        app.WaitForCardReady();
        using var before = GrabSettled(app, "before");
        var area = CardArea(540, 960);

        app.Key("Escape");
        using var asking = app.GrabWhen("asking", shot => Pixels.Differing(before, shot, area) > 0.3f, "the exit confirmation over the game");

        app.Key("Escape");
        using var after = app.GrabWhen("after", shot => Pixels.Differing(before, shot, area) < 0.02f, "the game again, the exit confirmation closed");
        Assert.False(app.HasExited);
        // The confirmation is off the popup stack once it has faded out; then the card takes the keys again.
        using var settled = GrabSettled(app, "settled");
        app.AnswerBy(() => PressLeanTwice(app, "Right"));
    }
}
