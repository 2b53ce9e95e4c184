using SkiaSharp;

namespace Starhelm.EndToEnd;

/// <summary>The machine's locale may pick the language but never changes how the game writes it.</summary>
[Collection("Window")]
public sealed class MachineLocaleWindowTests(XServer x)
{
    // The popup's title band, where the achievement's name is written in capitals.
    private static readonly SKRectI Title = new(150, 115, 390, 175);

    private SKBitmap ShownUnder(string locale, string[] args, out string log)
    {
        var env = new Dictionary<string, string>(DesktopApp.NullSoundHome(out var home))
        {
            // An empty LC_ALL would make the runtime's culture invariant: every variable names the locale.
            ["LANG"] = locale,
            ["LC_ALL"] = locale,
            ["LC_MESSAGES"] = locale,
            ["LANGUAGE"] = "",
            ["STARHELM_GALLERY_POPUP"] = "AchievementInfoPopup",
        };
        try
        {
            // The game's own screenshot at a fixed play time: the popup has long finished appearing.
            var path = Path.Combine(home, "shot.png");
            using var app = DesktopApp.Start(x, ["--scene", "popups", "--window", "540x960", "--screenshot-after", "3", path,
                "--quit-after-screenshot", .. args], env);
            Assert.True(app.WaitForExit(60), "The game did not close after its screenshot.");
            Assert.Contains(@"AchievementInfoPopup.", app.Log());
            log = app.Log();
            return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is no picture.");
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [WindowFact]
    public void English_on_a_Turkish_or_German_machine_is_written_as_on_an_English_one()
    {
        using var english = ShownUnder("en_US.UTF-8", ["--lang", "en"], out _);
        foreach (var locale in new[] { "tr_TR.UTF-8", "de_DE.UTF-8" })
        {
            using var shown = ShownUnder(locale, ["--lang", "en"], out _);
            // "FIRST FOOTPRINTS" in the title: a Turkish capital of i would be a dotted İ.
            Assert.True(Pixels.Differing(english, shown, Title) == 0, $"The English popup under {locale} differs from the English machine's.");
        }
        // Turkish is not one of the game's languages: the log says what the machine asked for and English is shown.
        using var turkish = ShownUnder("tr_TR.UTF-8", [], out var log);
        Assert.Contains("Device language: Turkish (from LC_ALL=tr_TR.UTF-8).", log);
        Assert.Contains("Selected language: English", log);
        Assert.True(Pixels.Differing(english, turkish, Title) == 0, "The popup on a Turkish machine is not the English one.");
    }
}
