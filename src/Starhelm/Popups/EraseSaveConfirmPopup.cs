using Starhelm.Engine.Core;
using Starhelm.Ui;

namespace Starhelm.Popups;

/// <summary>Asks before the saved game is erased; erasing starts the game afresh from its start screen.</summary>
public sealed class EraseSaveConfirmPopup : Popup
{
    public void YesButtonClicked()
    {
        SavedGameEraser.Erase(Platform.Store);
        // The start screen of a new scene: nothing of the erased mission stays on screen or in a popup.
        Engine.LoadScene(SceneNames.Start);
    }
}
