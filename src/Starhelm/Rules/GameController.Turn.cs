/*
 * Applies a swiped answer in two stages and draws the next card. ApplyCardEffect first changes
 * gauges, decks, events and subsets at once, then fills continueStack with the follow-ups that may
 * need a popup or an animation. ExecuteNextAction takes one step off that queue, and each step
 * defined here calls it again when it is done, so a step that fails to do so halts the turn.
 * GetNextCard advances the years, lets old age request its cards and puts the drawn card on the
 * table. The two hint methods preview an answer during the drag and share leftShowed and
 * rightShowed with ApplyCardEffect, which resets them.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Services;
using Starhelm.Rules.Screen;
using Starhelm.Timeline.History;
using Starhelm.Util;
using EffectType = Starhelm.Content.Card.CardEffectType;
using ResourceEffect = Starhelm.Content.Card.CardResourceEffect;

namespace Starhelm.Rules;

/// <summary>
/// A turn: the chosen answer's effects in their fixed order, then the queued follow-up steps one after the
/// other, each handing over when its popup has closed or its animation has ended.
/// </summary>
public partial class GameController
{
    /// <summary>
    /// First in, first out despite its name: steps run in the order they were enqueued.
    /// </summary>
    private readonly Queue<ContinueStep> continueStack = new();
    /// <summary>
    /// Gauges moved by the answer now being previewed, refilled on each preview so that hints on
    /// the other gauges can be hidden.
    /// </summary>
    private readonly HashSet<ResourceType> hintedResources = [];
    /// <summary>
    /// True at the start of each answer, lowered by a NotIncreasesTime effect.
    /// </summary>
    private bool increaseTime = true;
    /// <summary>
    /// Lowered when an answer names its next card; ApplyCardEffect itself does not raise it again.
    /// </summary>
    private bool canDieNow = true;
    /// <summary>
    /// Passed to the gauges with a resource change. It is lowered before the queue starts, so one
    /// answer's golden look does not carry over to the next.
    /// </summary>
    private bool isUsingGoldenMod;
    /// <summary>
    /// At most one of leftShowed and rightShowed is true. They keep a side's preview and its sound
    /// from restarting on repeated calls while the card stays on that side.
    /// </summary>
    private bool leftShowed;
    private bool rightShowed;

    /// <summary>A queued step and the name the debug log gives it.</summary>
    private readonly record struct ContinueStep(string Name, Action Run);

    /// <summary>Steps still queued after the answer (diagnostics and tests).</summary>
    internal IEnumerable<string> QueuedSteps => continueStack.Select(step => step.Name);

    /// <summary>Applies the answer chosen for the card on the table: <see cref="SwipeDirection.Left"/> or the right one.</summary>
    public void ApplyCardEffect(SwipeDirection optionChosen)
    {
        var card = CurrentCard;
        if (card == null)
        {
            Log.Warning("[GameController] An answer came with no card on the table; it is ignored.");
            return;
        }
        // Raised after the null check but before the first effect, so an ignored answer does not
        // mark the turn, and a half-applied one is already marked.
        Mission.TurnUnsaved = true;
        var isLeft = optionChosen == SwipeDirection.Left;
        // An answer without effects gets an empty dictionary: the lookups below find nothing, and
        // the turn still reaches the end-of-game check.
        var effects = card.GetEffect(optionChosen) ?? new OrderedDictionary<EffectType, object?>();
        // The English answer needs the tables loaded, which a headless run may not have done yet.
        Localization.Localization.Current.EnsureLoaded();
        var cardPlayed = new AnalyticsEvent("cardPlayed")
            .Add("cardName", card.id)
            .Add("cardSide", optionChosen.ToString().ToUpperInvariant())
            .Add("cardChoice", card.GetOptionTextEnglish(optionChosen));
        soundEffects?.PlayFx(SoundClipIds.GuiClick, 0.6f, 0.7f, 0f);
        increaseTime = true;
        (isLeft ? leftResponse : rightResponse)?.ShowOptionChosen();

        if (effects.ContainsKey(EffectType.NotIncreasesTime))
            increaseTime = false;
        // The modificators are consulted only if the answer has a Resources entry; their changes
        // are merged with the card's and reach the gauges before any follow-up step runs.
        if (effects.TryGetValue(EffectType.Resources, out var resources))
            ApplyCardResourceEffect(ResourceEffect.Merge(CheckResourcesModificators(), resources as List<ResourceEffect>));
        if (effects.TryGetValue(EffectType.NextCard, out var nextCard))
        {
            canDieNow = false;
            CardsDeck?.RequestSetNextElement(nextCard as string, immediate: true);
        }
        // The last unlocked event flagged showAsExtraInfo wins: with A flagged, B not and C
        // flagged, C is kept. Its text is shown only if the answer has no ExtraInfo of its own.
        GameEvent? eventToShow = null;
        if (effects.TryGetValue(EffectType.UnlocksEvents, out var unlocks) && unlocks is List<string> { Count: > 0 } unlockIds)
        {
            // The analytics entry carries the first id only, however many events are unlocked.
            cardPlayed.Add("cardEventID", unlockIds[0]);
            foreach (var eventId in unlockIds)
            {
                GameEvent.UnlockEvent(eventId);
                if (GameEvent.Get(eventId) is { showAsExtraInfo: true } shown)
                    eventToShow = shown;
            }
        }
        // Runs after the unlocks, so an id in both lists is unlocked first and then closed.
        if (effects.TryGetValue(EffectType.ClosesEvents, out var closes) && closes is List<string> closeIds)
        {
            foreach (var eventId in closeIds)
                GameEvent.CloseEvent(eventId);
        }
        // Opening comes before closing, so an answer that opens and closes the same subset ends on
        // Generic.
        if (effects.TryGetValue(EffectType.OpensSubset, out var opens) && opens is CardSubset opened)
            OpenSubset(opened);
        if (effects.TryGetValue(EffectType.ClosesSubset, out var closesSubset) && closesSubset is CardSubset closed)
            CloseSubset(closed);
        // Only requests the death and notes its cause; the captain does not die on this line. An
        // id the deck does not know leaves instantDeathCause as it was.
        if (effects.TryGetValue(EffectType.InstantDeath, out var deathId))
        {
            DeathsDeck?.RequestSetNextElement(deathId as string, immediate: true);
            if (DeathsDeck?.GetElement(deathId as string ?? "") != null)
                instantDeathCause = IsOldAgeCard(card) ? DeathCause.OldAge : DeathCause.Answer;
        }

        // Must come before the first Enqueue: a step left over from an earlier turn would
        // otherwise run ahead of this answer's own.
        continueStack.Clear();
        // The hidden changes are held back until the popup closes, then applied without merging in
        // the modificators. The step is queued ahead of TryCheckGameEnd, so the gauges have moved
        // by the time that check runs.
        if (effects.TryGetValue(EffectType.ExtraInfo, out var extraInfo))
        {
            var text = isLeft ? card.LeftExtraInfoText : card.RightExtraInfoText;
            var hidden = extraInfo as List<ResourceEffect>;
            Enqueue("ShowExtraInfo", () => ShowInfo(text, () =>
            {
                ApplyCardResourceEffect(hidden);
                ExecuteNextAction();
            }));
        }
        else if (eventToShow != null)
        {
            var text = eventToShow.Description;
            Enqueue("ShowEventInfo", () => ShowInfo(text, ExecuteNextAction));
        }
        if (effects.TryGetValue(EffectType.UnlocksModificator, out var modificatorValue))
        {
            var modificatorId = modificatorValue as string ?? "";
            cardPlayed.Add("modificatorID", modificatorId);
            Enqueue("UnlockModificator", () => UnlockModificatorStep(modificatorId));
        }
        // The id is reported even when the achievement is already discovered, but the popup step
        // is queued only for a known, undiscovered one.
        if (effects.TryGetValue(EffectType.UnlocksAchievement, out var achievementValue))
        {
            var achievementId = achievementValue as string ?? "";
            cardPlayed.Add("achievementID", achievementId);
            var achievement = AchievementsDeck?.GetElement(achievementId);
            if (achievement != null && !achievement.IsDiscovered)
                Enqueue("UnlockAchievement", () => UnlockAchievementStep(achievement));
        }
        // The card is noted when the step is queued, not when it plays, so answering the same card
        // again queues no second announcement.
        if (effects.ContainsKey(EffectType.PlaysNewCardsAnimation) && !NewCardsUnlockedAlreadyPlayed.Contains(card.id))
        {
            NewCardsUnlockedAlreadyPlayed.Add(card.id);
            Enqueue("PlayNewCardsAnimation", NewCardsStep);
        }
        // Queued for every answer, behind the popups and ahead of the journey. An answer with
        // extra info, a new achievement and a new place gives ShowExtraInfo, UnlockAchievement,
        // TryCheckGameEnd, ChangeLocation.
        Enqueue(nameof(TryCheckGameEnd), TryCheckGameEnd);
        if (effects.TryGetValue(EffectType.ChangesLocation, out var place) && place is Location newLocation)
            Enqueue(nameof(ChangeLocation), () => ChangeLocation(newLocation));

        SendGameEventAnalytics(cardPlayed);
        // These resets precede ExecuteNextAction because, without popups, steps run inside that
        // call and may go far into the turn before it returns.
        isUsingGoldenMod = false;
        leftShowed = false;
        rightShowed = false;
        ExecuteNextAction();
    }

    /// <summary>Runs the next queued step; an empty queue ends the turn.</summary>
    public void ExecuteNextAction()
    {
        Log.DebugLine("[GameController-ExecuteNextAction] Stack Count: " + continueStack.Count);
        if (continueStack.Count == 0)
            return;
        // Removed before it runs, since a step may call ExecuteNextAction from within itself and
        // would otherwise find itself at the head again.
        var step = continueStack.Dequeue();
        Log.DebugLine("[GameController-ExecuteNextAction] Stack invoking method: " + step.Name);
        step.Run();
    }

    private void Enqueue(string name, Action run) => continueStack.Enqueue(new ContinueStep(name, run));

    /// <summary>
    /// Without popups the follow-up runs at once. With them it is wrapped in Once, as a second
    /// hand-over would start the next step too early.
    /// </summary>
    private void ShowInfo(string text, Action onHide)
    {
        if (popups == null)
            onHide();
        else
            popups.ShowInfo(text, Once(onHide));
    }

    /// <summary>
    /// An undefined id must still hand over, or the steps behind it would never run. A known
    /// modificator is activated before its popup opens, not when it closes.
    /// </summary>
    private void UnlockModificatorStep(string modificatorId)
    {
        var modificator = ModificatorsDeck?.GetElement(modificatorId);
        if (modificator == null)
        {
            Log.Warning($"[GameController] The answer unlocks the modificator \"{modificatorId}\", which is not defined; it is skipped.");
            ExecuteNextAction();
            return;
        }
        ActivateModificator(modificator);
        if (popups == null)
            ExecuteNextAction();
        else
            popups.ShowModificatorUnlocked(modificator, Once(ExecuteNextAction));
    }

    private void UnlockAchievementStep(Achievement achievement)
    {
        achievement.MarkUsed();
        if (popups == null)
            ExecuteNextAction();
        else
            popups.ShowAchievementUnlocked(achievement, Once(ExecuteNextAction));
    }

    private void NewCardsStep()
    {
        // Nobody waits for this animation; the popup carries the turn on.
        if (InstantiateAnimation(newCardsAnimation) is { } copy)
            PlayAnimation(copy, null, () => { });
        if (popups == null)
            ExecuteNextAction();
        else
            popups.ShowNewCardsUnlocked(Once(ExecuteNextAction));
    }

    /// <summary>Draws the next card, advancing the year first when asked; nothing once the captain has died.</summary>
    public void GetNextCard(bool incrementTime)
    {
        // The years advance before the draw, so cards requested for the new year are already with
        // the deck when GetNext is called.
        if (GameOver)
            return;
        var deck = CardsDeck;
        if (incrementTime)
        {
            CaptainCommandTime += 1;
            TotalTime += 1;
            CheckActiveModificators(isCaptainDeath: false);
            // The years grow by one here, so the equality holds in a single year of a command:
            // going from 69 to 70 requests the intro, 71 does not.
            if (CaptainCommandTime == OldAgeThreshold && deck?.GetElement(DeathByOldAgeIntroId) is { surfacedTimesForCaptain: <= 1 })
                deck.RequestSetNextElement(DeathByOldAgeIntroId, immediate: true);
            // IsOldAgeCard recognises numbers 1 to 3 only; widening this range means extending
            // that test too, or such a death is recorded as DeathCause.Answer.
            if (MustDieOfOldAge())
                deck?.RequestSetNextElement(OldAgeCardId(Platform.Random.Range(1, 4)), immediate: false);
        }
        var card = deck?.GetNext();
        if (card == null && SubsetOpened != CardSubset.Generic)
        {
            // The subset has run dry: back to the generic cards in the same turn.
            SubsetOpened = CardSubset.Generic;
            card = deck?.GetNext();
        }
        CurrentCard = card;
        if (card == null)
        {
            Log.Warning("[GameController] No card can be drawn; the table stays empty.");
            // The CurrentCard setter skips the screen for null, so the empty table has to be drawn
            // explicitly, and only by the controller in the scene.
            if (Instance == this)
                CardView?.DrawCardInfo();
            return;
        }
        RunTutorialHook(card.id);
    }

    private void RunTutorialHook(string cardId)
    {
        switch (cardId)
        {
            case IntroTutorialCardId:
                this.WaitForEvent(() => !LockInput, () => CardView?.StartTutorialAnimation());
                break;
            case "Tutorial_EnergyFood":
                RevealGauge(ResourceType.Food);
                break;
            case "Tutorial_Crew":
                RevealGauge(ResourceType.Crew);
                break;
            case "Tutorial_Metro":
                RevealGauge(ResourceType.Metropolis);
                break;
            case "PlanetIntro2":
                RevealGauge(ResourceType.Planet);
                break;
        }
    }

    /// <summary>A gauge shown empty since the command began fills to its value once input is free.</summary>
    private void RevealGauge(ResourceType resource)
    {
        var key = ResourceTutorialKey(resource);
        if (Platform.Store.HasKey(key))
            return;
        // Stored before the wait, so another call for this gauge returns early even while the
        // first reveal is pending. The amount is read when input is free, not now.
        Platform.Store.SetInt(key, 1);
        this.WaitForEvent(() => !LockInput,
            () => Gauge(resource)?.SetResourceAmount(GetResourceAmount(resource), animate: true, isGoldenMod: false));
    }

    /// <summary>Each change in order: the gauge is clamped to 0..100 and its widget shows the change.</summary>
    private void ApplyCardResourceEffect(List<ResourceEffect>? effects)
    {
        if (effects == null || effects.Count == 0)
            return;
        foreach (var effect in effects)
        {
            // Added as long so a huge amount cannot overflow before the clamp. Clamping per entry
            // makes order matter: 95 with +10 then -10 goes to 100 and ends at 90, not 95.
            var value = (int)Math.Clamp((long)GetResourceAmount(effect.resourceType) + effect.amount, 0, 100);
            SetResourceAmount(effect.resourceType, value);
            var gauge = Gauge(effect.resourceType);
            // The hint carries the unclamped amount, the gauge the clamped value: 95 with +10
            // hints 10 and shows 100.
            gauge?.ShowHint(effect.amount, animate: false);
            gauge?.SetResourceAmount(value, animate: true, isGoldenMod: isUsingGoldenMod);
        }
    }

    /// <summary>Previews an answer while the card is dragged past the choosing distance.</summary>
    public void ShowResponseAndResourcesHint(SwipeDirection election, bool animate)
    {
        var card = CurrentCard;
        if (election is not (SwipeDirection.Left or SwipeDirection.Right))
            return;
        // Cleared on every call: if the side is already previewed, neither branch refills it and
        // the method stops before touching the gauges.
        hintedResources.Clear();
        if (election == SwipeDirection.Right && !rightShowed)
        {
            ShowHints(card?.rightActionEffects, animate);
            leftResponse?.HideResponse(true);
            rightResponse?.ShowResponse(true);
            soundEffects?.PlayFx(SoundClipIds.CardRight, 1f, 1f, 0f);
            rightShowed = true;
            leftShowed = false;
        }
        else if (election == SwipeDirection.Left && !leftShowed)
        {
            ShowHints(card?.leftActionEffects, animate);
            rightResponse?.HideResponse(true);
            leftResponse?.ShowResponse(true);
            soundEffects?.PlayFx(SoundClipIds.CardLeft, 1f, 1f, 0f);
            leftShowed = true;
            rightShowed = false;
        }
        // An answer that moves no gauge leaves the other hints as they were.
        if (hintedResources.Count == 0)
            return;
        // Switching sides can leave old hints behind: if left moved Food and Crew and right moves
        // Food only, Crew's hint is hidden here.
        foreach (var resource in allResources)
        {
            if (!hintedResources.Contains(resource))
                Gauge(resource)?.HideHint(animate);
        }
    }

    /// <summary>
    /// Reads the card's own Resources entry, so neither modificators nor the hidden ExtraInfo
    /// changes show in the preview.
    /// </summary>
    private void ShowHints(OrderedDictionary<EffectType, object?>? effects, bool animate)
    {
        if (effects == null || !effects.TryGetValue(EffectType.Resources, out var value) || value is not List<ResourceEffect> changes)
            return;
        foreach (var change in changes)
        {
            Gauge(change.resourceType)?.ShowHint(change.amount, animate);
            hintedResources.Add(change.resourceType);
        }
    }

    /// <summary>The card is back inside the choosing distance: no answer is previewed.</summary>
    public void HideResponseAndResourcesHint(bool animate)
    {
        foreach (var gauge in resourcesHoldersDict.Values)
            gauge.HideHint(animate);
        leftResponse?.HideResponse(true);
        rightResponse?.HideResponse(true);
        // With both flags down, the next drag past the distance previews its side again, sound
        // included.
        leftShowed = false;
        rightShowed = false;
    }

    /// <summary>
    /// Only one subset is open at a time; opening another replaces it.
    /// </summary>
    public static void OpenSubset(CardSubset subset) => SubsetOpened = subset;

    public static void CloseSubset(CardSubset subset)
    {
        // Closing a subset other than the open one changes nothing.
        if (SubsetOpened != CardSubset.Generic && SubsetOpened == subset)
            SubsetOpened = CardSubset.Generic;
    }

    /// <summary>
    /// The journey step: the place changes in the save at once, the screen after the answered card has flown
    /// out and the HUD has faded; the player can answer again once the journey animation has ended.
    /// </summary>
    public void ChangeLocation(Location newLocation)
    {
        // Read before the overwrite, because the journey picks its animation and sprite by the
        // place being left.
        var oldLocation = Location;
        // Writes to the mission rather than the Location property, whose setter would show the new
        // place before the card and HUD are gone.
        Mission.Location = newLocation;
        Mission.UnlockLocation(newLocation);
        MissionState.Current.History.Record(
            newLocation != Location.Ship ? TimelineEvent.TimelineEventType.SPACE_TRAVEL_END : TimelineEvent.TimelineEventType.SPACE_TRAVEL_START,
            TotalTime, "", newLocation);
        SaveGame();
        // Lowered again only by finish in PlayJourney, so each path from here must reach it or
        // input stays locked.
        LockInputCounter++;
        this.WaitForEvent(() => CardView is not { OutAnimationInProgress: true }, () =>
            HideHud(() => PlayJourney(oldLocation, newLocation)));
    }

    private void PlayJourney(Location oldLocation, Location newLocation)
    {
        // Leaving the ship has its own animation; if that yields no copy, or the journey starts
        // elsewhere, the planet change template is used.
        var copy = oldLocation == Location.Ship ? InstantiateAnimation(ShipOutAnimationTemplate) : null;
        copy ??= InstantiateAnimation(PlanetChangeAnimationTemplate);
        // finish needs both flags. If the animation ends inside PlayAnimation, backgroundShown is
        // still false and the last lines call finish; if it ends later, its callback does.
        var backgroundShown = false;
        var ended = false;
        var finish = Once(() =>
        {
            LockInputCounter--;
            ShowHud(ExecuteNextAction);
        });
        if (copy != null)
        {
            PlayAnimation(copy, LocationUtils.Sprite(oldLocation), () =>
            {
                ended = true;
                if (backgroundShown)
                    finish();
            });
        }
        else
        {
            Log.Warning($"[GameController] There is no journey animation from {oldLocation}; the place changes at once.");
            ended = true;
        }
        // The new place shows behind the animation straight away.
        ShowLocation(Location);
        // The planet gauge is visible only away from the ship.
        if (newLocation != Location.Ship)
            ShowResource(ResourceType.Planet);
        else
            HideResource(ResourceType.Planet);
        backgroundShown = true;
        if (ended)
            finish();
    }

    private void HideHud(Action onHidden)
    {
        if (uiController == null)
            onHidden();
        else
            uiController.HideHUD(hideCardInfo: true, animate: true, onDone: Once(onHidden));
    }

    private void ShowHud(Action onShown)
    {
        if (uiController == null)
            onShown();
        else
            uiController.ShowHUD(showCardInfo: true, animate: true, onDone: Once(onShown));
    }

    /// <summary>
    /// Fills the number into the id pattern, so 2 gives DieOldAge_2; the invariant culture keeps
    /// the id the same on every system.
    /// </summary>
    private static string OldAgeCardId(int number) => string.Format(System.Globalization.CultureInfo.InvariantCulture, DeathByOldAgeId, number);

    private static bool IsOldAgeCard(Card card) =>
        card.id == OldAgeCardId(1) || card.id == OldAgeCardId(2) || card.id == OldAgeCardId(3);
}
