namespace Starhelm.Localization;

/// <summary>The eight languages of the translation tables, in their column order.</summary>
public enum SupportedLanguage
{
    English = 0,
    Spanish = 1,
    French = 2,
    German = 3,
    Portuguese = 4,
    Italian = 5,
    Chinese = 6,
    Japanese = 7,
}
