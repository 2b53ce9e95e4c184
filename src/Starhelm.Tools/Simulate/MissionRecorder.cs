/*
 * Gathers the figures of one mission into a MissionRecord in two stages. Answered runs once per
 * answer and samples the global GameController and GameEvent state, adding to the first
 * appearances, answer counts, gauge sums and swing sums. Finish runs after play and fills the
 * remaining tallies from the player, the new timeline entries and the log counts. It leaves what
 * Answered gathered untouched, so both write to the same record without overlapping.
 */
using Starhelm.Content;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Timeline.History;

namespace Starhelm.Tools.Simulate;

/// <summary>Fills a <see cref="MissionRecord"/> from the automatic player's answers and, at the end, its tallies.</summary>
public sealed class MissionRecorder
{
    private readonly MissionRecord record;
    private readonly int startYear;
    /// <summary>
    /// Lets each event object reach TryAdd only once, although the unlocked events are walked again
    /// at each answer.
    /// </summary>
    private readonly HashSet<GameEvent> seenEvents = [];

    public MissionRecorder(MissionRecord record, int startYear)
    {
        this.record = record;
        this.startYear = startYear;
    }

    /// <summary>Called before each answer applies: the state seen is the one the previous answer left.</summary>
    public void Answered(Card card, SwipeDirection direction)
    {
        var year = GameController.TotalTime - startYear;
        // TryAdd keeps the existing entry, so later appearances of the card do not move its first
        // year.
        record.FirstCard.TryAdd(card.id, year);
        foreach (var gameEvent in GameEvent.EventsUnlocked)
        {
            if (seenEvents.Add(gameEvent))
                record.FirstEvent.TryAdd(gameEvent.id, year);
        }
        // The spelling must match ContentFacts.Sides, because Reachability looks up answer counts
        // under the keys built there.
        var side = direction == SwipeDirection.Left ? "Left" : "Right";
        var key = card.id + ":" + side;
        record.Answers[key] = record.Answers.GetValueOrDefault(key) + 1;

        // Years past the last slot pile up in it: year 104 goes to slot 100. The sums and the
        // count use the same index, so dividing one by the other gives the mean gauge.
        var commandYear = Math.Min(GameController.CaptainCommandTime, MissionRecord.TrackedYears - 1);
        foreach (var resource in Enum.GetValues<ResourceType>())
            record.GaugeSums[(int)resource][commandYear] += GameController.GetResourceAmount(resource);
        record.GaugeCounts[commandYear]++;

        // Year 37 falls in decade 3, and years from 100 on share slot 10. The count rises even
        // when the answer has no gauge changes, so such answers pull the mean swing down.
        var decade = Math.Min(GameController.CaptainCommandTime / 10, record.SwingSums.Length - 1);
        var effects = card.GetEffect(direction);
        if (effects != null && effects.TryGetValue(Card.CardEffectType.Resources, out var value) && value is List<Card.CardResourceEffect> changes)
            record.SwingSums[decade] += changes.Sum(c => Math.Abs(c.amount));
        record.SwingCounts[decade]++;
    }

    public void Finish(IAPlayer player, TimeSpan elapsed, IReadOnlyList<TimelineEvent> newEntries, IReadOnlyList<Location> reached,
        IReadOnlyDictionary<string, int> logged)
    {
        record.AnsweredCards = player.cardsSequence.Count;
        record.YearsPlayed = GameController.TotalTime - player.startingYear;
        record.WallSeconds = elapsed.TotalSeconds;
        // Lives are reduced to plain values, with the cause as text, so the record can be written
        // as JSON.
        record.Lives = [.. player.Lives.Select(l => new LifeRecord(l.YearsOfCommand, l.DeathId, CauseName(l.Cause)))];
        record.Served = new Dictionary<string, int>(player.surfacesDictionary);
        record.MostRepeatsInOneCommand = new Dictionary<string, int>(player.mostRepeatsInOneCommand);
        record.BackToBackRepeats = new Dictionary<string, int>(player.backToBackRepeats);
        record.ModificatorsActivated = Count(newEntries.Where(e => e.type == TimelineEvent.TimelineEventType.MODIFICATOR).Select(e => e.id ?? ""));
        record.AchievementsUnlocked = Count(newEntries.Where(e => e.type == TimelineEvent.TimelineEventType.ACHIEVEMENT).Select(e => e.id ?? ""));
        record.PlacesReached = [];
        // A reached place gets a key even when its arrival count is 0; Reachability relies on the
        // keys alone.
        foreach (var location in reached)
            record.PlacesReached[location.ToString()] = newEntries.Count(e => e.type == TimelineEvent.TimelineEventType.SPACE_TRAVEL_END && e.location == location);
        record.Logged = new Dictionary<string, int>(logged);
    }

    /// <summary>
    /// The order of the arms matters: the third matches any other non-null cause and joins gauge
    /// and reason, as in "Food Empty".
    /// </summary>
    public static string CauseName(DeathCause? cause) => cause switch
    {
        { Kind: DeathCauseKind.OldAge } => "old age",
        { Kind: DeathCauseKind.Answer } => "fatal answer",
        { } c => $"{c.Resource} {c.Reason}",
        null => "unknown",
    };

    private static Dictionary<string, int> Count(IEnumerable<string> items)
    {
        var counts = new Dictionary<string, int>();
        foreach (var item in items)
            counts[item] = counts.GetValueOrDefault(item) + 1;
        return counts;
    }
}
