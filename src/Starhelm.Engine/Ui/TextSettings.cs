namespace Starhelm.Engine.Ui;

/// <summary>What a text is laid out with.</summary>
public struct TextSettings
{
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool BestFit;
    public float MinSize;
    public float MaxSize;

    /// <summary>Multiplies the font's own line height.</summary>
    public float LineSpacing;
    public bool RichText;

    /// <summary>Lines past the bottom of the box are not shown.</summary>
    public bool TruncateLines;
}
