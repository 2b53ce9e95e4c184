using System.Text.RegularExpressions;

namespace Starhelm.EndToEnd;

/// <summary>
/// Playing turns in the game's window. Each input is sent once, when the game has said it takes it: a card is
/// answered after the game logged that it is ready for input, a popup is closed after the game logged the step
/// that opened it. An input the game then drops is a fault the test shows, not one it tries again.
/// </summary>
public sealed partial class DesktopApp
{
    /// <summary>The line the card view writes when a newly shown card first takes a gesture or a key.</summary>
    public const string CardReadyLine = @"Card ready for input: (\S+)\.";

    /// <summary>The turn's follow-up steps that open a popup, as the rules log them when they run.</summary>
    private const string PopupStepLine =
        @"\[GameController-ExecuteNextAction\] Stack invoking method: (ShowExtraInfo|ShowEventInfo|UnlockModificator|UnlockAchievement|PlayNewCardsAnimation)$";

    /// <summary>The rules' line for the death report going up.</summary>
    private const string DeathReportLine = @"----- Death popup\.show!!";

    private int cardsReadyTaken;
    private int popupsClosed;
    private int deathReportsClosed;
    private int deathsBeforeAnswer;

    public enum TurnEnd
    {
        NextCard,
        CaptainDied,
    }

    /// <summary>
    /// Waits until the next card of this run takes input (each call takes one card: the first call the first
    /// card shown, the next call the card after it) and returns its id.
    /// </summary>
    public string WaitForCardReady(int seconds = 60)
    {
        var number = ++cardsReadyTaken;
        WaitForLogCount(CardReadyLine, number, seconds);
        return Regex.Matches(Log(), CardReadyLine)[number - 1].Groups[1].Value;
    }

    /// <summary>Answers the next card with its lean key, pressed twice (lean, then commit), once it takes input.</summary>
    public void AnswerWithKey(string key)
    {
        WaitForCardReady();
        AnswerBy(() =>
        {
            Key(key);
            Key(key);
        }, $"the card was not answered by {key} pressed twice");
    }

    /// <summary>Answers the next card with a drag from (<paramref name="fromX"/>, <paramref name="fromY"/>) by <paramref name="dx"/> pixels.</summary>
    public void AnswerWithDrag(float fromX, float fromY, int dx)
    {
        WaitForCardReady();
        AnswerBy(() => DragBy(fromX, fromY, dx, 0), $"a drag by {dx} pixels did not answer the card");
    }

    /// <summary>
    /// Answers the card on the table by <paramref name="input"/>, for a card whose readiness was already waited
    /// for, and waits for the answer to be recorded.
    /// </summary>
    public void AnswerBy(Action input, string failure = "the input did not answer the card")
    {
        var played = AnalyticsCount("cardPlayed");
        deathsBeforeAnswer = AnalyticsCount("captainDead");
        input();
        WaitUntil(() => AnalyticsCount("cardPlayed") > played, failure, 10);
    }

    /// <summary>
    /// Carries the answered turn to its end: each popup the turn opens (information, unlocks, new cards) is
    /// closed with the back key once its step has run. Ends when the next card takes input (which the next
    /// answer then waits for) or when the captain has died.
    /// </summary>
    public TurnEnd FinishTurn(int seconds = 60)
    {
        var result = TurnEnd.NextCard;
        WaitUntil(() =>
        {
            if (LogCount(PopupStepLine) > popupsClosed)
            {
                popupsClosed++;
                Key("Escape");
                return false;
            }
            if (AnalyticsCount("captainDead") > deathsBeforeAnswer)
            {
                result = TurnEnd.CaptainDied;
                return true;
            }
            return LogCount(CardReadyLine) > cardsReadyTaken;
        }, "The turn never ended: no next card took input and no captain died", seconds);
        return result;
    }

    /// <summary>Closes the death report with the back key once it is up, which brings the timeline.</summary>
    public void CloseDeathReport()
    {
        WaitForLogCount(DeathReportLine, ++deathReportsClosed);
        Key("Escape");
    }
}
