namespace Starhelm.Engine.Ui;

/// <summary>
/// What text layout needs to know of a font: how far each character moves the pen and how tall a line is, at
/// a size in canvas units. Metrics scale with the size; the renderer draws glyphs where the layout put them,
/// so what is measured is what is drawn.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Pen advance of a character (a Unicode code point) at <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance between two baselines at <paramref name="size"/> (before line spacing).</summary>
    float LineHeight(float size);
}
