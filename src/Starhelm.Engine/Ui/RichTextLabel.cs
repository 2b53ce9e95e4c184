namespace Starhelm.Engine.Ui;

/// <summary>The third kind of text display: a label that always reads colour tags.</summary>
public sealed class RichTextLabel : TextGraphic
{
    public RichTextLabel() => RichText = true;
}
