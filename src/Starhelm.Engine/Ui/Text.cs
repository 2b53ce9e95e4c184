namespace Starhelm.Engine.Ui;

/// <summary>The interface's text display (labels, titles, captions).</summary>
public sealed class Text : TextGraphic
{
}
