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

    [Fact]
    public void Language_variables_are_read_in_order_then_the_culture()
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = "", ["LC_ALL"] = "C", ["LANG"] = "de_DE.UTF-8" };
        Assert.Equal("German", DeviceLanguageDetector.Detect(k => env.GetValueOrDefault(k), System.Globalization.CultureInfo.InvariantCulture));
        env["LANGUAGE"] = "fr:en";
        Assert.Equal("French", DeviceLanguageDetector.Detect(k => env.GetValueOrDefault(k), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("Italian", DeviceLanguageDetector.Detect(_ => null, System.Globalization.CultureInfo.GetCultureInfo("it-IT")));
    }
}
