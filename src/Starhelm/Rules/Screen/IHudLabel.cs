namespace Starhelm.Rules.Screen;

/// <summary>A text of the HUD (year, captain, years in command); the rules pulse it by its uniform scale.</summary>
public interface IHudLabel
{
    string Text { get; set; }

    float Scale { get; set; }
}
