namespace Starhelm.Ui;

/// <summary>
/// The popups a screen's own controls open. Scene builders give each screen the scene's popups; a screen
/// without them opens nothing and goes on.
/// </summary>
public interface IScreenPopups
{
    /// <summary>A popup is up: the screen underneath takes no gesture.</summary>
    bool IsShowingPopup { get; }

    /// <summary>The settings; <paramref name="onHide"/> runs once when they have closed.</summary>
    void ShowSettings(Action onHide);
}
