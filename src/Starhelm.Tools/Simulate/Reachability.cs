/*
 * Combines what the content allows (ContentFacts) with what the missions did. The constructor
 * merges the missions into totals and extremes, and the two public Why methods read them without
 * changing them. ExplainCard and ExplainEvent call each other: a card names the events it lacks,
 * an event names the answers that open it, and an answer whose card never came leads back to
 * ExplainCard. The depth limit and the visited set end that recursion.
 */
using Starhelm.Content;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Why a card never came or a death never happened: follows the card's conditions back through the story events it
/// needs to the answers that open them, and those answers' own cards, until it finds the link that hangs.
/// </summary>
public sealed class Reachability
{
    /// <summary>
    /// At this depth a missing event is only named, not followed further, which keeps the message
    /// readable.
    /// </summary>
    private const int MaxDepth = 4;

    private readonly ContentFacts facts;
    private readonly Dictionary<string, int> served;
    private readonly Dictionary<string, int> answers;
    private readonly HashSet<string> eventsSeen;
    private readonly HashSet<string> placesReached;
    private readonly int longestCommand;
    private readonly int mostCaptains;

    public Reachability(ContentFacts facts, IReadOnlyList<MissionRecord> missions)
    {
        this.facts = facts;
        served = Merge(missions.Select(m => m.Served));
        answers = Merge(missions.Select(m => m.Answers));
        // An event or place counts as seen if any one mission had it, so the reasons speak about
        // the whole run and not about a single mission.
        eventsSeen = [.. missions.SelectMany(m => m.FirstEvent.Keys)];
        // The ship is added by hand so that cards bound to it are not reported as unreachable when
        // no arrival there was recorded.
        placesReached = [nameof(Location.Ship), .. missions.SelectMany(m => m.PlacesReached.Keys)];
        // DefaultIfEmpty supplies 0 when there are no lives, where Max on an empty sequence would
        // throw.
        longestCommand = missions.SelectMany(m => m.Lives).Select(l => l.Years).DefaultIfEmpty(0).Max();
        mostCaptains = missions.Select(m => m.Lives.Count).DefaultIfEmpty(0).Max();
    }

    public static Dictionary<string, int> Merge(IEnumerable<Dictionary<string, int>> counts)
    {
        var merged = new Dictionary<string, int>();
        foreach (var map in counts)
        {
            foreach (var (key, value) in map)
                merged[key] = merged.GetValueOrDefault(key) + value;
        }
        return merged;
    }

    /// <summary>The chain of reasons a card that never came could not come, or the draw's fault when none is found.</summary>
    public string WhyNeverServed(string cardId) => ExplainCard(cardId, 0, []) ?? "its conditions held, but the draw never picked it";

    /// <summary>
    /// The checks run from the most basic obstacle on: events that were never open, then the need
    /// for a request, and last a gauge end that did not occur. Each event starts with its own
    /// visited set, so its chain is told in full.
    /// </summary>
    public string WhyNeverHappened(Death death)
    {
        var missing = (death.eventsNeeded ?? []).Where(e => !eventsSeen.Contains(e)).ToList();
        if (missing.Count > 0)
            return string.Join("; ", missing.Select(e => ExplainEvent(e, 0, [])));
        if (death.byRequestOnly)
        {
            if (death.id.StartsWith("Death_OldAge", StringComparison.Ordinal))
                return "requested only by old age, and no old-age card chose it";
            if (!facts.DeathRequesters.TryGetValue(death.id, out var requesters))
                return "only by request, and no answer requests it";
            return "only by request: " + string.Join(", ", requesters.Select(DescribeAnswer));
        }
        return $"needs a {death.resource} {death.reason} end while its events are open, and none came";
    }

    /// <summary>
    /// Returns null when no obstacle is found, and also for an unknown card, one without
    /// restrictions or one already visited. The visited set is shared by all branches, so circular
    /// conditions end and a card is explained only once.
    /// </summary>
    private string? ExplainCard(string cardId, int depth, HashSet<string> visited)
    {
        if (!visited.Add(cardId) || !facts.CardsById.TryGetValue(cardId, out var card) || card.restrictions == null)
            return null;
        var reasons = new List<string>();
        // Restriction types without a case below add no reason, so null means only that none of
        // the handled ones stood in the way.
        foreach (var (type, value) in card.restrictions)
        {
            switch (type)
            {
                // One reached place is enough to satisfy the restriction; the reason is added only
                // if none was.
                case Card.CardRestrictionType.AllowedLocations when value is List<Location> places
                    && !places.Any(p => placesReached.Contains(p.ToString())):
                    reasons.Add($"plays only at {string.Join("/", places)}, never reached");
                    break;
                case Card.CardRestrictionType.Events when value is List<string> needed:
                    foreach (var eventId in needed.Where(e => !eventsSeen.Contains(e)))
                        reasons.Add(depth >= MaxDepth ? $"needs {eventId}, never opened" : ExplainEvent(eventId, depth, visited));
                    break;
                case Card.CardRestrictionType.NotEvents when value is List<string> barred:
                    foreach (var eventId in barred.Where(eventsSeen.Contains))
                        reasons.Add($"waits for {eventId} to be closed");
                    break;
                // The comparison is strict: with a longest command of 40 years, a card needing 40
                // passes and one needing 41 is reported.
                case Card.CardRestrictionType.MinYearCapitain when value is int years && years > longestCommand:
                    reasons.Add($"needs {years} years of command, no captain lasted more than {longestCommand}");
                    break;
                case Card.CardRestrictionType.MinCaptainNumber when value is int number && number > mostCaptains:
                    reasons.Add($"needs captain number {number}, no mission had more than {mostCaptains}");
                    break;
            }
        }
        return reasons.Count == 0 ? null : string.Join("; ", reasons);
    }

    private string ExplainEvent(string eventId, int depth, HashSet<string> visited)
    {
        if (!facts.EventOpeners.TryGetValue(eventId, out var openers))
            return $"needs {eventId}, which no answer opens";
        // An opener whose card was served is described by its counts, since the open question
        // there is whether the answer was chosen. Otherwise the search goes one level deeper into
        // that card.
        var parts = openers.Select(answer =>
        {
            // Cuts at the last colon, so a card id that itself contains a colon stays whole.
            var cardId = answer[..answer.LastIndexOf(':')];
            if (served.ContainsKey(cardId))
                return DescribeAnswer(answer);
            var deeper = ExplainCard(cardId, depth + 1, visited);
            return deeper == null ? $"{cardId} never came" : $"{cardId} never came ({deeper})";
        });
        return $"needs {eventId}, opened by " + string.Join(" or ", parts);
    }

    /// <summary>
    /// A missing answer count reads as 0, which tells a served card whose answer was never chosen,
    /// "served 12×, answer chosen 0×", from a card that never came.
    /// </summary>
    private string DescribeAnswer(string answer)
    {
        var cardId = answer[..answer.LastIndexOf(':')];
        if (!served.TryGetValue(cardId, out var times))
            return $"{answer} (the card never came)";
        return $"{answer} (card served {times}×, answer chosen {answers.GetValueOrDefault(answer)}×)";
    }
}
