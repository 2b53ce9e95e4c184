/*
 * Opens each popup of a turn through the popup manager and hands it the caller's onHide. Without a
 * manager no popup opens and onHide runs at once, so a turn that waits for it still goes on.
 */
using Starhelm.Content;
using Starhelm.Rules.Screen;

namespace Starhelm.Popups;

/// <summary>The popups a turn opens, through the scene's popup manager (what the game controller's <c>popups</c> takes).</summary>
public sealed class GamePopups : IGamePopups
{
    private readonly Func<PopupManager?> manager;

    /// <summary>
    /// The default reads PopupManager.Instance at each call instead of once here, so a manager set
    /// or replaced later is the one used.
    /// </summary>
    public GamePopups(Func<PopupManager?>? manager = null) => this.manager = manager ?? (() => PopupManager.Instance);

    public void ShowInfo(string text, Action onHide)
    {
        if (manager() is { } m)
            m.GetPopup<InfoPopup>().Show(text, onHide);
        else
            onHide();
    }

    public void ShowModificatorUnlocked(Modificator modificator, Action onHide)
    {
        if (manager() is { } m)
            m.GetPopup<ModificatorUnlockedPopup>().Show(modificator, onHide);
        else
            onHide();
    }

    public void ShowAchievementUnlocked(Achievement achievement, Action onHide)
    {
        if (manager() is { } m)
            m.GetPopup<AchievementUnlockedPopup>().Show(achievement, onHide);
        else
            onHide();
    }

    public void ShowNewCardsUnlocked(Action onHide)
    {
        if (manager() is { } m)
            m.GetPopup<NewCardsUnlockedPopup>().Show(onHide);
        else
            onHide();
    }
}
