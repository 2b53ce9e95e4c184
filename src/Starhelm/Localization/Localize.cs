using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Util;

namespace Starhelm.Localization;

/// <summary>
/// Puts the translation of <see cref="key"/> into the text display on the same object (the interface
/// <see cref="Text"/>, else a <see cref="TextMesh"/>, else a <see cref="RichTextLabel"/>) when first enabled,
/// and again whenever the language changes while the game runs.
/// </summary>
public class Localize : Component
{
    /// <summary>The translation key; looked up in lower case.</summary>
    public string key = "";

    protected bool mTranslated;

    private Text? myText;
    private TextMesh? myTextMesh;
    private RichTextLabel? myRichText;

    private object?[]? formatArguments;

    // The key last shown through TranslateKey, so a language change shows that one again rather than `key`.
    private string? manualKey;

    // A text written before the object had a display, kept until one turns up.
    private string? pendingText;

    // The language the shown text was looked up in; a component enabled again after a switch catches up.
    private string? translatedLanguage;

    /// <summary>Whether the text has been set once.</summary>
    public bool Translated => mTranslated;

    /// <summary>The display the text goes to, or null when the object has none (yet).</summary>
    public TextGraphic? Display => FindDisplay();

    protected override void OnEnable()
    {
        Localization.OnLanguageChanged += LanguageChanged;
        if (mTranslated && translatedLanguage != null && translatedLanguage != Localization.Current.Language)
            Refresh();
        else
            Translate(false);
    }

    protected override void OnDisable() => Localization.OnLanguageChanged -= LanguageChanged;

    protected override void Start()
    {
        // The builder may have added the display after this component.
        if (pendingText != null)
            SetText(pendingText);
    }

    public virtual void Translate(bool forceTranslation)
    {
        if (mTranslated && !forceTranslation)
            return;
        mTranslated = true;
        if (!string.IsNullOrEmpty(key))
            Show(GetTranslation(key), null);
    }

    /// <summary>Shows another key's translation; the stored <see cref="key"/> stays as it is.</summary>
    public void TranslateKey(string manualKey)
    {
        if (!string.IsNullOrEmpty(manualKey))
            Show(GetTranslation(manualKey), manualKey);
    }

    /// <summary>Looks the text up again in the current language and shows it.</summary>
    public void Refresh()
    {
        if (manualKey != null)
            TranslateKey(manualKey);
        else
            Translate(true);
    }

    /// <summary>
    /// Values for the "{0}", "{1}"… of a template text (a captain's name, a year); the text is shown again at once
    /// when it already was.
    /// </summary>
    public void SetFormatArguments(params object?[]? arguments)
    {
        formatArguments = arguments is { Length: > 0 } ? arguments : null;
        if (mTranslated)
            Refresh();
    }

    public virtual string GetTranslation(string key) => Format(GameVersion.Fill(Lookup(key)), key ?? "");

    /// <summary>Writes the text into the first display found; with none, nothing shows until one is added.</summary>
    public void SetText(string text)
    {
        var display = FindDisplay();
        if (display == null)
        {
            pendingText = text;
            return;
        }
        pendingText = null;
        display.Value = text;
    }

    /// <summary>Writes a text that was looked up now, remembering the language and which key it came from.</summary>
    protected void Show(string text, string? fromManualKey)
    {
        manualKey = fromManualKey;
        translatedLanguage = Localization.Current.Language;
        SetText(text);
    }

    private void LanguageChanged(string language) => Refresh();

    private TextGraphic? FindDisplay()
    {
        if (myText == null && myTextMesh == null && myRichText == null && SceneObject != null)
        {
            myText = GetComponent<Text>();
            if (myText == null)
                myTextMesh = GetComponent<TextMesh>();
            if (myText == null && myTextMesh == null)
                myRichText = GetComponent<RichTextLabel>();
        }
        return (TextGraphic?)myText ?? (TextGraphic?)myTextMesh ?? myRichText;
    }

    /// <summary>
    /// The lower-cased key's text. Some keys of the tables are written with capitals (the gauge names, the
    /// places); a label given such a key as written still finds it instead of showing an error.
    /// </summary>
    internal static string Lookup(string? key)
    {
        key ??= "";
        var tables = Localization.Current;
        var lower = key.ToLowerInvariant();
        // Loaded first, so HasKey can answer.
        tables.EnsureLoaded();
        if (!tables.HasKey(lower) && lower != key && tables.HasKey(key))
            return tables.Get(key);
        return tables.Get(lower);
    }

    private string Format(string text, string key)
    {
        if (formatArguments == null)
            return text;
        var language = Localization.Current.Language;
        try
        {
            return string.Format(LanguageCultures.For(language), text, formatArguments);
        }
        catch (FormatException)
        {
            Log.Error($"[Localize] The {language} text of '{key}' is not a usable template (braces do not match its values): \"{text}\"");
            return text;
        }
    }
}
