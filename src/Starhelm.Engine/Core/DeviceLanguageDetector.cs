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

    /// <summary>The system's language by the usual order (see <see cref="Detect(Func{string, string?}, CultureInfo, Func{string, bool})"/>).</summary>
    public static DeviceLanguage Detect(Func<string, bool> speaks) =>
        Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture, speaks);

    /// <summary>
    /// LANGUAGE entry by entry (ignored, as gettext does, when the locale itself is C or POSIX), then LC_ALL,
    /// LC_MESSAGES and LANG, then the UI culture: the first language <paramref name="speaks"/> accepts wins. When
    /// none does, the first language named at all is returned (the tables then fall back on English).
    /// </summary>
    public static DeviceLanguage Detect(Func<string, string?> environment, CultureInfo uiCulture, Func<string, bool> speaks)
    {
        var candidates = new List<DeviceLanguage>();
        var locale = LocaleVariables.Select(v => environment(v)).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        if (locale == null || !IsPosix(locale))
        {
            foreach (var entry in (environment("LANGUAGE") ?? "").Split(':'))
                Add(candidates, entry, "LANGUAGE");
        }
        foreach (var variable in LocaleVariables)
            Add(candidates, environment(variable) ?? "", variable);
        if (FromLocaleName(uiCulture.Name) is { } fromCulture)
            candidates.Add(new DeviceLanguage(fromCulture, $"the UI culture {uiCulture.Name}"));
        return candidates.FirstOrDefault(c => speaks(c.Language)) ?? candidates.FirstOrDefault()
            ?? new DeviceLanguage("English", "nothing set");
    }

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static bool IsPosix(string locale) => locale.Split('.', '@')[0].Trim() is "C" or "POSIX";

    private static void Add(List<DeviceLanguage> candidates, string value, string variable)
    {
        if (FromLocaleName(value) is { } name)
            candidates.Add(new DeviceLanguage(name, $"{variable}={value}"));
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
}
