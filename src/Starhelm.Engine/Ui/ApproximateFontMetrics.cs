namespace Starhelm.Engine.Ui;

/// <summary>
/// Metrics without a font: Latin characters half the size wide, spaces a third, wide (CJK) characters the full
/// size. Used headless and before the window has loaded its fonts; predictable enough to test wrapping with.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int codepoint, float size)
    {
        if (codepoint == ' ')
            return size / 3f;
        return IsWide(codepoint) ? size : size / 2f;
    }

    public float LineHeight(float size) => size * 1.25f;

    /// <summary>Characters set in a full em: CJK ideographs, kana, Hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
        || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
        || (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);
}
