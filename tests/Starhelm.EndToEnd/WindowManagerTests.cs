/*
 * Drives the game on a screen that has a window manager and compares three views of it: the game's
 * log, the window's geometry and properties on the X server, and pictures of the whole screen.
 * Tests first wait for the opening frame and then call Settled, because until the window is framed
 * and placed its geometry is no baseline. Log waits show that the game has noticed a change;
 * geometry waits show that the window manager has carried it out. Restarts and the frame file
 * serve the tests of remembering and minimising.
 */
using System.Globalization;
using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>The window as a window manager sees it on a laptop's screen: where it opens, its name, full screen, what it remembers, minimised.</summary>
[Collection("Window")]
public sealed class WindowManagerTests(ManagedScreen screen) : IClassFixture<ManagedScreen>
{
    /// <summary>
    /// The state the window manager sets on a full-screen window. It tells true full screen from a
    /// window merely sized to the screen.
    /// </summary>
    private const string FullScreenState = "_NET_WM_STATE_FULLSCREEN";
    /// <summary>
    /// The channels add up to 32, well above the limit of 6 under which the full-screen test takes
    /// a pixel for the black desktop.
    /// </summary>
    private static readonly SKColor Bars = new(8, 10, 14);

    private XServer X => screen.Server;

    [ManagedWindowFact]
    public void The_first_window_fits_the_whole_laptop_screen_in_portrait_and_says_it_is_Starhelm()
    {
        using var app = DesktopApp.Start(X, [], chosenWindow: true, nullSound: true);
        app.WaitForLog(@"First frame of scene ""Start"" drawn");
        var window = Settled(app);
        var (left, right, top, bottom) = FrameExtents(app);
        // Geometry covers the client area only, so the frame's extents are added on each side to
        // keep the title bar and borders on the screen too.
        Assert.True(window.X - left >= 0 && window.Y - top >= 0, $"the frame's top left corner is off the screen: {window}");
        Assert.True(window.X + window.Width + right <= ManagedScreen.Width && window.Y + window.Height + bottom <= ManagedScreen.Height,
            $"the window runs off the screen: {window}");
        // The 9:16 shape is checked by cross-multiplying, which needs no rounding: 405×720 gives
        // 6480 on both sides.
        Assert.Equal(window.Width * 16, window.Height * 9);
        Assert.InRange(window.Height, 600, ManagedScreen.Height - top - bottom);

        // The window class property holds two strings, the instance name and the class name.
        Assert.Equal(["Starhelm", "Starhelm"], WindowProperties.Class(X.Display, app.WindowId()));
        Assert.Contains(WindowProperties.IconSizes(X.Display, app.WindowId()), size => size.Width >= 32 && size.Height >= 32);

        // What the player sees: the start control inside the screen, drawn.
        using var shot = GrabScreen(app, "first-window");
        // ToWindow gives a place inside the window; the window's own position is added below
        // because the picture is of the whole screen.
        var (sx, sy) = PortraitCanvas.ToWindow(PortraitCanvas.StartButton, window.Width, window.Height);
        var button = Around(window.X + sx, window.Y + sy, 40, 12);
        Assert.True(Pixels.Share(shot, button, Pixels.Teal) > 0.3f, "the start control does not show on the screen");
    }

    [ManagedWindowFact]
    public void F11_gives_the_window_managers_full_screen_over_the_whole_screen_and_five_round_trips_leave_the_window_where_it_was()
    {
        using var app = DesktopApp.Start(X, [], chosenWindow: true, nullSound: true);
        app.WaitForLog(@"First frame of scene ""Start"" drawn");
        var windowed = Settled(app);
        for (var trip = 1; trip <= 5; trip++)
        {
            app.Key("F11");
            // Lines of earlier trips stay in the log, so the wait is for the trip's own count; a
            // plain wait would be met by the first trip's line.
            app.WaitForLogCount($@"Full screen: {ManagedScreen.Width}x{ManagedScreen.Height}\.", trip);
            app.WaitUntil(() => app.Geometry() == (0, 0, ManagedScreen.Width, ManagedScreen.Height), "the window covering the screen", 10);
            Assert.Contains(FullScreenState, WindowProperties.State(X.Display, app.WindowId()));
            if (trip == 1)
            {
                // Every edge of the screen is the game's, none of the (black) desktop behind it: the bars beside the
                // canvas at the sides, the canvas itself at the top and bottom.
                using var full = GrabScreen(app, "full-screen");
                // Strips two pixels wide along the left and right edges; a window even a little
                // too narrow or shifted would let the desktop show in one of them.
                foreach (var side in new[] { new SKRectI(0, 0, 2, ManagedScreen.Height), new SKRectI(ManagedScreen.Width - 2, 0, ManagedScreen.Width, ManagedScreen.Height) })
                    Assert.True(Pixels.Share(full, side, c => Near(c, Bars)) > 0.99f, $"the screen's side {side} is not the game's bar");
                // Not one pixel of the top and bottom strips may be nearly black.
                foreach (var edge in new[] { new SKRectI(0, 0, ManagedScreen.Width, 2), new SKRectI(0, ManagedScreen.Height - 2, ManagedScreen.Width, ManagedScreen.Height) })
                    Assert.Equal(0f, Pixels.Share(full, edge, c => c.Red + c.Green + c.Blue < 6));
                // The window starts at 0,0 here, so no offset is added.
                var (sx, sy) = PortraitCanvas.ToWindow(PortraitCanvas.StartButton, ManagedScreen.Width, ManagedScreen.Height);
                Assert.True(Pixels.Share(full, Around(sx, sy, 40, 12), Pixels.Teal) > 0.3f, "the start control is not drawn in full screen");
            }

            app.Key("F11");
            app.WaitForLogCount($@"Windowed: {windowed.Width}x{windowed.Height}\.", trip);
            // The whole tuple must match, so a window that drifts by the frame's size on a round
            // trip fails here.
            app.WaitUntil(() => app.Geometry() == windowed, $"the window back at {windowed} after round trip {trip} (it is at {app.Geometry()})", 10);
            Assert.DoesNotContain(FullScreenState, WindowProperties.State(X.Display, app.WindowId()));
        }
        using var back = GrabScreen(app, "windowed-again");
    }

    [ManagedWindowFact]
    public void A_full_screen_the_window_manager_makes_is_followed_and_F11_leaves_it()
    {
        using var app = DesktopApp.Start(X, [], chosenWindow: true, nullSound: true);
        app.WaitForLog(@"First frame of scene ""Start"" drawn");
        var windowed = Settled(app);
        // The request goes to the window manager and not through the game's key, so the game has
        // to follow the change. Otherwise F11 would try to enter full screen instead of leaving
        // it.
        WindowProperties.RequestFullScreen(X.Display, app.WindowId(), on: true);
        app.WaitForLog($@"Full screen: {ManagedScreen.Width}x{ManagedScreen.Height}\.");
        app.Key("F11");
        app.WaitForLog($@"Windowed: {windowed.Width}x{windowed.Height}\.");
        app.WaitUntil(() => app.Geometry() == windowed, "the window back where it was", 10);
        Assert.DoesNotContain(FullScreenState, WindowProperties.State(X.Display, app.WindowId()));
    }

    [ManagedWindowFact]
    public void The_window_opens_again_where_and_as_large_as_it_was_left_and_in_full_screen_when_it_was_left_so()
    {
        var (width, height) = (405, 720);
        // Not a using variable, because app is reassigned at each restart; the finally disposes
        // whichever game it holds last.
        var app = DesktopApp.Start(X, [], chosenWindow: true, nullSound: true);
        try
        {
            app.WaitForLog(@"First frame of scene ""Start"" drawn");
            // Waited for so that the game's own placing of the window cannot undo the move below.
            Settled(app);
            X.Run("xdotool", "windowsize", "--sync", app.WindowId(), Text(width), Text(height));
            X.Run("xdotool", "windowmove", "--sync", app.WindowId(), "120", "20");
            // The game must have taken in the new size before it is closed, since the next start
            // is expected to bring it back.
            app.WaitForLog($@"Window size: {width}x{height}\.");
            // Moved and sized by the tools above, which wait until the window manager has done it.
            var left = app.Geometry();
            // Only the size is compared with the numbers asked for; the position is taken as it
            // was read, and later starts are compared with that.
            Assert.Equal((width, height), (left.Width, left.Height));
            app.Close();
            Assert.True(app.WaitForExit(20), "the game did not close");

            // Restart is called on the old game before it is disposed, and app changes only after
            // that, so if Restart throws the finally still has the old one to dispose.
            var again = app.Restart();
            app.Dispose();
            app = again;
            app.WaitForLog($@"First window: {width}x{height} .*where it was left");
            app.WaitForLog(@"First frame of scene ""Start"" drawn");
            // Exact equality also shows that the frame's extents are not added again at each
            // start.
            Assert.Equal(left, Settled(app));
            using (GrabScreen(app, "opened-again"))
            {
            }

            app.Key("F11");
            app.WaitForLog($@"Full screen: {ManagedScreen.Width}x{ManagedScreen.Height}\.");
            // Closed while in full screen, so the next start has two things to recall: the full
            // screen itself and the windowed place that F11 returns to at the end.
            app.Close();
            Assert.True(app.WaitForExit(20), "the game did not close in full screen");
            again = app.Restart();
            app.Dispose();
            app = again;
            app.WaitForLog($@"Full screen: {ManagedScreen.Width}x{ManagedScreen.Height}\.");
            Assert.Contains(FullScreenState, WindowProperties.State(X.Display, app.WindowId()));
            using (GrabScreen(app, "full-screen-again"))
            {
            }
            app.Key("F11");
            app.WaitUntil(() => app.Geometry() == left, $"the window back at {left} (it is at {app.Geometry()})", 10);
        }
        finally
        {
            app.Dispose();
        }
    }

    [ManagedWindowFact]
    public void A_minimised_game_draws_nothing_and_its_music_rests_until_the_player_is_back()
    {
        // The game writes its frame record here; the random name keeps runs apart.
        var frames = Path.Combine(Path.GetTempPath(), $"starhelm-frames-{Guid.NewGuid():N}.txt");
        try
        {
            using var app = DesktopApp.Start(X, [], new Dictionary<string, string> { ["STARHELM_FRAME_TIMES"] = frames }, chosenWindow: true, nullSound: true);
            app.WaitForLog(@"First frame of scene ""Start"" drawn");
            Settled(app);
            X.Run("xdotool", "windowminimize", "--sync", app.WindowId());
            app.WaitForLog("Music: paused while the player is away from the window");
            // Counted only after the pause is logged, so frames drawn on the way to being
            // minimised belong to the baseline.
            var drawn = Presented(frames);
            // Twenty frames skipped since (two seconds at the minimised pace): a drawing window would have shown a hundred.
            var skipped = Skipped(frames);
            // The growing skip count proves that the game loop still runs; without it, an
            // unchanged drawn count could also mean a hung game.
            app.WaitUntil(() => Skipped(frames) >= skipped + 20, "twenty more frames skipped while minimised");
            Assert.Equal(drawn, Presented(frames));

            X.Run("xdotool", "windowactivate", "--sync", app.WindowId());
            app.WaitForLog("Music: the player is back, the music fades in");
            app.WaitUntil(() => Presented(frames) > drawn, "frames drawn again once the window is back");
        }
        finally
        {
            // The game was disposed on leaving the try block, before this runs. Deleting a file
            // that was never made does not throw.
            File.Delete(frames);
        }
    }

    /// <summary>
    /// A line without a leading # stands for one drawn frame.
    /// </summary>
    private static int Presented(string path) => FrameLines(path).Count(line => !line.StartsWith('#'));

    // The frame file's running count of frames the minimised window drew nothing for ("# skipped N").
    private static int Skipped(string path) =>
        FrameLines(path).Where(line => line.StartsWith("# skipped ", StringComparison.Ordinal))
            .Select(line => int.Parse(line["# skipped ".Length..], CultureInfo.InvariantCulture)).LastOrDefault();

    /// <summary>
    /// Gives no lines while the file does not exist yet, so both counts start at zero instead of
    /// failing.
    /// </summary>
    private static string[] FrameLines(string path)
    {
        if (!File.Exists(path))
            return [];
        // The share mode allows for the game still having the file open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // A line still being written has no end yet.
        var text = reader.ReadToEnd();
        // Cuts after the last line break: "a\nb\nc" keeps "a\nb\n" and gives two lines. With no
        // break at all, LastIndexOf is -1, the cut is at 0 and the result is empty.
        return text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// The window's geometry once the window manager has framed it and the game has placed it where it belongs:
    /// the game logs the place its frame's corner is asked for; the client area sits inside the frame.
    /// </summary>
    private (int X, int Y, int Width, int Height) Settled(DesktopApp app)
    {
        var placed = app.WaitForLog(@"Window placed, now that it is framed: (-?\d+),(-?\d+) (\d+)x(\d+)\.").Groups;
        int At(int i) => int.Parse(placed[i].Value, CultureInfo.InvariantCulture);
        var (left, _, top, _) = FrameExtents(app);
        // Turns the frame's corner into the client area's: a frame at 100,10 with a left border of
        // 2 and a title bar of 20 puts the client at 102,30. The size is the client's already.
        var target = (At(1) + left, At(2) + top, At(3), At(4));
        app.WaitUntil(() => app.Geometry() == target, $"the window at {target} (it is at {app.Geometry()})", 15);
        return target;
    }

    /// <summary>
    /// The values come in the order left, right, top, bottom. The xdotool text serves only the
    /// failure message.
    /// </summary>
    private (int Left, int Right, int Top, int Bottom) FrameExtents(DesktopApp app)
    {
        var text = X.Run("xdotool", "getwindowgeometry", app.WindowId());
        var values = WindowProperties.FrameExtents(X.Display, app.WindowId());
        Assert.True(values.Length == 4, $"the window manager gave no frame extents ({text})");
        return ((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
    }

    /// <summary>
    /// Takes the root window, so picture coordinates are screen coordinates and the frame and
    /// desktop are included. The caller disposes the bitmap.
    /// </summary>
    private SKBitmap GrabScreen(DesktopApp app, string name)
    {
        var path = Path.Combine(app.DataDir, name + ".png");
        X.Run("import", "-window", "root", path);
        // Decode gives null for a missing or unreadable file, so even a picture nobody examines
        // proves that the grab worked.
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is no picture.");
    }

    /// <summary>
    /// The centre is cut to whole pixels; half sizes of 40 and 12 give a patch of 80×24.
    /// </summary>
    private static SKRectI Around(float x, float y, int halfWidth, int halfHeight) =>
        new((int)x - halfWidth, (int)y - halfHeight, (int)x + halfWidth, (int)y + halfHeight);

    /// <summary>
    /// The limit is on the sum over the channels: against the bars' (8, 10, 14), (10, 12, 16)
    /// differs by 6 and passes, (11, 12, 16) differs by 7 and does not.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= 6;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
