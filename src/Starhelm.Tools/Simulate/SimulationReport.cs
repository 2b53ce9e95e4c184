using Starhelm.Rules.Screen;
using Starhelm.Timeline.History;
using System.Globalization;
using Starhelm.Content;
using Starhelm.Rules;

namespace Starhelm.Tools.Simulate;

/// <summary>What a simulated run saw: lives, deaths and their causes, cards served and never served, collectibles and places.</summary>
public sealed class SimulationReport
{
    public int Captains { get; init; }

    public int AnsweredCards { get; init; }

    public double CardsPerSecond { get; init; }

    public double WallSeconds { get; init; }

    public double LifespanMedian { get; init; }

    public double LifespanP10 { get; init; }

    public double LifespanP90 { get; init; }

    public int LifespanMax { get; init; }

    public OrderedDictionary<string, int> Deaths { get; init; } = [];

    public OrderedDictionary<string, int> DeathReasons { get; init; } = [];

    public double OldAgeShare { get; init; }

    public List<string> NeverServed { get; init; } = [];

    public int MaxRepeatsPerCaptain { get; init; }

    public List<KeyValuePair<string, int>> MostRepeatedPerCaptain { get; init; } = [];

    public OrderedDictionary<string, int> BackToBackRepeats { get; init; } = [];

    public OrderedDictionary<string, int> ModificatorsActivated { get; init; } = [];

    public OrderedDictionary<string, int> AchievementsUnlocked { get; init; } = [];

    public OrderedDictionary<string, int> PlacesReached { get; init; } = [];

    public int YearsPlayed { get; init; }

    /// <summary>The warnings and errors the game logged, by message, most frequent first.</summary>
    public List<KeyValuePair<string, int>> Logged { get; init; } = [];

    public static SimulationReport Build(IAPlayer player, TimeSpan elapsed, CardsDeck? cards, IReadOnlyList<TimelineEvent> newEntries,
        IReadOnlyList<Location> reached, IReadOnlyDictionary<string, int> logged)
    {
        var lives = player.Lives;
        var years = lives.Select(l => l.YearsOfCommand).Order().ToArray();
        var deaths = Count(lives.Select(l => l.DeathId));
        var reasons = Count(lives.Select(l => l.Cause switch
        {
            { Kind: DeathCauseKind.OldAge } => "old age",
            { Kind: DeathCauseKind.Answer } => "fatal answer",
            { } c => $"{c.Resource} {c.Reason}",
            null => "unknown",
        }));
        var randomCards = cards == null
            ? []
            : cards.Where(c => c.restrictions?.ContainsKey(Card.CardRestrictionType.Subsets) == true).Select(c => c.id).ToList();
        var places = new OrderedDictionary<string, int>();
        foreach (var location in reached)
            places[location.ToString()] = newEntries.Count(e => e.type == TimelineEvent.TimelineEventType.SPACE_TRAVEL_END && e.location == location);
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-6);
        return new SimulationReport
        {
            Captains = lives.Count,
            AnsweredCards = player.cardsSequence.Count,
            WallSeconds = elapsed.TotalSeconds,
            CardsPerSecond = player.cardsSequence.Count / seconds,
            LifespanMedian = Percentile(years, 0.5),
            LifespanP10 = Percentile(years, 0.1),
            LifespanP90 = Percentile(years, 0.9),
            LifespanMax = years.Length == 0 ? 0 : years[^1],
            Deaths = deaths,
            DeathReasons = reasons,
            OldAgeShare = lives.Count == 0 ? 0 : lives.Count(l => l.Cause?.Kind == DeathCauseKind.OldAge) / (double)lives.Count,
            NeverServed = randomCards.Where(id => !player.surfacesDictionary.ContainsKey(id)).ToList(),
            MaxRepeatsPerCaptain = player.mostRepeatsInOneCommand.Count == 0 ? 0 : player.mostRepeatsInOneCommand.Values.Max(),
            MostRepeatedPerCaptain = player.mostRepeatsInOneCommand.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(10).ToList(),
            BackToBackRepeats = Count(player.backToBackRepeats.SelectMany(p => Enumerable.Repeat(p.Key, p.Value))),
            ModificatorsActivated = Count(newEntries.Where(e => e.type == TimelineEvent.TimelineEventType.MODIFICATOR).Select(e => e.id ?? "")),
            AchievementsUnlocked = Count(newEntries.Where(e => e.type == TimelineEvent.TimelineEventType.ACHIEVEMENT).Select(e => e.id ?? "")),
            PlacesReached = places,
            YearsPlayed = GameController.TotalTime - player.startingYear,
            Logged = logged.OrderByDescending(p => p.Value).Take(20).ToList(),
        };
    }

    /// <summary>The report as one JSON object for scripts.</summary>
    public OrderedDictionary<string, object?> ToJson() => new()
    {
        ["captains"] = Captains,
        ["answeredCards"] = AnsweredCards,
        ["cardsPerSecond"] = Math.Round(CardsPerSecond, 1),
        ["wallSeconds"] = Math.Round(WallSeconds, 3),
        ["yearsPlayed"] = YearsPlayed,
        ["lifespan"] = new OrderedDictionary<string, object?>
        {
            ["median"] = LifespanMedian,
            ["p10"] = LifespanP10,
            ["p90"] = LifespanP90,
            ["max"] = LifespanMax,
        },
        ["deaths"] = Boxed(Deaths),
        ["deathReasons"] = Boxed(DeathReasons),
        ["oldAgeShare"] = Math.Round(OldAgeShare, 4),
        ["neverServed"] = NeverServed.Cast<object?>().ToList(),
        ["maxRepeatsPerCaptain"] = MaxRepeatsPerCaptain,
        ["mostRepeatedPerCaptain"] = MostRepeatedPerCaptain.Select(p => (object?)new OrderedDictionary<string, object?> { ["card"] = p.Key, ["times"] = p.Value }).ToList(),
        ["backToBackRepeats"] = Boxed(BackToBackRepeats),
        ["modificatorsActivated"] = Boxed(ModificatorsActivated),
        ["achievementsUnlocked"] = Boxed(AchievementsUnlocked),
        ["placesReached"] = Boxed(PlacesReached),
        ["logged"] = Logged.Select(p => (object?)new OrderedDictionary<string, object?> { ["message"] = p.Key, ["times"] = p.Value }).ToList(),
    };

    public static double Percentile(int[] sorted, double q)
    {
        if (sorted.Length == 0)
            return 0;
        // Linear interpolation between the closest ranks.
        var position = q * (sorted.Length - 1);
        var low = (int)Math.Floor(position);
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (position - low);
    }

    private static OrderedDictionary<string, int> Count(IEnumerable<string> items)
    {
        var counts = new OrderedDictionary<string, int>();
        foreach (var item in items)
            counts[item] = counts.GetValueOrDefault(item) + 1;
        var sorted = new OrderedDictionary<string, int>();
        foreach (var (key, value) in counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
            sorted[key] = value;
        return sorted;
    }

    private static OrderedDictionary<string, object?> Boxed(OrderedDictionary<string, int> counts)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in counts)
            map[key] = value;
        return map;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Captains} captains, {AnsweredCards} cards, {CardsPerSecond:0} cards/s, lifespan median {LifespanMedian:0.#}");
}
