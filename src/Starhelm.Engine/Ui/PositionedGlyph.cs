using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Ui;

/// <summary>
/// One character placed by <see cref="TextLayout"/>: the code point, where it sits in the layout's plain text,
/// the left edge of its pen position and the top of its line (box-local, y up) and the colour of its tag, if any.
/// </summary>
public struct PositionedGlyph
{
    public int Codepoint;
    public int TextIndex;
    public int TextLength;
    public float X;
    public float LineTop;
    public float Advance;
    /// <summary>The colour of a colour tag; glyphs outside tags take the text's own colour when drawn.</summary>
    public Color Color;
    public bool Tagged;
    public bool Visible;
}
