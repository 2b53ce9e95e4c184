using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Popups;

/// <summary>
/// The death report: which death it was, its number in the deaths collection, its picture, and in words what
/// ended the captain. What follows it is the caller's <c>onHide</c>.
/// </summary>
public sealed class GameOverPopup : Popup
{
    public Text? deathInfo;
    public Text? deathNumber;
    public Image? deathImage;
    public Text? deathName;
    public Text? deathCause;

    public void Show(Death? death) => Show(death, null);

    private Death? shownDeath;
    private DeathCause? shownCause;

    /// <summary>The report of one death; <paramref name="onHide"/> runs once when it has hidden.</summary>
    public void Show(Death? death, DeathCause? cause, Action? onHide = null)
    {
        shownDeath = death;
        shownCause = cause;
        WriteTexts();
        if (deathImage != null)
            deathImage.Sprite = death?.Sprite;
        var sounds = SoundManager.Instance;
        sounds?.PlayFx(sounds.deathPopup);
        Show(onHide);
    }

    protected override void RefreshTexts() => WriteTexts();

    private void WriteTexts()
    {
        var death = shownDeath;
        var cause = shownCause;
        if (deathInfo != null)
            deathInfo.Value = death?.Description ?? "";
        if (deathName != null)
            deathName.Value = death == null ? "" : L10n.Current.InCapitals(death.Name);
        if (deathNumber != null)
            deathNumber.Value = death == null ? "" : DeathNumber(GameController.DeathsDeck?.GetElementIndex(death) ?? -1, GameController.DeathsDeck?.Count ?? 0);
        if (deathCause != null)
            deathCause.Value = cause is { } c ? CauseText(c) : "";
    }

    /// <summary>"Death #1 of 45" for the first death of a collection of 45, in the player's language.</summary>
    public static string DeathNumber(int index, int total)
    {
        try
        {
            return string.Format(L10n.Current.Culture, L10n.Current.Get("death_number_of"), index + 1, total);
        }
        catch (FormatException)
        {
            // A translation with broken placeholders still shows the number.
            return "#" + (index + 1).ToString(L10n.Current.Culture);
        }
    }

    /// <summary>What ended the captain, in words: the gauge and which way it went, old age, or an answer.</summary>
    public static string CauseText(DeathCause cause)
    {
        var texts = L10n.Current;
        return cause.Kind switch
        {
            DeathCauseKind.OldAge => texts.Get("death_cause_old_age"),
            DeathCauseKind.Answer => texts.Get("death_cause_answer"),
            _ => CollectibleElementInfoPopup.Format(
                texts.Get(cause.Reason == Death.ResourceDeathReason.Full ? "death_cause_full" : "death_cause_empty"),
                texts.Get(cause.Resource + "_name")),
        };
    }
}
