/*
 * Drives the ui-kit scene in a real window and judges it by its log lines and screenshots. Each
 * test that clicks first waits for the layout line, which gives the window positions to aim at,
 * then sends mouse events and waits for the line that reports their effect. The sound tests differ
 * in the environment they start the app with: a null device or no driver at all. The last test
 * runs the app once for each language and lets it quit by itself.
 */
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Starhelm.EndToEnd;

[Collection("Window")]
public sealed class GalleryWindowTests(XServer x)
{
    /// <summary>
    /// The groups are, in order, the button, the status bar, the low and high points of the drag,
    /// and two opposite corners of the scroll area. The window size is literal, so the line matches
    /// only in a 540x960 window, and tests that pass no size rely on that being the default.
    /// </summary>
    internal const string LayoutLine = @"Gallery layout: window 540x960 button (\S+) status (\S+) scroll-low (\S+) scroll-high (\S+) scroll-area (\S+):(\S+)\.";

    /// <summary>
    /// Counts the sampled points at which two screenshots differ visibly. The from corner must be
    /// the upper left one: with swapped corners the loops do not run and the result is 0.
    /// </summary>
    private static int DifferingPixels(SKBitmap a, SKBitmap b, (float X, float Y) from, (float X, float Y) to)
    {
        var n = 0;
        // Every second pixel in both directions is enough, so about a quarter of the area is read.
        for (var y = (int)from.Y; y < (int)to.Y; y += 2)
        {
            for (var xx = (int)from.X; xx < (int)to.X; xx += 2)
            {
                var p = a.GetPixel(xx, y);
                var q = b.GetPixel(xx, y);
                // The three channel differences are added up. A change of 10 in each gives 30 and
                // is ignored as noise, while 31 counts.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30)
                    n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Each channel may be off by up to 24: for a red of 104, values from 80 to 128 pass.
    /// </summary>
    private static bool Near(SKColor c, byte r, byte g, byte b) => Math.Abs(c.Red - r) < 25 && Math.Abs(c.Green - g) < 25 && Math.Abs(c.Blue - b) < 25;

    [WindowFact]
    public void Dragging_the_scroll_view_and_clicking_the_button_with_real_mouse_events()
    {
        using var app = DesktopApp.Start(x, ["--scene", "ui-kit", "--window", "540x960"], DesktopApp.NullSoundHome(out var home));
        try
        {
            var layout = app.WaitForLog(LayoutLine);
            var button = DesktopApp.Point(layout.Groups[1].Value);
            var status = DesktopApp.Point(layout.Groups[2].Value);
            var low = DesktopApp.Point(layout.Groups[3].Value);
            var high = DesktopApp.Point(layout.Groups[4].Value);
            var areaFrom = DesktopApp.Point(layout.Groups[5].Value);
            var areaTo = DesktopApp.Point(layout.Groups[6].Value);
            // Screen y grows downwards: the area's corners come out swapped in y.
            (float X, float Y) topLeft = (areaFrom.X, Math.Min(areaFrom.Y, areaTo.Y));
            (float X, float Y) bottomRight = (areaTo.X, Math.Max(areaFrom.Y, areaTo.Y));
            // The scroll area must have come to rest before this picture is taken, because it is
            // compared with the one after the drag and any other movement there would count as
            // scrolling.
            using var before = app.GrabSettled("before", new SKRectI((int)topLeft.X, (int)topLeft.Y, (int)bottomRight.X, (int)bottomRight.Y));
            // Without this check the green seen after the click would prove nothing.
            Assert.False(Near(before.GetPixel((int)status.X, (int)status.Y), 104, 211, 145), "the status bar is green before any click");

            // Finger up over the list (it starts on an item, which must not be clicked): the list scrolls on.
            app.Drag(low.X, low.Y, high.X, high.Y);
            var ended = float.Parse(app.WaitForLog(@"Gallery: scroll drag ended at ([0-9]+\.[0-9]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The pattern above takes no minus sign, so a drag that ended beyond 0 would not be
            // found in the log at all.
            Assert.InRange(ended, 0f, 0.98f);
            // A quick flick carries the list to its end, where it settles at 0, logged as "-0.000" when it came back from beyond.
            var settled = float.Parse(app.WaitForLog(@"Gallery: scroll settled at (-?[0-9]+\.[0-9]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The list may only go on from where the finger left it towards 0. A parsed "-0.000"
            // is negative zero, which compares equal to 0 and passes.
            Assert.InRange(settled, 0f, ended);
            Assert.DoesNotMatch(new Regex(@"item \d+ clicked"), app.Log());
            using var scrolled = app.Grab("scrolled");
            // The log says that the list moved, and this shows that the drawing followed.
            Assert.True(DifferingPixels(before, scrolled, topLeft, bottomRight) > 200, "the list looks the same after scrolling");

            app.Click(button.X, button.Y);
            // The space after the 1 keeps a count such as 10 from matching.
            app.WaitForLog(@"Gallery: button clicked 1 ");
            // The click can be logged before the frame that shows it is on screen, so the colour
            // is waited for rather than read once.
            app.WaitToSee("clicked", shot => Near(shot.GetPixel((int)status.X, (int)status.Y), 104, 211, 145), "the status bar green after the click");

            // F12 writes the game's own screenshot into the data folder.
            app.Key("F12");
            // The path is taken from the log because the file name is chosen by the game. It must
            // hold no white space for the pattern to match.
            var written = app.WaitForLog(@"Screenshot written: (\S+screenshot-\S+\.png)").Groups[1].Value;
            using var own = SKBitmap.Decode(written);
            Assert.Equal(540, own.Width);
            Assert.Equal(960, own.Height);
            // The game's own picture has the window's size, so the status position from the layout
            // line holds in it unchanged.
            Assert.True(Near(own.GetPixel((int)status.X, (int)status.Y), 104, 211, 145));

            app.Close();
            Assert.True(app.WaitForExit(20), "the app did not exit when its window was closed");
            Assert.Equal(0, app.ExitCode);
            Assert.Contains("Window closed.", app.Log());
            // The store must be in the data folder once the app has closed.
            Assert.True(File.Exists(Path.Combine(app.DataDir, "starhelm.db")));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [WindowFact]
    public void With_an_alsa_null_device_the_click_sound_plays()
    {
        using var app = DesktopApp.Start(x, ["--scene", "ui-kit"], DesktopApp.NullSoundHome(out var home));
        try
        {
            var button = DesktopApp.Point(app.WaitForLog(LayoutLine).Groups[1].Value);
            app.WindowId();
            app.Click(button.X, button.Y);
            // The click line also names the sound output in use, which tells this run from the
            // silent one.
            app.WaitForLog(@"Gallery: button clicked 1 \(sound on OpenAL\)");
            // Either of the two sound names will do.
            app.WaitForLog("First sound played: \"(Audio/guiClick|Gallery/Click)\"");
            Assert.Contains("Sound output confirmed: a silent test sound plays.", app.Log());
            Assert.Contains("Sound: OpenAL.", app.Log());
            Assert.DoesNotContain("No sound output", app.Log());
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_runs_silently_after_one_warning()
    {
        var home = Directory.CreateTempSubdirectory("starhelm-home-").FullName;
        try
        {
            // No ALSA configuration and no OpenAL backend to fall back on: as on a machine with no sound card.
            using var app = DesktopApp.Start(x, ["--scene", "ui-kit"], new Dictionary<string, string> { ["HOME"] = home, ["ALSOFT_DRIVERS"] = "none" });
            var button = DesktopApp.Point(app.WaitForLog(LayoutLine).Groups[1].Value);
            app.WindowId();
            app.Click(button.X, button.Y);
            app.WaitForLog(@"Gallery: button clicked 1 \(sound on silent\)");
            var log = app.Log();
            // Exactly one match is required: a warning repeated on each click or sound would fail.
            // The pattern takes the level written as warn or warning.
            Assert.Single(Regex.Matches(log, @"\[warn\w*\] No sound output could be opened"));
            Assert.Contains("Sound: silent.", log);
            // A missing sound device is worth a warning but must not count as an error.
            Assert.DoesNotMatch(new Regex(@"\[error\]"), log);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [WindowFact]
    public void The_gallery_shows_in_every_language_with_a_font_for_chinese_and_japanese()
    {
        var shots = Directory.CreateTempSubdirectory("starhelm-langs-").FullName;
        try
        {
            // Chinese and Japanese are the two languages here that need the second font.
            foreach (var lang in new[] { "en", "es", "fr", "de", "pt", "it", "zh", "ja" })
            {
                var shot = Path.Combine(shots, lang + ".png");
                // The app is disposed at the end of each round, so the languages run one after
                // another and never side by side.
                using var app = DesktopApp.Start(x, ["--scene", "ui-kit", "--lang", lang, "--screenshot-after", "1", shot, "--quit-after-screenshot"],
                    new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "none" });
                Assert.True(app.WaitForExit(60), $"{lang}: the app did not quit after its screenshot. Log:\n{app.Log()}");
                Assert.Equal(0, app.ExitCode);
                // Two names on the fonts line mean that both the Latin and the CJK font were
                // found, whatever the language.
                Assert.Matches(@"Fonts: \S+, \S+", app.Log());
                using var picture = SKBitmap.Decode(shot);
                Assert.Equal(540, picture.Width);
            }
        }
        finally
        {
            Directory.Delete(shots, true);
        }
    }
}
