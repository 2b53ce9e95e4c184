namespace Starhelm.Rules.Screen;

/// <summary>
/// The card on the table. It draws <see cref="GameController.CurrentCard"/> when asked, and owns one unit of the
/// input lock per card: it lowers <see cref="GameController.LockInputCounter"/> once the new card is drawn.
/// </summary>
public interface ICardView
{
    /// <summary>True while an answered card flies out.</summary>
    bool OutAnimationInProgress { get; }

    /// <summary>Whether a new card flips in (the automatic player turns it off).</summary>
    bool InAnimationEnabled { get; set; }

    /// <summary>Skips the card-turn sound for the next card only.</summary>
    bool DisableTurnSound { get; set; }

    /// <summary>Shows the current card once the exit is over and flips it in; with no card it empties the table.</summary>
    void DrawCardInfo();

    void HideCardInfo(bool waitIfAnimating = true);

    /// <summary>Starts the hand that demonstrates the drag on the first card.</summary>
    void StartTutorialAnimation();
}
