namespace Starhelm.Content;

/// <summary>Every modificator, in definition order.</summary>
public class ModificatorsDeck : Deck<Modificator>
{
}
