using Starhelm.Engine.Scenes;

namespace Starhelm.Localization;

/// <summary>
/// Short hands for scene builders: put a localized text on a label in one call, e.g.
/// <c>Text(row, "", 40, ink).Localize("settings")</c> or <c>title.LocalizeDecorated("deaths", s => s.capitalize = true)</c>.
/// Add them after the text display and its settings, so the per-language fitting takes those as the label's own.
/// </summary>
public static class LocalizeExtensions
{
    public static Localize Localize(this SceneObject o, string key, Action<Localize>? setup = null) =>
        o.AddComponent<Localize>(l =>
        {
            l.key = key;
            setup?.Invoke(l);
        });

    public static Localize Localize(this Component onLabel, string key, Action<Localize>? setup = null) =>
        onLabel.SceneObject.Localize(key, setup);

    public static MultiKeysLocalize LocalizeKeys(this SceneObject o, string delimiter, params string[] keys) =>
        o.AddComponent<MultiKeysLocalize>(l =>
        {
            l.keys = keys;
            l.delimiter = delimiter;
        });

    public static MultiKeysLocalize LocalizeKeys(this Component onLabel, string delimiter, params string[] keys) =>
        onLabel.SceneObject.LocalizeKeys(delimiter, keys);

    public static DecoratedLocalize LocalizeDecorated(this SceneObject o, string key, Action<DecoratedLocalize> decorate) =>
        o.AddComponent<DecoratedLocalize>(l =>
        {
            l.key = key;
            decorate(l);
        });

    public static DecoratedLocalize LocalizeDecorated(this Component onLabel, string key, Action<DecoratedLocalize> decorate) =>
        onLabel.SceneObject.LocalizeDecorated(key, decorate);

    /// <summary>Per-language font settings; <c>f => f.Standard(24)</c> suits most labels.</summary>
    public static LanguageFontFit FitFonts(this SceneObject o, Action<LanguageFontFit> rules) =>
        o.AddComponent<LanguageFontFit>(rules);

    public static LanguageFontFit FitFonts(this Component onLabel, Action<LanguageFontFit> rules) =>
        onLabel.SceneObject.FitFonts(rules);

    public static LanguageBestFitDisabler DisableBestFitIn(this SceneObject o, SupportedLanguage language, int targetSize) =>
        o.AddComponent<LanguageBestFitDisabler>(d =>
        {
            d.languajeToUse = language;
            d.targetSize = targetSize;
        });

    public static LanguageBestFitDisabler DisableBestFitIn(this Component onLabel, SupportedLanguage language, int targetSize) =>
        onLabel.SceneObject.DisableBestFitIn(language, targetSize);
}
