/*
 * Checks how a label's size settings follow the language. Label sets the device language and makes
 * a localized Text with known settings, and each test then attaches rules through FitFonts or a
 * fixed size through the best fit disabler. The rules are laid over the label's own settings,
 * which must come back when the language no longer has a rule. Most tests need a ui.Step before
 * they look at the result, so that the frame's work has been done.
 */
using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Tests.Content;
using Starhelm.Tests.Ui;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Localization;

[Collection("GlobalState")]
public sealed class LanguageFontFitTests : IDisposable
{
    /// <summary>
    /// The German text is one word of 24 letters with no place to wrap, which forces the shrinking
    /// that the tests look for.
    /// </summary>
    private const string Table = """
        KEY,English,Spanish,French,German,Portuguese,Italian,Chinese,Japanese
        sound_fx,Sound effects,Efectos de sonido,Effets sonores,Soundeffekteinstellungen,Efeitos sonoros,Effetti sonori,音效,効果音
        """;

    private readonly GameWorld world;
    private readonly UiHarness ui;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own world and
    /// table.
    /// </summary>
    public LanguageFontFitTests()
    {
        world = new GameWorld();
        world.Write("Translations.csv", Table);
        ui = new UiHarness();
    }

    public void Dispose() => world.Dispose();

    // A one-line label sized for English at 40: "Sound effects" is 253 wide with the approximate metrics.
    private Text Label(string language)
    {
        // The first lookup picks the language from the device, so this has to be set before
        // Localize asks for the text.
        Platform.DeviceLanguage = language;
        var o = ui.Rect("Label", new Vector2(0.5f, 0.5f), new Vector2(300, 50), Vector2.Zero);
        var text = o.AddComponent<Text>(t =>
        {
            t.FontSize = 40;
            t.MinSize = 10;
            t.MaxSize = 40;
            t.LineSpacing = 1f;
        });
        text.Localize("sound_fx");
        return text;
    }

    [Theory]
    //           language       best fit  size  min  max  spacing
    [InlineData("English", false, 40f, 10f, 40f, 1f)]     // no rule: the label's own settings
    [InlineData("German", true, 40f, 33f, 40f, 1f)]     // best fit with a floor (never under the smallest text), up to the designed size
    [InlineData("Italian", true, 40f, 33f, 40f, 1f)]
    [InlineData("Chinese", true, 40f, 33f, 40f, 1f)]     // the same size: the CJK face is matched to the Latin one
    [InlineData("Japanese", true, 40f, 33f, 40f, 0.9f)]   // a later rule adds to the earlier one
    public void Each_language_gets_its_rule_over_the_labels_own_settings(
        string language, bool bestFit, float size, float min, float max, float spacing)
    {
        var text = Label(language);
        // The 24 given to Standard appears in no expected row, since the floor comes out as 33.
        // The Japanese rule changes just the spacing and leaves the best fit and range from
        // Standard in place.
        text.FitFonts(f => f.Standard(24).For(SupportedLanguage.Japanese, r => r.lineSpacing = 0.9f));
        ui.Step();
        Assert.Equal((bestFit, size, min, max, spacing), (text.BestFit, text.FontSize, text.MinSize, text.MaxSize, text.LineSpacing));
    }

    [Fact]
    public void A_long_German_word_shrinks_no_further_than_the_smallest_text_and_switching_back_restores_the_English_size()
    {
        var text = Label("German");
        var fit = text.FitFonts(f => f.Standard(24));
        ui.Step();
        // The 24 letters would fit 300 at 25, but no text goes under the smallest size.
        Assert.Equal(TextSizes.Minimum, text.Layout.FontSize);

        // English has no rule, so the label must return to best fit off and size 40.
        // AppliedLanguage still moves to English, although there was nothing to lay over the
        // label.
        L10n.Current.SetLanguage(SupportedLanguage.English);
        ui.Step();
        Assert.Equal("Sound effects", text.Value);
        Assert.Equal((false, 40f), (text.BestFit, text.Layout.FontSize));
        Assert.Equal("English", fit.AppliedLanguage);
    }

    [Fact]
    public void A_label_that_fits_itself_keeps_its_own_range_scaled_by_the_language()
    {
        var text = Label("Japanese");
        // With best fit already on, the label's own range is the starting point: the floor of 10
        // rises to the smallest text size and the ceiling stays at 40. Were FontSize used instead,
        // the ceiling would be 20.
        text.BestFit = true;
        text.FontSize = 20;                                     // ignored by best fit; its range is 10 to 40
        text.FitFonts(f => f.Standard(24));
        ui.Step();
        Assert.Equal((true, TextSizes.Minimum, 40f), (text.BestFit, text.MinSize, text.MaxSize));
    }

    [Fact]
    public void A_label_first_shown_after_a_switch_takes_the_new_language_and_its_rule()
    {
        Platform.DeviceLanguage = "English";
        var popup = ui.Rect("Popup", new Vector2(0.5f, 0.5f), new Vector2(300, 50), Vector2.Zero);
        // The popup is switched off before the label is made, so the label sleeps through both the
        // choice of English and the switch to German. It has to pick up the text and the rule when
        // it is first shown.
        popup.SetActive(false);
        var o = ui.Rect("Label", new Vector2(0.5f, 0.5f), new Vector2(300, 50), Vector2.Zero, popup);
        var text = o.AddComponent<Text>(t => t.FontSize = 40);
        text.Localize("sound_fx").FitFonts(f => f.Standard(24));
        Assert.Equal("Sound effects", L10n.Current.Get("sound_fx"));
        L10n.Current.SetLanguage(SupportedLanguage.German);
        popup.SetActive(true);
        ui.Step();
        Assert.Equal(("Soundeffekteinstellungen", true), (text.Value, text.BestFit));
    }

    [Fact]
    public void A_floor_above_the_ceiling_gives_way_to_the_ceiling()
    {
        var text = Label("Chinese");
        // The ceiling is the label's 40 times 0.5, which is 20. The wanted floor of 30 lies above
        // that, so both ends become 20.
        text.FitFonts(f => f.For(SupportedLanguage.Chinese, r =>
        {
            r.bestFit = true;
            r.minSize = 30;
            r.sizeScale = 0.5f;
        }));
        ui.Step();
        Assert.Equal((20f, 20f), (text.MinSize, text.MaxSize));
    }

    [Theory]
    [InlineData("Chinese", false, 15f)]
    [InlineData("Japanese", true, 40f)]
    [InlineData("English", true, 40f)]
    public void The_best_fit_disabler_sets_a_fixed_size_in_its_language_only(string language, bool bestFit, float size)
    {
        var text = Label(language);
        text.BestFit = true;
        // Added without settings, so the rows show its defaults: it acts in Chinese, with a size
        // of 15, and leaves the label alone elsewhere.
        var disabler = text.SceneObject.AddComponent<LanguageBestFitDisabler>();
        ui.Step();
        Assert.Equal((bestFit, size), (text.BestFit, text.FontSize));
        Assert.Equal(language == "Chinese", disabler.Applied);
    }

    [Fact]
    public void The_best_fit_disabler_gives_the_label_its_own_settings_back_when_the_language_changes()
    {
        var text = Label("Chinese");
        text.BestFit = true;
        text.DisableBestFitIn(SupportedLanguage.Chinese, 30);
        ui.Step();
        Assert.Equal((false, 30f), (text.BestFit, text.FontSize));

        // No ui.Step follows the switches here, so the settings must change within SetLanguage
        // itself. Going back to Chinese shows that the disabler can be applied again after it has
        // been undone.
        L10n.Current.SetLanguage(SupportedLanguage.French);
        Assert.Equal((true, 40f), (text.BestFit, text.FontSize));
        L10n.Current.SetLanguage(SupportedLanguage.Chinese);
        Assert.Equal((false, 30f), (text.BestFit, text.FontSize));
    }
}
