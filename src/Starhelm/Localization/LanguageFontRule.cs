namespace Starhelm.Localization;

/// <summary>How one language sets a text display; a value left null keeps the display's own.</summary>
public sealed class LanguageFontRule
{
    public SupportedLanguage language;

    public bool? bestFit;

    /// <summary>Multiplies the display's own font size and maximum size (0.85 for a script whose glyphs read larger).</summary>
    public float? sizeScale;

    public float? fontSize;
    public float? minSize;
    public float? maxSize;
    public float? lineSpacing;
}
