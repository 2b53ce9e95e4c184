using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Localization;

/// <summary>
/// Per-language font settings for the text display on the same object: a label sized for English may need best
/// fit with a floor in German or French, a smaller size or other line spacing in Chinese and Japanese. The
/// display's own settings (as they were on the first frame) hold for every language without a rule; rules for
/// the current language apply over them in list order, on the first frame and whenever the language changes.
/// </summary>
public sealed class LanguageFontFit : Component
{
    public static readonly SupportedLanguage[] Cjk = [SupportedLanguage.Chinese, SupportedLanguage.Japanese];

    /// <summary>The languages whose words run long enough to break a label sized for English.</summary>
    public static readonly SupportedLanguage[] LongWords =
    [
        SupportedLanguage.Spanish, SupportedLanguage.French, SupportedLanguage.German, SupportedLanguage.Portuguese,
        SupportedLanguage.Italian,
    ];

    public List<LanguageFontRule> rules = [];

    private TextGraphic? display;
    private bool hasOwn;
    private float ownFontSize;
    private bool ownBestFit;
    private float ownMinSize;
    private float ownMaxSize;
    private float ownLineSpacing;

    /// <summary>The language whose settings the display has now, or null before the first frame.</summary>
    public string? AppliedLanguage { get; private set; }

    /// <summary>Adds a rule for each of <paramref name="languages"/>.</summary>
    public LanguageFontFit For(IEnumerable<SupportedLanguage> languages, Action<LanguageFontRule> set)
    {
        foreach (var language in languages)
        {
            var rule = new LanguageFontRule { language = language };
            set(rule);
            rules.Add(rule);
        }
        return this;
    }

    public LanguageFontFit For(SupportedLanguage language, Action<LanguageFontRule> set) => For([language], set);

    /// <summary>
    /// What most fixed labels want: best fit down to <paramref name="minSize"/> in the long-word languages, and in
    /// Chinese and Japanese the size scaled by <paramref name="cjkScale"/> and best fit down to the same floor; the
    /// floor is never under the game's smallest text. The CJK face is already matched to the Latin one's em.
    /// </summary>
    public LanguageFontFit Standard(float minSize, float cjkScale = 1f) =>
        For(LongWords, r =>
        {
            r.bestFit = true;
            r.minSize = TextSizes.AtLeastMinimum(minSize);
        }).For(Cjk, r =>
        {
            r.bestFit = true;
            r.minSize = TextSizes.AtLeastMinimum(minSize);
            r.sizeScale = cjkScale;
        });

    protected override void OnEnable() => Localization.OnLanguageChanged += LanguageChanged;

    protected override void OnDisable() => Localization.OnLanguageChanged -= LanguageChanged;

    protected override void Start() => Apply();

    private void LanguageChanged(string language) => Apply();

    /// <summary>Takes the display's current settings as its own (after a builder changed them on purpose).</summary>
    public void Rebase()
    {
        display ??= TextDisplays.Find(SceneObject);
        if (display == null)
            return;
        ownFontSize = display.FontSize;
        ownBestFit = display.BestFit;
        ownMinSize = display.MinSize;
        ownMaxSize = display.MaxSize;
        ownLineSpacing = display.LineSpacing;
        hasOwn = true;
    }

    public void Apply()
    {
        display ??= TextDisplays.Find(SceneObject);
        if (display == null)
            return;
        if (!hasOwn)
            Rebase();
        var language = Localization.Current.Language;
        bool? bestFit = null;
        float? scale = null, fontSize = null, minSize = null, maxSize = null, lineSpacing = null;
        foreach (var rule in rules)
        {
            if (rule.language.ToString() != language)
                continue;
            bestFit = rule.bestFit ?? bestFit;
            scale = rule.sizeScale ?? scale;
            fontSize = rule.fontSize ?? fontSize;
            minSize = rule.minSize ?? minSize;
            maxSize = rule.maxSize ?? maxSize;
            lineSpacing = rule.lineSpacing ?? lineSpacing;
        }
        var factor = scale ?? 1f;
        // The size the label was designed at is the largest best fit may choose, also when a rule turns it on.
        var ceiling = (ownBestFit ? ownMaxSize : ownFontSize) * factor;
        var max = maxSize ?? (bestFit == true && !ownBestFit || scale != null ? ceiling : ownMaxSize);
        // A floor above the ceiling would make best fit pick the floor; the ceiling wins.
        var min = MathF.Min(minSize ?? ownMinSize, max);
        display.FontSize = fontSize ?? ownFontSize * factor;
        display.BestFit = bestFit ?? ownBestFit;
        display.MinSize = min;
        display.MaxSize = max;
        display.LineSpacing = lineSpacing ?? ownLineSpacing;
        AppliedLanguage = language;
    }
}
