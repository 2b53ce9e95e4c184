using Starhelm.Content;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// What the content says before anyone plays it: the cards the random draw can serve and what they need, the deaths
/// and what brings them, who opens each story event, and the figures of the answers themselves (drift, delayed
/// consequences, variety of amounts).
/// </summary>
public sealed class ContentFacts
{
    public IReadOnlyList<Card> Cards { get; private init; } = [];

    public IReadOnlyList<Death> DeathRecords { get; private init; } = [];

    public Dictionary<string, Card> CardsById { get; private init; } = [];

    /// <summary>Cards with a draw subset: everything the random draw may serve.</summary>
    public IReadOnlyList<Card> RandomCards { get; private init; } = [];

    /// <summary>Per story event, the answers that open it ("card:Left").</summary>
    public Dictionary<string, List<string>> EventOpeners { get; private init; } = [];

    /// <summary>Per death requested by an answer, the answers that request it.</summary>
    public Dictionary<string, List<string>> DeathRequesters { get; private init; } = [];

    /// <summary>Mean change per answer of each gauge over the random cards' answers, visible and hidden changes together.</summary>
    public Dictionary<ResourceType, double> Drift { get; private init; } = [];

    /// <summary>Share of the random cards' answers with a consequence that comes later: a follow-up card, a subset, an event flag, a hidden change.</summary>
    public double DelayedShare { get; private init; }

    public int DistinctAmounts { get; private init; }

    /// <summary>Share of gauge changes whose amount is a multiple of five.</summary>
    public double MultipleOfFiveShare { get; private init; }

    /// <summary>Share of answers whose visible changes do not sum to zero.</summary>
    public double AsymmetricShare { get; private init; }

    public int RandomAnswers { get; private init; }

    public static ContentFacts FromAssets(string assetsDirectory)
    {
        var savedAssets = Platform.Assets;
        var savedStore = Platform.Store;
        var savedLevel = Log.MinimumLevel;
        try
        {
            Platform.Assets = new AssetLoader(assetsDirectory);
            Platform.Store = KeyValueStore.InMemory();
            Log.MinimumLevel = (LogLevel)int.MaxValue;
            return From(SerializableData.ReadFromJson<Card>(), SerializableData.ReadFromJson<Death>());
        }
        finally
        {
            Log.MinimumLevel = savedLevel;
            Platform.Assets = savedAssets;
            Platform.Store = savedStore;
        }
    }

    public static ContentFacts From(List<Card> cards, List<Death> deaths)
    {
        var randomCards = cards.Where(c => c.restrictions?.ContainsKey(Card.CardRestrictionType.Subsets) == true).ToList();
        var openers = new Dictionary<string, List<string>>();
        var requesters = new Dictionary<string, List<string>>();
        foreach (var card in cards)
        {
            foreach (var (side, effects) in Sides(card))
            {
                if (effects.TryGetValue(Card.CardEffectType.UnlocksEvents, out var opened) && opened is List<string> ids)
                {
                    foreach (var id in ids)
                        Add(openers, id, $"{card.id}:{side}");
                }
                if (effects.TryGetValue(Card.CardEffectType.InstantDeath, out var death) && death is string deathId)
                    Add(requesters, deathId, $"{card.id}:{side}");
            }
        }

        var sums = Enum.GetValues<ResourceType>().ToDictionary(r => r, _ => 0.0);
        var answers = 0;
        var delayed = 0;
        var asymmetric = 0;
        var amounts = new List<int>();
        foreach (var card in randomCards)
        {
            foreach (var (_, effects) in Sides(card))
            {
                answers++;
                var visible = ResourceList(effects, Card.CardEffectType.Resources);
                var hidden = ResourceList(effects, Card.CardEffectType.ExtraInfo);
                foreach (var change in visible.Concat(hidden))
                {
                    sums[change.resourceType] += change.amount;
                    amounts.Add(change.amount);
                }
                if (visible.Sum(c => c.amount) != 0 || visible.Count == 1)
                    asymmetric++;
                if (effects.ContainsKey(Card.CardEffectType.NextCard) || effects.ContainsKey(Card.CardEffectType.OpensSubset)
                    || effects.TryGetValue(Card.CardEffectType.UnlocksEvents, out var u) && u is List<string> { Count: > 0 }
                    || effects.TryGetValue(Card.CardEffectType.ClosesEvents, out var c) && c is List<string> { Count: > 0 }
                    || hidden.Count > 0)
                    delayed++;
            }
        }
        return new ContentFacts
        {
            Cards = cards,
            DeathRecords = deaths,
            CardsById = cards.GroupBy(c => c.id).ToDictionary(g => g.Key, g => g.First()),
            RandomCards = randomCards,
            EventOpeners = openers,
            DeathRequesters = requesters,
            Drift = sums.ToDictionary(p => p.Key, p => answers == 0 ? 0 : p.Value / answers),
            DelayedShare = answers == 0 ? 0 : delayed / (double)answers,
            DistinctAmounts = amounts.Select(Math.Abs).Distinct().Count(),
            MultipleOfFiveShare = amounts.Count == 0 ? 0 : amounts.Count(a => a % 5 == 0) / (double)amounts.Count,
            AsymmetricShare = answers == 0 ? 0 : asymmetric / (double)answers,
            RandomAnswers = answers,
        };
    }

    public static IEnumerable<(string Side, OrderedDictionary<Card.CardEffectType, object?> Effects)> Sides(Card card)
    {
        if (card.leftActionEffects != null)
            yield return ("Left", card.leftActionEffects);
        if (card.rightActionEffects != null)
            yield return ("Right", card.rightActionEffects);
    }

    private static List<Card.CardResourceEffect> ResourceList(OrderedDictionary<Card.CardEffectType, object?> effects, Card.CardEffectType type) =>
        effects.TryGetValue(type, out var value) && value is List<Card.CardResourceEffect> list ? list : [];

    private static void Add(Dictionary<string, List<string>> map, string key, string value)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = [];
        list.Add(value);
    }
}
