using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>
/// A whole session in the real window with the keyboard alone, from the start screen through the tutorial, a
/// first death, the timeline, the menu, a gallery and the settings back to the game. At each stop the focused
/// control is followed by the game's focus line and the screenshot must show the ring around it.
/// </summary>
[Collection("Window")]
public sealed partial class KeyboardSessionWindowTests(XServer x)
{
    [GeneratedRegex(@"Focus on (\S+) at (-?\d+),(-?\d+) size (\d+),(\d+)\.")]
    private static partial Regex FocusLine();

    /// <summary>Where the focus is now: the control's path and its rect on the canvas (from the top left).</summary>
    private static (string Path, SKRect Rect)? Focus(DesktopApp app)
    {
        var lines = FocusLine().Matches(app.Log());
        if (lines.Count == 0)
            return null;
        var g = lines[^1].Groups;
        float At(int i) => float.Parse(g[i].Value, CultureInfo.InvariantCulture);
        return (g[1].Value, SKRect.Create(At(2), At(3), At(4), At(5)));
    }

    /// <summary>
    /// Presses <paramref name="key"/> until the focus is on a control whose path ends with <paramref name="name"/>.
    /// A press while the screen is still fading in moves nothing; it is pressed again.
    /// </summary>
    private static SKRect FocusWith(DesktopApp app, string key, string name, int presses = 24)
    {
        for (var i = 0; i < presses; i++)
        {
            var before = FocusLine().Matches(app.Log()).Count;
            app.Key(key);
            var moved = app.Within(() => FocusLine().Matches(app.Log()).Count > before, 2);
            if (moved && Focus(app) is { } focus && focus.Path.Contains("/" + name, StringComparison.Ordinal))
                return focus.Rect;
        }
        throw new Xunit.Sdk.XunitException($"{key} never brought the focus to {name}; last: {Focus(app)?.Path ?? "none"}");
    }

    // The ring's warm light (255, 217, 107), blended a little at the window's scale.
    private static bool Ring(SKColor c) => c.Red > 225 && c.Green is > 180 and < 240 && c.Blue is > 60 and < 150;

    /// <summary>A screenshot that shows the ring along the upper edge of the focused control's rect.</summary>
    private static void AssertRingAround(DesktopApp app, string name, SKRect control)
    {
        // The ring stands 4 units off the rect and is 6 wide: its middle runs 7 units above the rect's top.
        var (left, top) = PortraitCanvas.InDefaultWindow((control.Left + 8f, control.Top - 8f));
        var (right, bottom) = PortraitCanvas.InDefaultWindow((control.Right - 8f, control.Top - 6f));
        var band = new SKRectI((int)left, (int)MathF.Floor(top), (int)right, (int)MathF.Ceiling(bottom));
        app.WaitToSee(name, shot => Pixels.Share(shot, band, Ring) > 0.5f, $"the focus ring of {name} in {band}", 10);
        Keep(app, name);
    }

    /// <summary>Copies the screenshots of a stop to the folder STARHELM_E2E_SHOTS names, when set, to be looked at.</summary>
    private static void Keep(DesktopApp app, string name)
    {
        if (Environment.GetEnvironmentVariable("STARHELM_E2E_SHOTS") is not { Length: > 0 } folder)
            return;
        Directory.CreateDirectory(folder);
        foreach (var shot in Directory.EnumerateFiles(app.DataDir, name + "*.png"))
            File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
    }

    [WindowFact]
    public void A_whole_session_is_played_with_the_keyboard_alone_and_the_ring_shows_where_the_focus_is()
    {
        using var app = DesktopApp.Start(x, [], nullSound: true);
        var captain = new RecklessCaptain();
        app.WaitForLog(@"First frame of scene ""Start"" drawn");

        // Start screen: Tab rings the start control, Enter presses it.
        AssertRingAround(app, "start-focus", FocusWith(app, "Tab", "StartButton"));
        app.Key("Return");
        app.WaitForLog(@"\[Game\] Scene built");

        // The tutorial card (its hand names the arrow keys), answered with the lean keys; then cards until the first captain dies.
        app.WaitForCardReady();
        app.WaitForLog(@"Tutorial hint shown for the keyboard\.");
        using (app.Grab("tutorial-keys-hint"))
        {
            Keep(app, "tutorial-keys-hint");
        }
        app.AnswerBy(() =>
        {
            app.Key("Right");
            app.Key("Right");
        });
        var turns = 1;
        while (app.FinishTurn() == DesktopApp.TurnEnd.NextCard)
        {
            Assert.True(++turns < 40, "no death after many answers");
            app.AnswerWithKey(captain.Choose(app.Saved()));
        }
        app.CloseDeathReport();

        // The timeline: Tab rings the control that takes command, Enter takes it; the menu control on the table leads on.
        TimelineControls.WaitUntilUsable(app, "timeline", home: false);
        AssertRingAround(app, "timeline-focus", FocusWith(app, "Tab", "NewMissionButton"));
        app.Key("Return");
        app.WaitForCardReady();
        AssertRingAround(app, "table-focus", FocusWith(app, "Tab", "MenuButton"));
        app.Key("Return");
        app.WaitForLog(@"\[Menu\] Scene built");

        // The menu: a gallery opened from its button, walked with the arrows, an element opened and closed again.
        PlanetSelection.WaitForButton(app, "menu");
        FocusWith(app, "Tab", "DeathsGalleryButton");
        app.Key("Return");
        AssertRingAround(app, "gallery-focus", FocusWith(app, "Tab", "Element_", presses: 40));
        // Below the first captain's death the cells are locked: the arrow goes on to the close control, and Enter closes.
        FocusWith(app, "Down", "CloseButton", presses: 1);
        app.Key("Return");
        PlanetSelection.WaitForButton(app, "menu-again");

        // The settings: the music switch rung and flipped with Enter, then closed with Escape.
        FocusWith(app, "Tab", "PlanetSelectionScreen/SettingsButton");
        app.Key("Return");
        AssertRingAround(app, "settings-focus", FocusWith(app, "Tab", "MusicSwitch"));
        app.Key("Return");
        app.WaitUntil(() => app.AnalyticsCount("options", "DISABLE") == 1, "Enter on the music switch did not turn the music off");
        app.Key("Escape");

        // Back to the game through the planet's control.
        PlanetSelection.WaitForButton(app, "menu-last");
        FocusWith(app, "Tab", "PlayButton");
        app.Key("Return");
        app.WaitForLogCount(@"\[Game\] Scene built", 2, 30);
        app.WaitForCardReady();
        Assert.Equal("2", app.Saved("CaptainNumber"));
    }
}
