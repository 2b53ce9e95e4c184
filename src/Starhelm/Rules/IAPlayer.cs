using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Rules.Screen;
using Starhelm.Services;

namespace Starhelm.Rules;

/// <summary>
/// Plays the game by itself at a set pace: answers cards by a choice rule, dismisses popups, passes deaths, and
/// tallies what it saw. A development aid: it drives <see cref="GameController"/> only through its public members.
/// </summary>
public sealed class IAPlayer : Component
{
    public enum PlayTimeType
    {
        Years = 0,
        Captains = 1,
    }

    private const float PopupWait = 0.5f;

    public int cardsPerSecond = 4;
    public int timeToPlay = 100;
    public PlayTimeType playTimeType = PlayTimeType.Years;
    public bool ignoreRarity;
    public bool tryAvoidNextCard;
    public bool tryBalanceResources;

    /// <summary>
    /// Plays as a careful human reading the card would: it sees the answers, the gauges' hints and a death an answer
    /// asks for, never the hidden follow-ups; it never takes a visibly fatal answer when the other is not, and
    /// otherwise answers by taste (at random).
    /// </summary>
    public bool tryCarefulPlay;
    public int startingYear;

    /// <summary>The scene's popups; without them (a headless run) the player starts each new command itself.</summary>
    public IAutoPlayPopups? popups;

    public Dictionary<string, int> surfacesDictionary = [];
    public Dictionary<Card.CardRarity, int> rarityDistribution = [];
    public Dictionary<string, int> captainCommandTimeDistribution = [];
    public Dictionary<string, string> captainDeathReason = [];
    public List<string> cardsSequence = [];

    private string lastCaptainName = "";
    private int lastCaptainCommandTime;
    private bool deathNoted = true;
    private readonly List<CaptainLife> lives = [];
    private readonly Dictionary<string, int> countsThisCommand = [];
    private int countsCaptain = -1;

    /// <summary>Per card, the most times it came up within one captain's command.</summary>
    public Dictionary<string, int> mostRepeatsInOneCommand = [];

    /// <summary>Per card, how often it was answered right after itself.</summary>
    public Dictionary<string, int> backToBackRepeats = [];

    /// <summary>One finished command: who, how long, and what ended it (kept per captain number, as names repeat).</summary>
    public readonly record struct CaptainLife(int Number, string Name, int YearsOfCommand, string DeathId, DeathCause? Cause);

    /// <summary>Every captain's life that ended while this player played, in order.</summary>
    public IReadOnlyList<CaptainLife> Lives => lives;

    public bool Finished { get; private set; }

    /// <summary>Raised for every card just before its answer applies, with the side chosen.</summary>
    public event Action<Card, SwipeDirection>? OnAnswer;

    /// <summary>Raised once when the play has ended.</summary>
    public event Action? OnFinished;

    public void Configure(int cardsPerSecond, int timeToPlay, PlayTimeType playTimeType, bool ignoreRarity, bool tryAvoidNextCard, bool tryBalanceResources,
        bool tryCarefulPlay = false)
    {
        this.tryCarefulPlay = tryCarefulPlay;
        this.cardsPerSecond = cardsPerSecond;
        this.timeToPlay = timeToPlay;
        this.playTimeType = playTimeType;
        this.ignoreRarity = ignoreRarity;
        this.tryAvoidNextCard = tryAvoidNextCard;
        this.tryBalanceResources = tryBalanceResources;
    }

    protected override void Start()
    {
        surfacesDictionary = [];
        rarityDistribution = new() { [Card.CardRarity.Common] = 0, [Card.CardRarity.Planet] = 0, [Card.CardRarity.Rare] = 0 };
        captainCommandTimeDistribution = [];
        captainDeathReason = [];
        cardsSequence = [];
        startingYear = GameController.TotalTime;
        StartTask(Play());
    }

    private IEnumerator<object?> Play()
    {
        while (GameController.Instance == null || GameController.CurrentCard == null)
            yield return null;
        var pause = 1f / Math.Max(1, cardsPerSecond);
        if (GameController.Instance.CardView is { } cardView)
            cardView.InAnimationEnabled = false;
        if (AppConfig.Instance is { } config)
        {
            config.ResponseAnimationEnabled = false;
            config.TextWriterAnimationEnabled = false;
        }
        if (GameController.CardsDeck is { } deck)
            deck.rarityEnabled = !ignoreRarity;
        lastCaptainName = "";

        while (true)
        {
            var game = GameController.Instance;
            if (game == null)
                yield break;
            // The turn's popups and a death are tested before the lock: the card view holds the lock from the swipe
            // until the next card, which comes only once those popups are closed.
            if (popups != null && !game.GameOver && popups.PressBackOnShowingInfoPopup())
            {
                yield return Wait.Seconds(PopupWait);
            }
            else if (game.GameOver)
            {
                NoteDeath();
                if (popups == null)
                    game.StartNewCaptainCommand(); // what the timeline popup's new-mission control does in the game
                else if (popups.IsGameOverShowing)
                    popups.HideGameOver();
                else if (popups.IsTimelineShowing)
                    popups.HideTimeline();
                yield return Wait.Seconds(PopupWait);
            }
            else if (game.LockInput)
            {
                yield return null;
            }
            else if (popups != null && popups.IsTimelineShowing)
            {
                while (!popups.IsTimelineNewMissionInteractable)
                    yield return null;
                popups.PressTimelineBack();
                yield return Wait.Seconds(PopupWait);
            }
            else if (GameController.CurrentCard is { } card)
            {
                Answer(game, card);
                yield return Wait.Seconds(pause);
            }
            else
            {
                // An empty table: nothing to answer until something changes.
                yield return null;
            }

            if (ShouldStop(game))
            {
                if (game.GameOver)
                    NoteDeath();
                Finished = true;
                OnFinished?.Invoke();
                yield break;
            }
        }
    }

    private void Answer(GameController game, Card card)
    {
        surfacesDictionary[card.id] = surfacesDictionary.GetValueOrDefault(card.id) + 1;
        if (cardsSequence.Count > 0 && cardsSequence[^1] == card.id)
            backToBackRepeats[card.id] = backToBackRepeats.GetValueOrDefault(card.id) + 1;
        if (countsCaptain != GameController.CaptainNumber)
        {
            countsThisCommand.Clear();
            countsCaptain = GameController.CaptainNumber;
        }
        var inCommand = countsThisCommand[card.id] = countsThisCommand.GetValueOrDefault(card.id) + 1;
        if (inCommand > mostRepeatsInOneCommand.GetValueOrDefault(card.id))
            mostRepeatsInOneCommand[card.id] = inCommand;
        cardsSequence.Add(card.id);
        rarityDistribution[card.rarity] = rarityDistribution.GetValueOrDefault(card.rarity) + 1;
        captainCommandTimeDistribution[GameController.CaptainName] = GameController.CaptainCommandTime + 1;
        lastCaptainName = GameController.CaptainName;
        lastCaptainCommandTime = GameController.CaptainCommandTime;
        deathNoted = false;
        var direction = GetDirection(card);
        OnAnswer?.Invoke(card, direction);
        game.ApplyCardEffect(direction);
    }

    private void NoteDeath()
    {
        var deathId = GameController.LastDeath?.id ?? "";
        captainDeathReason[lastCaptainName] = deathId;
        if (deathNoted)
            return;
        deathNoted = true;
        lives.Add(new CaptainLife(GameController.CaptainNumber - 1, lastCaptainName, lastCaptainCommandTime, deathId, GameController.LastDeathCause));
    }

    private bool ShouldStop(GameController game) =>
        (game.GameOver && playTimeType == PlayTimeType.Captains && GameController.CaptainNumber >= timeToPlay)
        || (playTimeType == PlayTimeType.Years && GameController.TotalTime - startingYear >= timeToPlay);

    internal SwipeDirection GetDirection(Card card)
    {
        var leftNext = card.leftActionEffects?.ContainsKey(Card.CardEffectType.NextCard) == true;
        var rightNext = card.rightActionEffects?.ContainsKey(Card.CardEffectType.NextCard) == true;
        if (tryAvoidNextCard && !(leftNext && rightNext))
            return leftNext ? SwipeDirection.Right : SwipeDirection.Left;
        var left = Resources(card.leftActionEffects);
        var right = Resources(card.rightActionEffects);
        if (tryCarefulPlay && CarefulChoice(card, left, right) is { } careful)
            return careful;
        if (!tryBalanceResources || (left == null && right == null))
            return Platform.Random.Value() > 0.5f ? SwipeDirection.Right : SwipeDirection.Left;
        return WorstDeviation(left) >= WorstDeviation(right) ? SwipeDirection.Right : SwipeDirection.Left;
    }

    /// <summary>What the careful player would pick, or null when nothing it can see tells the answers apart.</summary>
    private static SwipeDirection? CarefulChoice(Card card, List<Card.CardResourceEffect>? left, List<Card.CardResourceEffect>? right)
    {
        var leftFatal = card.leftActionEffects?.ContainsKey(Card.CardEffectType.InstantDeath) == true || ReachesBound(left);
        var rightFatal = card.rightActionEffects?.ContainsKey(Card.CardEffectType.InstantDeath) == true || ReachesBound(right);
        if (leftFatal == rightFatal)
            return null;
        return leftFatal ? SwipeDirection.Right : SwipeDirection.Left;
    }

    /// <summary>Whether the answer's shown changes would bring a gauge to 0 or 100 (hidden follow-ups are not shown).</summary>
    private static bool ReachesBound(List<Card.CardResourceEffect>? changes)
    {
        if (changes == null)
            return false;
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            var amount = 0;
            var changed = false;
            foreach (var change in changes)
            {
                if (change.resourceType == resource)
                {
                    amount = change.amount; // the last entry for a resource counts
                    changed = true;
                }
            }
            var after = GameController.GetResourceAmount(resource) + amount;
            if (changed && amount != 0 && (after <= 0 || after >= 100))
                return true;
        }
        return false;
    }

    private static List<Card.CardResourceEffect>? Resources(OrderedDictionary<Card.CardEffectType, object?>? effects) =>
        effects != null && effects.TryGetValue(Card.CardEffectType.Resources, out var value) ? value as List<Card.CardResourceEffect> : null;

    private static int WorstDeviation(List<Card.CardResourceEffect>? changes)
    {
        var worst = 0;
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            var amount = 0;
            if (changes != null)
            {
                foreach (var change in changes)
                {
                    if (change.resourceType == resource)
                        amount = change.amount; // the last entry for a resource counts
                }
            }
            worst = Math.Max(worst, Math.Abs(GameController.GetResourceAmount(resource) - 50 + amount));
        }
        return worst;
    }
}
