using System.Globalization;

namespace Starhelm.Engine.Core;

/// <summary>Finds the system language as its English name, the way the translation tables expect it.</summary>
public static class DeviceLanguageDetector
{
    private static readonly Dictionary<string, string> NamesByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["es"] = "Spanish",
        ["fr"] = "French",
        ["de"] = "German",
        ["pt"] = "Portuguese",
        ["it"] = "Italian",
        ["zh"] = "Chinese (Simplified)",
        ["ja"] = "Japanese",
        ["ru"] = "Russian",
        ["ko"] = "Korean",
        ["nl"] = "Dutch",
        ["pl"] = "Polish",
        ["tr"] = "Turkish",
        ["ar"] = "Arabic",
    };

    /// <summary>From LANGUAGE, LC_ALL, LANG, then the UI culture.</summary>
    public static string Detect() => Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    public static string Detect(Func<string, string?> environment, CultureInfo uiCulture)
    {
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // LANGUAGE may hold a priority list ("fr:en"); the first entry wins.
            var first = value.Split(':')[0];
            var name = FromLocaleName(first);
            if (name != null)
                return name;
        }
        return FromCulture(uiCulture);
    }

    /// <summary>The English language name of a code such as "es", "pt_BR.UTF-8" or "zh-Hant"; null for C/POSIX or unknown.</summary>
    public static string? FromLocaleName(string locale)
    {
        var bare = locale.Split('.', '@')[0].Trim();
        if (bare.Length == 0 || bare is "C" or "POSIX")
            return null;
        var code = bare.Replace('_', '-');
        var language = code.Split('-')[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            var traditional = code.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || code.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || code.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || code.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? "Chinese (Traditional)" : "Chinese (Simplified)";
        }
        if (NamesByCode.TryGetValue(language, out var known))
            return known;
        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            return culture.EnglishName is { Length: > 0 } english && !culture.Equals(CultureInfo.InvariantCulture) ? english : null;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    public static string FromCulture(CultureInfo culture) =>
        FromLocaleName(culture.Name) ?? "English";
}
