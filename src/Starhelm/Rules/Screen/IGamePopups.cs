using Starhelm.Content;

namespace Starhelm.Rules.Screen;

/// <summary>
/// The popups a turn opens, through the scene's popup manager. Each <c>onHide</c> runs once, when its popup has
/// hidden; the turn goes on from there.
/// </summary>
public interface IGamePopups
{
    /// <summary>The information popup with an answer's extra text or a story event's description.</summary>
    void ShowInfo(string text, Action onHide);

    void ShowModificatorUnlocked(Modificator modificator, Action onHide);

    void ShowAchievementUnlocked(Achievement achievement, Action onHide);

    /// <summary>The notice that new cards entered the deck; it holds one unit of the input lock while open.</summary>
    void ShowNewCardsUnlocked(Action onHide);
}
