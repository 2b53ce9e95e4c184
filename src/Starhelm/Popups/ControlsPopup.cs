namespace Starhelm.Popups;

/// <summary>The keys and gamepad buttons of the game, opened from the settings.</summary>
public sealed class ControlsPopup : Popup
{
}
