/*
 * Boils the raw records of all missions down to one set of balance figures and compares them with
 * fixed goals. `Build` does the work in one pass: it pools the lives, merges the tallies, asks
 * `Reachability` why something never came, and creates the report. Only then can `BalanceTargets`
 * read that report and fill its `Targets`. `ToJson` changes the finished figures into plain maps
 * for scripts. Shares are fractions from 0 to 1 throughout, and NaN marks an average with no
 * samples behind it.
 */
using System.Globalization;
using Starhelm.Content;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// What a simulated run saw, over all its missions: lives, deaths and their causes, cards served and never served,
/// first occurrences of the story's moments, the gauges over a command, and the balance figures with their goals.
/// </summary>
public sealed class SimulationReport
{
    /// <summary>
    /// Two names per resource, the empty end before the full one. `Build` looks these up among the
    /// lives' `Cause` texts, so both spellings must agree; a name that differs would simply count
    /// zero deaths.
    /// </summary>
    public static readonly string[] GaugeEndNames =
        [.. Enum.GetValues<ResourceType>().SelectMany(r => new[] { $"{r} Empty", $"{r} Full" })];

    /// <summary>
    /// Decides which lifespan and death goals `BalanceTargets` applies.
    /// </summary>
    public bool Careful { get; init; }

    public int Missions { get; init; }

    public int Captains { get; init; }

    public int AnsweredCards { get; init; }

    /// <summary>
    /// Cards divided by the missions' summed playing time, which makes it a rate per process. Two
    /// missions of 1000 cards taking 2 seconds each give 500, even if they ran side by side.
    /// </summary>
    public double CardsPerSecond { get; init; }

    /// <summary>
    /// Sum of the missions' own times, so with several workers it can exceed the time the user
    /// waited. `Build` keeps it above zero.
    /// </summary>
    public double WallSeconds { get; init; }

    /// <summary>
    /// Years of command over the pooled lives of all missions, not a mean of each mission's median;
    /// 0 when no life was recorded.
    /// </summary>
    public double LifespanMedian { get; init; }

    public double LifespanP10 { get; init; }

    public double LifespanP90 { get; init; }

    public int LifespanMax { get; init; }

    /// <summary>
    /// In ascending order, as `Percentile` requires.
    /// </summary>
    public int[] Lifespans { get; init; } = [];

    /// <summary>
    /// Lives by death id, most frequent first. `Build` relies on that order when it takes the first
    /// entry as the largest death.
    /// </summary>
    public OrderedDictionary<string, int> Deaths { get; init; } = [];

    public OrderedDictionary<string, int> DeathReasons { get; init; } = [];

    /// <summary>
    /// Part of all lives whose cause is exactly "old age"; `FatalShare` does the same for "fatal
    /// answer".
    /// </summary>
    public double OldAgeShare { get; init; }

    public double FatalShare { get; init; }

    /// <summary>
    /// Sum of `GaugeEnds`, so a life counts here when its cause is one of `GaugeEndNames`.
    /// </summary>
    public double GaugeShare { get; init; }

    public double MaxDeathShare { get; init; }

    /// <summary>
    /// On a tie the id that sorts first by ordinal comparison is taken; empty when no life was
    /// recorded.
    /// </summary>
    public string MaxDeath { get; init; } = "";

    /// <summary>
    /// Holds each of `GaugeEndNames`, with 0 for an end no life met, so the goals can judge the
    /// missing ones too.
    /// </summary>
    public OrderedDictionary<string, double> GaugeEnds { get; init; } = [];

    /// <summary>
    /// Looks only at the cards the random draw can serve; cards outside `RandomCards` are not
    /// reported here.
    /// </summary>
    public List<string> NeverServed { get; init; } = [];

    /// <summary>
    /// The same ids in the same order as `NeverServed`, each with the reason found by
    /// `Reachability`.
    /// </summary>
    public OrderedDictionary<string, string> NeverServedWhy { get; init; } = [];

    public OrderedDictionary<string, string> DeathsNeverHappened { get; init; } = [];

    /// <summary>
    /// Taken from the content's facts and not measured in play, so it is the same for both players
    /// and any seed.
    /// </summary>
    public OrderedDictionary<string, double> Drift { get; init; } = [];

    public double DelayedShare { get; init; }

    public int DistinctAmounts { get; init; }

    public double MultipleOfFiveShare { get; init; }

    public double AsymmetricShare { get; init; }

    /// <summary>Mean visible gauge change of the chosen answers per decade of command: the threat's growth.</summary>
    public double[] SwingByDecade { get; init; } = [];

    /// <summary>Mean of each gauge per year of command, in <c>ResourceType</c> order.</summary>
    public double[][] GaugeTrajectories { get; init; } = [];

    /// <summary>
    /// The figures count years from the moment named in `After`, or from the start if there is
    /// none. `WithinShare` is the part of all missions in which the moment came inside its window.
    /// </summary>
    public OrderedDictionary<string, (FoundingMoment Moment, MomentFigures Figures, double WithinShare)> Moments { get; init; } = [];

    /// <summary>
    /// Holds each card of the content, also those never served: a mission without the card enters
    /// the figures as null.
    /// </summary>
    public OrderedDictionary<string, MomentFigures> FirstCards { get; init; } = [];

    public OrderedDictionary<string, MomentFigures> FirstEvents { get; init; } = [];

    public OrderedDictionary<string, int> Served { get; init; } = [];

    /// <summary>The everyday filler cards' ("…_Daily_…") share of all cards served: the feel of repetition.</summary>
    public double DailyShare
    {
        get
        {
            // Worked out from `Served` on each read. With 200 cards served and 30 of them daily,
            // the share is 0.15; with none served it is 0 instead of a division by zero.
            var all = Served.Values.Sum();
            return all == 0 ? 0 : Served.Where(p => p.Key.Contains(DailyMark, StringComparison.Ordinal)).Sum(p => p.Value) / (double)all;
        }
    }

    /// <summary>
    /// Matched anywhere in a card's id and with regard to case.
    /// </summary>
    public const string DailyMark = "_Daily_";

    public int MaxRepeatsPerCaptain { get; init; }

    /// <summary>
    /// At most ten cards, each with its highest count in a single command.
    /// </summary>
    public List<KeyValuePair<string, int>> MostRepeatedPerCaptain { get; init; } = [];

    public OrderedDictionary<string, int> BackToBackRepeats { get; init; } = [];

    public OrderedDictionary<string, int> ModificatorsActivated { get; init; } = [];

    public OrderedDictionary<string, int> AchievementsUnlocked { get; init; } = [];

    public OrderedDictionary<string, int> PlacesReached { get; init; } = [];

    public int YearsPlayed { get; init; }

    /// <summary>The warnings and errors the game logged, by message, most frequent first.</summary>
    public List<KeyValuePair<string, int>> Logged { get; init; } = [];

    /// <summary>
    /// Filled by `Build` after the report exists, because the goals are judged on the report's own
    /// figures.
    /// </summary>
    public List<TargetCheck> Targets { get; init; } = [];

    /// <summary>
    /// Also true while the list is empty, so it means something only after `Build` has added the
    /// goals.
    /// </summary>
    public bool TargetsMet => Targets.All(t => t.Met);

    /// <summary>
    /// `careful` does not affect how the records are counted; it must match the player that made
    /// them, or the wrong goals are applied.
    /// </summary>
    public static SimulationReport Build(IReadOnlyList<MissionRecord> missions, ContentFacts facts, bool careful)
    {
        var lives = missions.SelectMany(m => m.Lives).ToList();
        // Sorted here once, for the percentiles and for the maximum read from the last place.
        var years = lives.Select(l => l.Years).Order().ToArray();
        var deaths = Count(lives.Select(l => l.DeathId));
        var reasons = Count(lives.Select(l => l.Cause));
        var served = Reachability.Merge(missions.Select(m => m.Served));
        var reach = new Reachability(facts, missions);
        // Keeps the content's own card order, so the list doesn't shift with how often other cards
        // came.
        var neverServed = facts.RandomCards.Select(c => c.id).Where(id => !served.ContainsKey(id)).ToList();
        var why = new OrderedDictionary<string, string>();
        foreach (var id in neverServed)
            why[id] = reach.WhyNeverServed(id);
        var deathsNever = new OrderedDictionary<string, string>();
        // Goes through the content's death records, not the deaths seen, since a death that never
        // came leaves no trace in the lives.
        foreach (var death in facts.DeathRecords.Where(d => !deaths.ContainsKey(d.id)))
            deathsNever[death.id] = reach.WhyNeverHappened(death);

        // With no lives, dividing by 1 makes the shares 0 instead of NaN.
        var total = Math.Max(1, lives.Count);
        var gaugeEnds = new OrderedDictionary<string, double>();
        foreach (var end in GaugeEndNames)
            gaugeEnds[end] = reasons.GetValueOrDefault(end) / (double)total;
        var maxDeath = deaths.Count == 0 ? new KeyValuePair<string, int>("", 0) : deaths.First();

        var drift = new OrderedDictionary<string, double>();
        foreach (var (resource, value) in facts.Drift)
            drift[resource.ToString()] = value;

        // Sums and counts are added up over the missions before dividing, so each sample weighs
        // the same. Sums of 300 over 10 samples and 80 over 2 give 380 / 12, about 31.7, where a
        // mean of the two means would give 35. The four gauges share one count per year.
        var trajectories = new double[4][];
        var counts = new int[MissionRecord.TrackedYears];
        foreach (var mission in missions)
        {
            for (var y = 0; y < counts.Length; y++)
                counts[y] += mission.GaugeCounts[y];
        }
        for (var r = 0; r < 4; r++)
        {
            trajectories[r] = new double[counts.Length];
            // A year no sample reached stays NaN, so it can't be mistaken for an empty gauge.
            for (var y = 0; y < counts.Length; y++)
                trajectories[r][y] = counts[y] == 0 ? double.NaN : missions.Sum(m => m.GaugeSums[r][y]) / counts[y];
        }
        // The length must fit the missions' `SwingCounts` and `SwingSums`, which are read at the
        // same index. As above, sums are pooled before dividing.
        var swing = new double[11];
        for (var d = 0; d < swing.Length; d++)
        {
            var n = missions.Sum(m => m.SwingCounts[d]);
            swing[d] = n == 0 ? double.NaN : missions.Sum(m => m.SwingSums[d]) / n;
        }

        var moments = new OrderedDictionary<string, (FoundingMoment, MomentFigures, double)>();
        // Keeps each moment's first years by name, one entry per mission in mission order, so
        // later moments can be measured against them.
        var firstOf = new Dictionary<string, List<int?>>();
        // The order of `FoundingMoment.All` matters: a moment named in `After` must come earlier
        // in it, because a name not yet stored counts as year 0.
        foreach (var moment in FoundingMoment.All)
        {
            var at = missions.Select(m => FirstOf(m, moment.Ids)).ToList();
            firstOf[moment.Name] = at;
            // Null if the moment never came, or if its reference never came in that same mission.
            // A moment in year 120 with a reference in year 100 gives 20; one in year 90 came
            // before its reference and gives 0, not -10.
            var relative = at.Select((y, i) =>
            {
                if (y == null)
                    return null;
                if (moment.After == null)
                    return y;
                var reference = firstOf.TryGetValue(moment.After, out var refs) ? refs[i] : 0;
                return reference == null ? null : Math.Max(0, y.Value - reference.Value);
            }).ToList();
            // Divides by all missions, so one in which the moment never came counts as a miss:
            // three of four in time give 0.75.
            var within = missions.Count == 0 ? 0 : relative.Count(y => y != null && y <= moment.WithinYears) / (double)missions.Count;
            moments[moment.Name] = (moment, MomentFigures.Of(relative), within);
        }
        var firstCards = new OrderedDictionary<string, MomentFigures>();
        foreach (var card in facts.Cards)
            firstCards[card.id] = MomentFigures.Of(missions.Select(m => m.FirstCard.TryGetValue(card.id, out var y) ? y : (int?)null).ToList());
        var firstEvents = new OrderedDictionary<string, MomentFigures>();
        // Joins the events the content can open with those seen in play, so unseen events appear
        // too. The ordinal sort gives the same order whatever the missions' sequence.
        foreach (var eventId in facts.EventOpeners.Keys.Concat(missions.SelectMany(m => m.FirstEvent.Keys)).Distinct().Order(StringComparer.Ordinal))
            firstEvents[eventId] = MomentFigures.Of(missions.Select(m => m.FirstEvent.TryGetValue(eventId, out var y) ? y : (int?)null).ToList());

        // Takes the largest count and not the sum, because the figure is about a single command: 3
        // in one mission and 5 in another give 5.
        var repeats = new Dictionary<string, int>();
        foreach (var (key, value) in missions.SelectMany(m => m.MostRepeatsInOneCommand))
            repeats[key] = Math.Max(repeats.GetValueOrDefault(key), value);
        // The tiny floor keeps the rate finite when there are no missions or no time was measured.
        var seconds = Math.Max(missions.Sum(m => m.WallSeconds), 1e-6);
        var cards = missions.Sum(m => m.AnsweredCards);
        // The merged tallies pass through `Count` with an empty item list just to be sorted. The
        // daily share needs no entry, since it is derived from `Served`.
        var report = new SimulationReport
        {
            Careful = careful,
            Missions = missions.Count,
            Captains = lives.Count,
            AnsweredCards = cards,
            WallSeconds = seconds,
            CardsPerSecond = cards / seconds,
            LifespanMedian = Percentile(years, 0.5),
            LifespanP10 = Percentile(years, 0.1),
            LifespanP90 = Percentile(years, 0.9),
            LifespanMax = years.Length == 0 ? 0 : years[^1],
            Lifespans = years,
            Deaths = deaths,
            DeathReasons = reasons,
            OldAgeShare = reasons.GetValueOrDefault("old age") / (double)total,
            FatalShare = reasons.GetValueOrDefault("fatal answer") / (double)total,
            GaugeShare = gaugeEnds.Values.Sum(),
            MaxDeath = maxDeath.Key,
            MaxDeathShare = maxDeath.Value / (double)total,
            GaugeEnds = gaugeEnds,
            NeverServed = neverServed,
            NeverServedWhy = why,
            DeathsNeverHappened = deathsNever,
            Drift = drift,
            DelayedShare = facts.DelayedShare,
            DistinctAmounts = facts.DistinctAmounts,
            MultipleOfFiveShare = facts.MultipleOfFiveShare,
            AsymmetricShare = facts.AsymmetricShare,
            SwingByDecade = swing,
            GaugeTrajectories = trajectories,
            Moments = moments,
            FirstCards = firstCards,
            FirstEvents = firstEvents,
            Served = Count([], served),
            MaxRepeatsPerCaptain = repeats.Count == 0 ? 0 : repeats.Values.Max(),
            MostRepeatedPerCaptain = repeats.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(10).ToList(),
            BackToBackRepeats = Count([], Reachability.Merge(missions.Select(m => m.BackToBackRepeats))),
            ModificatorsActivated = Count([], Reachability.Merge(missions.Select(m => m.ModificatorsActivated))),
            AchievementsUnlocked = Count([], Reachability.Merge(missions.Select(m => m.AchievementsUnlocked))),
            PlacesReached = Count([], Reachability.Merge(missions.Select(m => m.PlacesReached))),
            YearsPlayed = missions.Sum(m => m.YearsPlayed),
            Logged = Reachability.Merge(missions.Select(m => m.Logged)).OrderByDescending(p => p.Value).Take(20).ToList(),
        };
        // Has to follow the construction above, as the goals read the report's finished
        // properties.
        report.Targets.AddRange(BalanceTargets(report));
        return report;
    }

    /// <summary>The balance goals of the content, for the player this run played as.</summary>
    public static IEnumerable<TargetCheck> BalanceTargets(SimulationReport r)
    {
        var c = CultureInfo.InvariantCulture;
        // Formats a fraction as a percentage with one decimal; the comparisons below use the
        // unrounded value, so a share shown exactly at its limit can still miss.
        string P(double v) => v.ToString("P1", c);
        // Old age, gauge and fatal-answer shares are goals for the careful player only; the random
        // player is held to a median command alone. The goals after this branch apply to both.
        if (r.Careful)
        {
            // Both ends of the range count as met, so a median of exactly 25 or 45 years passes.
            yield return new("careful median command", r.LifespanMedian.ToString("0.#", c), "25–45 years", r.LifespanMedian is >= 25 and <= 45);
            yield return new("careful old age", P(r.OldAgeShare), "3–12 % of deaths", r.OldAgeShare is >= 0.03 and <= 0.12);
            yield return new("careful gauge deaths", P(r.GaugeShare), "≥ 55 %", r.GaugeShare >= 0.55);
            yield return new("careful fatal answers", P(r.FatalShare), "≤ 25 %", r.FatalShare <= 0.25);
        }
        else
        {
            yield return new("random median command", r.LifespanMedian.ToString("0.#", c), "10–30 years", r.LifespanMedian is >= 10 and <= 30);
        }
        // Judged end by end: a gauge that kills often when empty but hardly ever when full still
        // misses one goal.
        foreach (var (end, share) in r.GaugeEnds)
            yield return new($"{end} deaths", P(share), "≥ 2 %", share >= 0.02);
        yield return new("largest single death", $"{r.MaxDeath} {P(r.MaxDeathShare)}", "≤ 12 %", r.MaxDeathShare <= 0.12);
        // Drift may go either way, so its size is compared while the text keeps the sign.
        foreach (var (gauge, drift) in r.Drift)
            yield return new($"{gauge} drift per answer", drift.ToString("+0.000;-0.000", c), "within ±0.15", Math.Abs(drift) <= 0.15);
        yield return new("answers with a delayed consequence", P(r.DelayedShare), "≥ 15 %", r.DelayedShare >= 0.15);
        // Each founding moment brings its own window and its own required share.
        foreach (var (name, (moment, _, within)) in r.Moments)
        {
            var after = moment.After == null ? "the start" : moment.After;
            yield return new($"{name} within {moment.WithinYears} years of {after}", P(within), $"≥ {P(moment.Share)} of missions", within >= moment.Share);
        }
    }

    /// <summary>
    /// Earliest year at which any of the ids turned up in the mission, or null if none did. First
    /// years of 140 and 95 give 95.
    /// </summary>
    private static int? FirstOf(MissionRecord mission, string[] ids)
    {
        int? first = null;
        foreach (var id in ids)
        {
            // An id is looked up among the events first, and among the cards only if it is no
            // event of this mission.
            if (mission.FirstEvent.TryGetValue(id, out var y) || mission.FirstCard.TryGetValue(id, out y))
                first = first == null ? y : Math.Min(first.Value, y);
        }
        return first;
    }

    /// <summary>The report as one JSON object for scripts.</summary>
    public OrderedDictionary<string, object?> ToJson()
    {
        // Each entry holds the moment's figures together with its window and goal, so a script can
        // judge it without knowing the content.
        var moments = new OrderedDictionary<string, object?>();
        foreach (var (name, (moment, figures, within)) in Moments)
        {
            var entry = figures.ToJson();
            entry["after"] = moment.After;
            entry["windowYears"] = moment.WithinYears;
            entry["windowShare"] = moment.Share;
            entry["withinShare"] = Math.Round(within, 4);
            // Compared before rounding: a share of 0.49996 is written as 0.5 and yet misses a goal
            // of 0.5.
            entry["met"] = within >= moment.Share;
            moments[name] = entry;
        }
        // Ordered maps keep the keys in this sequence in the output. Undefined decades are written
        // as null, because JSON has no NaN. The single lifespans and the gauge trajectories are
        // left out.
        return new()
        {
            ["player"] = Careful ? "careful" : "random",
            ["missions"] = Missions,
            ["captains"] = Captains,
            ["answeredCards"] = AnsweredCards,
            ["cardsPerSecond"] = Math.Round(CardsPerSecond, 1),
            ["wallSeconds"] = Math.Round(WallSeconds, 3),
            ["yearsPlayed"] = YearsPlayed,
            ["targetsMet"] = TargetsMet,
            ["targets"] = Targets.Select(t => (object?)t.ToJson()).ToList(),
            ["lifespan"] = new OrderedDictionary<string, object?>
            {
                ["median"] = LifespanMedian,
                ["p10"] = LifespanP10,
                ["p90"] = LifespanP90,
                ["max"] = LifespanMax,
            },
            ["oldAgeShare"] = Math.Round(OldAgeShare, 4),
            ["fatalShare"] = Math.Round(FatalShare, 4),
            ["gaugeShare"] = Math.Round(GaugeShare, 4),
            ["maxDeathShare"] = new OrderedDictionary<string, object?> { ["death"] = MaxDeath, ["share"] = Math.Round(MaxDeathShare, 4) },
            ["gaugeEnds"] = Rounded(GaugeEnds),
            ["deathReasons"] = Boxed(DeathReasons),
            ["deaths"] = Boxed(Deaths),
            ["drift"] = Rounded(Drift),
            ["delayedShare"] = Math.Round(DelayedShare, 4),
            ["dailyShare"] = Math.Round(DailyShare, 4),
            ["amounts"] = new OrderedDictionary<string, object?>
            {
                ["distinct"] = DistinctAmounts,
                ["multipleOfFiveShare"] = Math.Round(MultipleOfFiveShare, 4),
                ["asymmetricShare"] = Math.Round(AsymmetricShare, 4),
            },
            ["swingByDecade"] = SwingByDecade.Select(v => (object?)(double.IsNaN(v) ? null : Math.Round(v, 2))).ToList(),
            ["neverServed"] = Strings(NeverServedWhy),
            ["deathsNeverHappened"] = Strings(DeathsNeverHappened),
            ["firstOccurrence"] = new OrderedDictionary<string, object?>
            {
                ["moments"] = moments,
                ["events"] = Figures(FirstEvents),
                ["cards"] = Figures(FirstCards),
            },
            ["maxRepeatsPerCaptain"] = MaxRepeatsPerCaptain,
            ["mostRepeatedPerCaptain"] = MostRepeatedPerCaptain.Select(p => (object?)new OrderedDictionary<string, object?> { ["card"] = p.Key, ["times"] = p.Value }).ToList(),
            ["backToBackRepeats"] = Boxed(BackToBackRepeats),
            ["modificatorsActivated"] = Boxed(ModificatorsActivated),
            ["achievementsUnlocked"] = Boxed(AchievementsUnlocked),
            ["placesReached"] = Boxed(PlacesReached),
            ["logged"] = Logged.Select(p => (object?)new OrderedDictionary<string, object?> { ["message"] = p.Key, ["times"] = p.Value }).ToList(),
        };
    }

    /// <summary>
    /// Expects an ascending array and `q` from 0 to 1. For 10, 20, 30, 40 and `q` 0.5 the position
    /// is 1.5, halfway between 20 and 30, which gives 25. An empty array gives 0.
    /// </summary>
    public static double Percentile(int[] sorted, double q)
    {
        if (sorted.Length == 0)
            return 0;
        // Linear interpolation between the closest ranks.
        var position = q * (sorted.Length - 1);
        var low = (int)Math.Floor(position);
        // At `q` 1, or with a single value, there is no higher neighbour, so the last element
        // stands in for both.
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (position - low);
    }

    /// <summary>
    /// Works in two ways: without `given` it counts the items, with it the items are ignored and
    /// the tally is only sorted. `given` is read but not changed.
    /// </summary>
    private static OrderedDictionary<string, int> Count(IEnumerable<string> items, Dictionary<string, int>? given = null)
    {
        var counts = given ?? [];
        if (given == null)
        {
            foreach (var item in items)
                counts[item] = counts.GetValueOrDefault(item) + 1;
        }
        var sorted = new OrderedDictionary<string, int>();
        // Equal counts are ordered by key, so two runs with the same tallies print the same list.
        foreach (var (key, value) in counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
            sorted[key] = value;
        return sorted;
    }

    /// <summary>
    /// The JSON maps hold `object?` values and a dictionary of ints can't be passed as one, so the
    /// entries are copied over in order.
    /// </summary>
    private static OrderedDictionary<string, object?> Boxed(OrderedDictionary<string, int> counts)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in counts)
            map[key] = value;
        return map;
    }

    /// <summary>
    /// Four decimals keep a share exact to a hundredth of a percent: 0.123456 becomes 0.1235.
    /// </summary>
    private static OrderedDictionary<string, object?> Rounded(OrderedDictionary<string, double> values)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in values)
            map[key] = Math.Round(value, 4);
        return map;
    }

    private static OrderedDictionary<string, object?> Strings(OrderedDictionary<string, string> values)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in values)
            map[key] = value;
        return map;
    }

    /// <summary>
    /// Unlike the other copies, each value becomes a nested map of its own through
    /// `MomentFigures.ToJson`.
    /// </summary>
    private static OrderedDictionary<string, object?> Figures(OrderedDictionary<string, MomentFigures> figures)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in figures)
            map[key] = value.ToJson();
        return map;
    }

    /// <summary>
    /// A one-line summary whose decimal point does not depend on the machine's regional settings.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Captains} captains, {AnsweredCards} cards, {CardsPerSecond:0} cards/s, lifespan median {LifespanMedian:0.#}");
}
