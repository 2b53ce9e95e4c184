/*
 * Covers the seeded random source and the detection of the device language from locale settings.
 * The random tests check bounds, coverage and repeatability. The language tests pass in settings
 * as plain data, so the outcome does not depend on the machine running them.
 */
using Starhelm.Engine.Core;

namespace Starhelm.Tests.Engine;

public class RandomSourceTests
{
    [Fact]
    public void Range_is_half_open_and_value_covers_zero_to_one()
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = random.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(random.Value(), 0f, 1f);
        }
        // The end, 3, is excluded, leaving -2, -1, 0, 1 and 2; 2000 draws are ample to meet all
        // five.
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, random.Range(4, 4)); // an empty range gives its start
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }

    [Theory]
    [InlineData("es_ES.UTF-8", "Spanish")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("zh_CN.UTF-8", "Chinese (Simplified)")]
    [InlineData("zh_TW", "Chinese (Traditional)")]
    [InlineData("ja", "Japanese")]
    [InlineData("C", null)]
    public void Locale_names_map_to_english_language_names(string locale, string? expected) =>
        Assert.Equal(expected, DeviceLanguageDetector.FromLocaleName(locale));

    /// <summary>
    /// LC_ALL set to C or POSIX cancels LANGUAGE but still lets LANG decide: "fr:en" gives French
    /// without it and German with it. In "ru:ja:en" Russian is not spoken, so Japanese is next.
    /// LANG=tr_TR.UTF-8 yields Turkish although the spoken list lacks it, so a lone unspoken
    /// language is still reported.
    /// </summary>
    [Theory]
    // LANGUAGE, LC_ALL, LC_MESSAGES, LANG, UI culture, expected, what decided
    [InlineData("", "C", null, "de_DE.UTF-8", "", "German", "LANG=de_DE.UTF-8")]
    [InlineData("fr:en", null, null, "de_DE.UTF-8", "", "French", "LANGUAGE=fr")]
    [InlineData("ru:ja:en", null, null, "de_DE.UTF-8", "", "Japanese", "LANGUAGE=ja")]
    [InlineData("fr:en", "C", null, "de_DE.UTF-8", "", "German", "LANG=de_DE.UTF-8")]
    [InlineData("fr", "POSIX", null, null, "it-IT", "Italian", "the UI culture it-IT")]
    [InlineData(null, null, "pt_BR.UTF-8", "es_ES.UTF-8", "", "Portuguese", "LC_MESSAGES=pt_BR.UTF-8")]
    [InlineData(null, null, null, "tr_TR.UTF-8", "", "Turkish", "LANG=tr_TR.UTF-8")]
    [InlineData(null, null, null, "zh_TW.UTF-8", "", "Chinese (Traditional)", "LANG=zh_TW.UTF-8")]
    [InlineData(null, null, null, null, "", "English", "nothing set")]
    public void The_first_language_the_game_speaks_wins(string? language, string? all, string? messages, string? lang,
        string culture, string expected, string source)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        string[] spoken = ["English", "Spanish", "French", "German", "Portuguese", "Italian", "Chinese", "Japanese"];
        // Names are matched by prefix, so "Chinese" also accepts "Chinese (Traditional)". An empty
        // culture name gives the invariant culture.
        var found = DeviceLanguageDetector.Detect(k => env.GetValueOrDefault(k), System.Globalization.CultureInfo.GetCultureInfo(culture),
            name => spoken.Any(s => name.StartsWith(s, StringComparison.Ordinal)));
        Assert.Equal((expected, source), (found.Language, found.Source));
    }
}
