namespace Starhelm.Popups;

/// <summary>The list of activable modificators, one button each, opened from an empty modificator slot.</summary>
public sealed class ActivableModificatorsPopup : Popup
{
}
