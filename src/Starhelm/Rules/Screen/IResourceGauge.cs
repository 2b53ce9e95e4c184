using Starhelm.Content;

namespace Starhelm.Rules.Screen;

/// <summary>One gauge of the game screen, as the rules drive it.</summary>
public interface IResourceGauge
{
    ResourceType ResourceType { get; }

    /// <summary>Whether the gauge's scene object is active; the planet gauge is hidden aboard the ship.</summary>
    bool Shown { get; set; }

    /// <summary>Moves the fill to <paramref name="amount"/> (0 to 100); a golden change is a modificator rescue.</summary>
    void SetResourceAmount(int amount, bool animate = true, bool isGoldenMod = false);

    /// <summary>Shows the hint dot for a signed change; large changes get the big dot.</summary>
    void ShowHint(int value, bool animate = true);

    void HideHint(bool animate = true);

    /// <summary>The gauge that killed the captain draws above the rest.</summary>
    void SetDeathState();

    void SetPositiveState();

    void SetNegativeState();

    void SetNormalState();

    /// <summary>Shows or hides the frame of a gauge protected by a modificator.</summary>
    void SetGoldenModState(bool has);
}
