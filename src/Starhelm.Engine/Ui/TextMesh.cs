namespace Starhelm.Engine.Ui;

/// <summary>A text drawn as part of the scene's picture rather than its interface (a sign on the ship, say); laid out the same way.</summary>
public sealed class TextMesh : TextGraphic
{
}
