namespace Starhelm.Popups;

/// <summary>The credits, opened by the about button of the settings popup.</summary>
public sealed class CreditsPopup : Popup
{
}
