using System.Globalization;

namespace Starhelm.Localization;

/// <summary>The display culture of each game language (numbers and dates the player reads).</summary>
public static class LanguageCultures
{
    public static CultureInfo For(string language)
    {
        var name = language switch
        {
            nameof(SupportedLanguage.Spanish) => "es",
            nameof(SupportedLanguage.French) => "fr",
            nameof(SupportedLanguage.German) => "de",
            nameof(SupportedLanguage.Portuguese) => "pt",
            nameof(SupportedLanguage.Italian) => "it",
            nameof(SupportedLanguage.Chinese) => "zh-Hans",
            nameof(SupportedLanguage.Japanese) => "ja",
            _ => "en",
        };
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            // A system without culture data still shows the text, with invariant numbers.
            return CultureInfo.InvariantCulture;
        }
    }
}
