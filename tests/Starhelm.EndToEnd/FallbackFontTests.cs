/*
 * Starts the desktop app with its font folder variable pointing at an empty directory, lets it
 * write one screenshot and quit, then checks both the log and the picture. The directory also
 * receives the screenshot and is deleted whatever the outcome.
 */
using Starhelm.Engine.MonoGame;

namespace Starhelm.EndToEnd;

[Collection("Window")]
public sealed class FallbackFontTests(XServer x)
{
    [WindowFact]
    public void Without_any_font_the_window_says_so_once_and_draws_with_its_block_font()
    {
        var empty = Directory.CreateTempSubdirectory("starhelm-nofonts-").FullName;
        try
        {
            var shot = Path.Combine(empty, "shot.png");
            using var app = DesktopApp.Start(x, ["--scene", "ui-kit", "--screenshot-after", "1", shot, "--quit-after-screenshot"],
                new Dictionary<string, string> { [FontLocator.FoldersVariable] = empty, ["ALSOFT_DRIVERS"] = "none" });
            // The exit code, the log and the picture are read only after the app has ended, when
            // all three are final.
            Assert.True(app.WaitForExit(60), "the app did not finish");
            Assert.Equal(0, app.ExitCode);
            var errors = app.Log().Split('\n').Where(l => l.Contains("[error]")).ToArray();
            Assert.Single(errors);
            Assert.Contains("No usable font was found", errors[0]);

            // The title is still written: light pixels in the title band.
            using var picture = SkiaSharp.SKBitmap.Decode(shot);
            var lit = 0;
            for (var y = 20; y < 60; y++)
            {
                for (var px = 60; px < 480; px++)
                    lit += picture.GetPixel(px, y).Green > 150 ? 1 : 0;
            }
            // The band holds 40 rows of 420 pixels, 16,800 in all, so 300 is under two percent.
            Assert.True(lit > 300, $"only {lit} lit pixels where the title should be");
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }
}
