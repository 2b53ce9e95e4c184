using Starhelm.Engine.Core;

namespace Starhelm.Popups;

/// <summary>Asks whether to leave the game; opened by the back key when no popup is open.</summary>
public sealed class ExitConfirmPopup : Popup
{
    public void YesButtonClicked() => Platform.Quit();
}
