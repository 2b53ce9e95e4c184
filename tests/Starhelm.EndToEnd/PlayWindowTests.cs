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

    /// <summary>A screenshot once the card area has stopped changing (card flipped in, text typed).</summary>
    private static SKBitmap GrabSettled(DesktopApp app, string name)
    {
        var (_, _, w, h) = app.Geometry();
        var area = CardArea(w, h);
        var previous = app.Grab(name + "-0");
        for (var i = 1; i < 40; i++)
        {
            Thread.Sleep(400);
            var next = app.Grab($"{name}-{i}");
            var changed = Pixels.Differing(previous, next, area);
            previous.Dispose();
            previous = next;
            if (changed < 0.002f)
                return next;
        }
        throw new TimeoutException($"The game screen never settled for {name}.");
    }

    /// <summary>
    /// Answers the card on the table with a lean key pressed until the answer is recorded (the first press
    /// leans, the next one commits; presses while the card is still coming in do nothing).
    /// </summary>
    private static void AnswerWithKey(DesktopApp app, string key, int seconds = 20)
    {
        var played = app.AnalyticsCount("cardPlayed");
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (app.AnalyticsCount("cardPlayed") == played)
        {
            Assert.True(DateTime.UtcNow < until, $"the card was never answered with {key}. Log:\n{app.Log()}");
            app.Key(key);
            Thread.Sleep(250);
        }
    }

    /// <summary>The game saved the next card after an answer; popups in between (information, unlocks) are closed with the back key.</summary>
    private static void WaitForNextCard(DesktopApp app, string answered)
    {
        for (var escapes = 0; escapes < 8; escapes++)
        {
            var until = DateTime.UtcNow.AddSeconds(2.5);
            while (DateTime.UtcNow < until)
            {
                if (app.Saved("CurrentCard") != answered || app.AnalyticsCount("captainDead") > 0)
                    return;
                Thread.Sleep(100);
            }
            app.Key("Escape");
        }
        throw new TimeoutException($"No card came after {answered}. Log:\n{app.Log()}");
    }

    [WindowFact]
    public void A_first_launch_plays_from_the_start_screen_to_the_first_death_and_a_new_mission()
    {
        using var app = DesktopApp.Start(x, ["--seed", "11"], nullSound: true);
        app.WaitForLog(@"Window ready");
        app.WindowId();
        var started = DateTime.UtcNow.AddSeconds(20);
        while (!app.Log().Contains("Scene \"Game\" loaded", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < started, $"the start button never took the click. Log:\n{app.Log()}");
            var (sx, sy) = PortraitCanvas.ToWindow(PortraitCanvas.StartButton, 540, 960);
            app.Click(sx, sy);
            Thread.Sleep(1000);
        }

        // The intro, the tutorial cards, then the answers that end the command soonest.
        var captain = new RecklessCaptain();
        var deadline = DateTime.UtcNow.AddSeconds(150);
        while (app.AnalyticsCount("captainDead") == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, $"no captain died after {app.AnalyticsCount("cardPlayed")} cards. Log:\n{app.Log()}");
            var save = app.Saved();
            AnswerWithKey(app, captain.Choose(save), seconds: 40);
            WaitForNextCard(app, save.GetValueOrDefault("CurrentCard", ""));
        }
        Assert.Equal(1, app.AnalyticsCount("captainDead", "\"captainNumber\":1"));
        // The death report shows a moment after the death is recorded; a back key before it would ask to leave.
        Thread.Sleep(1500);

        // The death report, then the timeline, whose new-mission control appears once the last years are told.
        var newMission = DateTime.UtcNow.AddSeconds(40);
        while (app.AnalyticsCount("uiInteraction", "NewMission_From_Death") == 0)
        {
            Assert.True(DateTime.UtcNow < newMission, $"the new mission never started. Log:\n{app.Log()}");
            app.Key("Escape");
            Thread.Sleep(1000);
        }
        var born = DateTime.UtcNow.AddSeconds(10);
        while (app.Saved("CaptainNumber") != "2")
        {
            Assert.True(DateTime.UtcNow < born, "the second captain was never saved");
            Thread.Sleep(100);
        }
        AnswerWithKey(app, "Right");
        Assert.Equal(1, app.AnalyticsCount("cardPlayed", "\"captainNumber\":2,"));
        Assert.DoesNotMatch(new Regex(@"\[error\]"), app.Log());
    }

    [WindowFact]
    public void Closing_the_window_mid_drag_and_starting_again_resumes_on_the_same_card()
    {
        using var first = DesktopApp.Start(x, ["--scene", "Game", "--seed", "5"], save: IntroSeen, nullSound: true);
        first.WaitForLog(@"Window ready");
        using var opening = GrabSettled(first, "opening");
        var opened = first.Saved("CurrentCard");
        AnswerWithKey(first, "Left");
        WaitForNextCard(first, opened);
        using var shown = GrabSettled(first, "shown");
        var area = CardArea(540, 960);
        Assert.True(Pixels.Differing(opening, shown, area) > 0.05f, "the second card looks like the first: the comparison proves nothing");
        var card = first.Saved("CurrentCard");
        var year = first.Saved("TotalTime");

        // The card is held past the choosing distance when the window closes.
        var (cx, cy) = PortraitCanvas.ToWindow(PortraitCanvas.Card, 540, 960);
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
        second.WaitForLog(@"\[Game\] Scene built");
        using var resumed = GrabSettled(second, "resumed");
        Assert.Equal(card, second.Saved("CurrentCard"));
        Assert.Equal(year, second.Saved("TotalTime"));
        Assert.True(Pixels.Differing(shown, resumed, area) < 0.02f, "the card shown after the restart is not the one left on the table");
    }

    [WindowFact]
    public void Closing_the_window_while_an_answer_plays_out_keeps_the_last_whole_turn()
    {
        // The departure card's answer opens a story event and an achievement, whose popup holds the turn open.
        using var first = DesktopApp.Start(x, ["--scene", "Game"], save: store =>
        {
            IntroSeen(store);
            store.SetString("CurrentCard", "Tutorial_Departure");
        }, nullSound: true);
        first.WaitForLog(@"Window ready");
        var history = first.Saved("TimelineHistory");
        AnswerWithKey(first, "Right");
        Thread.Sleep(1500);
        first.Close();
        Assert.True(first.WaitForExit(20), "the game did not close");
        Assert.Equal(("Tutorial_Departure", history), (first.Saved("CurrentCard"), first.Saved("TimelineHistory")));
        Assert.Contains("Closed in the middle of a turn", first.Log(), StringComparison.Ordinal);

        // Played again, the answer is told once in the history.
        using var second = first.Restart();
        second.WaitForLog(@"\[Game\] Scene built");
        AnswerWithKey(second, "Right");
        WaitForNextCard(second, "Tutorial_Departure");
        var told = second.Saved("TimelineHistory");
        Assert.Single(Regex.Matches(told, "\"id\":\"Voyage_Begun\""));
        Assert.Single(Regex.Matches(told, "\"id\":\"Ach_Cast_Off\""));
    }

    [WindowFact]
    public void A_resized_window_keeps_the_portrait_game_letterboxed_and_playable()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: IntroSeen, nullSound: true);
        app.WaitForLog(@"Window ready");
        app.WindowId();
        foreach (var (w, h) in new[] { (900, 700), (400, 900) })
        {
            Tools.Run("xdotool", ["windowsize", app.WindowId(), $"{w}", $"{h}"], new Dictionary<string, string> { ["DISPLAY"] = x.Display });
            app.WaitForLog($@"Window size: {w}x{h}\.");
            using var shot = GrabSettled(app, $"resized-{w}x{h}");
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

        // A drag on the card where it now sits answers it.
        const int wide = 900, low = 700;
        Tools.Run("xdotool", ["windowsize", app.WindowId(), $"{wide}", $"{low}"], new Dictionary<string, string> { ["DISPLAY"] = x.Display });
        app.WaitForLogLines($@"Window size: {wide}x{low}\.", 2);
        using var _ = GrabSettled(app, "replay");
        var (cx, cy) = PortraitCanvas.ToWindow(PortraitCanvas.Card, wide, low);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (app.AnalyticsCount("cardPlayed") == 0)
        {
            Assert.True(DateTime.UtcNow < until, $"a drag on the resized window never answered the card. Log:\n{app.Log()}");
            app.DragBy(cx, cy, (int)(PortraitCanvas.Width * PortraitCanvas.Scale(wide, low) * 0.3f), 0);
            Thread.Sleep(1500);
        }
    }

    [WindowFact]
    public void F11_and_alt_enter_switch_to_full_screen_and_back()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: IntroSeen, nullSound: true);
        app.WaitForLog(@"Window ready");
        var windowed = app.Geometry();
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        var display = Tools.Run("xdotool", ["getdisplaygeometry"], new Dictionary<string, string> { ["DISPLAY"] = x.Display }).Output.Split(' ');
        var (dw, dh) = (int.Parse(display[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(display[1], System.Globalization.CultureInfo.InvariantCulture));

        var switches = 0;
        foreach (var key in new[] { "F11", "alt+Return" })
        {
            app.Key(key);
            app.WaitForLogLines($@"Full screen: {dw}x{dh}\.", switches / 2 + 1);
            switches++;
            var geometry = Wait(app, g => g.Width == dw && g.Height == dh);
            Assert.Equal((0, 0), (geometry.X, geometry.Y));
            using var full = GrabSettled(app, "full-" + switches);
            Assert.True(Pixels.Spread(full, CardArea(dw, dh)) > 200, $"{key}: nothing is drawn in full screen");

            app.Key(key);
            app.WaitForLogLines(@"Windowed: 540x960\.", switches / 2 + 1);
            switches++;
            var back = Wait(app, g => g.Width == 540 && g.Height == 960);
            Assert.Equal((windowed.X, windowed.Y), (back.X, back.Y));
        }
        // Alt+Enter is not the Enter that commits an answer, and the game still plays.
        Assert.Equal(0, app.AnalyticsCount("cardPlayed"));
        AnswerWithKey(app, "Right");
    }

    private static (int X, int Y, int Width, int Height) Wait(DesktopApp app, Func<(int X, int Y, int Width, int Height), bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var g = app.Geometry();
            if (done(g))
                return g;
            Assert.True(DateTime.UtcNow < until, $"the window stays at {g}");
            Thread.Sleep(100);
        }
    }

    [WindowFact]
    public void Escape_shows_the_exit_confirmation_and_a_second_escape_closes_it()
    {
        using var app = DesktopApp.Start(x, ["--scene", "Game"], save: IntroSeen, nullSound: true);
        app.WaitForLog(@"Window ready");
        using var before = GrabSettled(app, "before");
        var area = CardArea(540, 960);

        app.Key("Escape");
        using var asking = GrabSettled(app, "asking");
        Assert.True(Pixels.Differing(before, asking, area) > 0.3f, "Escape showed nothing over the game");

        app.Key("Escape");
        using var after = GrabSettled(app, "after");
        Assert.True(Pixels.Differing(before, after, area) < 0.02f, "the second Escape did not close the exit confirmation");
        Assert.False(app.HasExited);
        AnswerWithKey(app, "Right");
    }
}
