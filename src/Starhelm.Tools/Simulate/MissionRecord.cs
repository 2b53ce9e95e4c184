using Starhelm.Engine.Json;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// The raw tallies of one simulated mission, in a form that a worker process writes as JSON and the report merges:
/// every figure of the report is computed from these, never from the state of the process that played.
/// </summary>
public sealed class MissionRecord
{
    /// <summary>Command years tracked for the gauge trajectories; later years are counted in the last slot.</summary>
    public const int TrackedYears = 101;

    public int? Seed { get; set; }

    public int AnsweredCards { get; set; }

    public int YearsPlayed { get; set; }

    public double WallSeconds { get; set; }

    public List<LifeRecord> Lives { get; set; } = [];

    /// <summary>Times each card was answered.</summary>
    public Dictionary<string, int> Served { get; set; } = [];

    /// <summary>Times each answer was chosen, keyed "card:Left" or "card:Right".</summary>
    public Dictionary<string, int> Answers { get; set; } = [];

    /// <summary>Years from the mission's start to each card's first appearance.</summary>
    public Dictionary<string, int> FirstCard { get; set; } = [];

    /// <summary>Years from the mission's start to the first time each story event was open.</summary>
    public Dictionary<string, int> FirstEvent { get; set; } = [];

    /// <summary>Sum of each gauge (in <c>ResourceType</c> order) per year of command, over every answered card.</summary>
    public double[][] GaugeSums { get; set; } = [.. Enumerable.Range(0, 4).Select(_ => new double[TrackedYears])];

    public int[] GaugeCounts { get; set; } = new int[TrackedYears];

    /// <summary>Sum of the visible gauge change (all four, absolute) of the chosen answers, per decade of command.</summary>
    public double[] SwingSums { get; set; } = new double[11];

    public int[] SwingCounts { get; set; } = new int[11];

    public Dictionary<string, int> MostRepeatsInOneCommand { get; set; } = [];

    public Dictionary<string, int> BackToBackRepeats { get; set; } = [];

    public Dictionary<string, int> ModificatorsActivated { get; set; } = [];

    public Dictionary<string, int> AchievementsUnlocked { get; set; } = [];

    public Dictionary<string, int> PlacesReached { get; set; } = [];

    public Dictionary<string, int> Logged { get; set; } = [];

    public OrderedDictionary<string, object?> ToJson() => new()
    {
        ["seed"] = Seed,
        ["answeredCards"] = AnsweredCards,
        ["yearsPlayed"] = YearsPlayed,
        ["wallSeconds"] = WallSeconds,
        ["lives"] = Lives.Select(l => (object?)new List<object?> { l.Years, l.DeathId, l.Cause }).ToList(),
        ["served"] = Map(Served),
        ["answers"] = Map(Answers),
        ["firstCard"] = Map(FirstCard),
        ["firstEvent"] = Map(FirstEvent),
        ["gaugeSums"] = GaugeSums.Select(row => (object?)row.Select(v => (object?)v).ToList()).ToList(),
        ["gaugeCounts"] = GaugeCounts.Select(v => (object?)v).ToList(),
        ["swingSums"] = SwingSums.Select(v => (object?)v).ToList(),
        ["swingCounts"] = SwingCounts.Select(v => (object?)v).ToList(),
        ["mostRepeatsInOneCommand"] = Map(MostRepeatsInOneCommand),
        ["backToBackRepeats"] = Map(BackToBackRepeats),
        ["modificatorsActivated"] = Map(ModificatorsActivated),
        ["achievementsUnlocked"] = Map(AchievementsUnlocked),
        ["placesReached"] = Map(PlacesReached),
        ["logged"] = Map(Logged),
    };

    public static MissionRecord FromJson(string text)
    {
        var json = JsonText.ParseObject(text) ?? throw new FormatException("A mission record must be a JSON object.");
        return new MissionRecord
        {
            Seed = json["seed"] is long seed ? (int)seed : null,
            AnsweredCards = Int(json["answeredCards"]),
            YearsPlayed = Int(json["yearsPlayed"]),
            WallSeconds = Number(json["wallSeconds"]),
            Lives = [.. List(json["lives"]).Select(item => List(item)).Select(l => new LifeRecord(Int(l[0]), (string)l[1]!, (string)l[2]!))],
            Served = Counts(json["served"]),
            Answers = Counts(json["answers"]),
            FirstCard = Counts(json["firstCard"]),
            FirstEvent = Counts(json["firstEvent"]),
            GaugeSums = [.. List(json["gaugeSums"]).Select(row => List(row).Select(Number).ToArray())],
            GaugeCounts = [.. List(json["gaugeCounts"]).Select(Int)],
            SwingSums = [.. List(json["swingSums"]).Select(Number)],
            SwingCounts = [.. List(json["swingCounts"]).Select(Int)],
            MostRepeatsInOneCommand = Counts(json["mostRepeatsInOneCommand"]),
            BackToBackRepeats = Counts(json["backToBackRepeats"]),
            ModificatorsActivated = Counts(json["modificatorsActivated"]),
            AchievementsUnlocked = Counts(json["achievementsUnlocked"]),
            PlacesReached = Counts(json["placesReached"]),
            Logged = Counts(json["logged"]),
        };
    }

    private static OrderedDictionary<string, object?> Map(Dictionary<string, int> counts)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in counts.OrderBy(p => p.Key, StringComparer.Ordinal))
            map[key] = value;
        return map;
    }

    private static List<object?> List(object? value) => value as List<object?> ?? [];

    private static int Int(object? value) => value switch
    {
        long l => (int)l,
        double d => (int)d,
        _ => 0,
    };

    private static double Number(object? value) => value switch
    {
        long l => l,
        double d => d,
        _ => 0,
    };

    private static Dictionary<string, int> Counts(object? value)
    {
        var counts = new Dictionary<string, int>();
        if (value is OrderedDictionary<string, object?> map)
        {
            foreach (var (key, item) in map)
                counts[key] = Int(item);
        }
        return counts;
    }
}
