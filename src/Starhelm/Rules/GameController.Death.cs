using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Rules.Screen;
using Starhelm.Util;

namespace Starhelm.Rules;

/// <summary>The end of a turn: a rescue, a death and the succession, or the next card; and old age.</summary>
public partial class GameController
{
    private DeathCause instantDeathCause = DeathCause.Answer;
    private DeathCause? pendingGaugeDeath;

    /// <summary>What ended the most recent captain in this run; not stored.</summary>
    public static DeathCause? LastDeathCause => Mission.LastDeathCause;

    /// <summary>The queued end-of-turn test.</summary>
    private void TryCheckGameEnd() => CheckPreDeathModificators(() =>
    {
        if (DeathsDeck?.AnyRequestPending == true)
        {
            // An answer asked for this death; a protected or forced card does not stop it.
            GameOver = true;
            pendingGaugeDeath = null;
            Enqueue(nameof(CaptainDeath), CaptainDeath);
        }
        else if (canDieNow && FirstGaugeAtBound() is { } deadly)
        {
            GameOver = true;
            var reason = deadly.Value == 0 ? Death.ResourceDeathReason.Empty : Death.ResourceDeathReason.Full;
            Gauge(deadly.Key)?.SetDeathState();
            DeathsDeck?.RequestNextDeathReason(deadly.Key, reason);
            pendingGaugeDeath = DeathCause.Gauge(deadly.Key, reason);
            Enqueue(nameof(CaptainDeath), CaptainDeath);
            ExecuteNextAction();
            return;
        }
        else
        {
            canDieNow = true;
            GetNextCard(increaseTime);
            SaveGame();
        }
        ExecuteNextAction();
    });

    // Several gauges at a bound at once: the first in the map's order counts.
    private static KeyValuePair<ResourceType, int>? FirstGaugeAtBound()
    {
        foreach (var pair in Mission.Resources)
        {
            if (pair.Value is 0 or 100)
                return pair;
        }
        return null;
    }

    /// <summary>The queued death: the next captain is created and saved at once, then the death popup shows.</summary>
    private void CaptainDeath()
    {
        var cause = pendingGaugeDeath ?? instantDeathCause;
        LastDeath = DrawDeath(cause);
        Mission.LastDeathCause = cause;
        pendingGaugeDeath = null;
        instantDeathCause = DeathCause.Answer;
        CardsDeck?.CaptainDeath();
        DeathsDeck?.CaptainDeath();
        GameEvent.CaptainDeath();
        SendGameEventAnalytics(new AnalyticsEvent("captainDead").Add("deathID", LastDeath?.id ?? ""));
        if (MustShowFirstDeathTutorial)
        {
            CardsDeck?.RequestSetNextElement(NewCaptainTutorialCardId, immediate: true);
            Platform.Store.SetInt(FirstDeathTutorialKey, 1);
        }
        // The stored values only: the labels and the card keep showing the dead captain until the popups close.
        Mission.TotalTime += 1;
        Mission.CaptainCommandTime = 0;
        Mission.CaptainName = "";
        Mission.CurrentCard = null;
        CheckActiveModificators(isCaptainDeath: true);
        NewCaptain();
        SaveGame();
        ShowDeathPopup(LastDeath, cause);
    }

    /// <summary>
    /// The deaths deck's pick. When it has none to give, the game still goes on: any eligible death of the gauge
    /// that killed, then any eligible death, then any death at all.
    /// </summary>
    private static Death? DrawDeath(DeathCause cause)
    {
        var deck = DeathsDeck;
        if (deck == null)
        {
            Log.Error("[GameController] There is no deaths deck; the captain dies without a death record.");
            return null;
        }
        var death = deck.GetNext();
        if (death != null)
            return death;
        if (cause.Kind == DeathCauseKind.Gauge)
        {
            deck.RequestNextDeathReason(cause.Resource, null);
            death = deck.GetNext();
        }
        if (death == null)
        {
            deck.RequestNextDeathReason(null, null);
            death = deck.GetNext();
        }
        if (death == null)
        {
            death = deck.FirstOrDefault();
            deck.MarkUsed(death);
        }
        if (death == null)
        {
            Log.Error("[GameController] The deaths deck holds no death at all; the captain dies without a death record.");
            return null;
        }
        Log.Warning($"[GameController] The deaths deck yields no death for this end ({cause.Kind} {cause.Resource} {cause.Reason}); \"{death.id}\" is taken instead.");
        return death;
    }

    /// <summary>Shows the game-over popup once no gauge animates and the answered card has flown out.</summary>
    private void ShowDeathPopup(Death? death, DeathCause cause)
    {
        Log.DebugLine("++++ Try show death popup");
        this.WaitForEvent(() => !GaugeAnimations.IsAnimating && CardView is not { OutAnimationInProgress: true }, () =>
        {
            Log.DebugLine("----- Death popup.show!!");
            uiController?.ShowDeathPopup(death, cause);
        });
    }

    /// <summary>Whether the old-age card comes this year.</summary>
    internal bool MustDieOfOldAge()
    {
        if (ActiveModificators.Any(m => m.effects?.ContainsKey(Modificator.ModificatorEffectType.CantDieOfOldAge) == true))
            return false;
        var years = CaptainCommandTime;
        if (years >= OldAgeThreshold + OldAgeDelta)
            return true;
        if (years < OldAgeThreshold)
            return false;
        var progress = (years - OldAgeThreshold) / (float)OldAgeDelta;
        return Platform.Random.Value() <= dieOldAgeProbability.Evaluate(progress);
    }
}
