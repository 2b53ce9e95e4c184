/*
 * Describes one death for DeathsDeck, which matches its gauge and gauge end against the requested
 * ones and tests its story events when filtering. Deserialize fills the fields from a definition
 * map, Serialize writes the same keys back with the enums as names, and MarkUsed enters the death
 * in the current mission's history.
 */
using Starhelm.Rules;
using Starhelm.Timeline.History;

namespace Starhelm.Content;

/// <summary>One way a captain can die.</summary>
public class Death : RandomDeckElement
{
    /// <summary>Which end of the gauge kills; the values are the gauge values themselves.</summary>
    public enum ResourceDeathReason
    {
        Empty = 0,
        Full = 100,
    }

    /// <summary>
    /// The deck's filter for random picks rejects a death with this flag, whatever its gauge and
    /// reason.
    /// </summary>
    public bool byRequestOnly;
    public ResourceType resource = ResourceType.Food;
    public ResourceDeathReason reason = ResourceDeathReason.Empty;
    /// <summary>
    /// Null and an empty list both mean no requirement. Each id also adds one to the pick weight:
    /// two ids give three times the surface weight.
    /// </summary>
    public List<string>? eventsNeeded;

    public override OrderedDictionary<string, object?> Serialize()
    {
        var data = base.Serialize();
        data["byRequestOnly"] = byRequestOnly;
        data["resource"] = resource.ToString();
        data["reason"] = reason.ToString();
        data["eventsNeeded"] = eventsNeeded?.Cast<object?>().ToList() ?? [];
        return data;
    }

    public override void Deserialize(IDictionary<string, object?>? data)
    {
        if (data == null)
            return;
        base.Deserialize(data);
        if (TryGetRequired(data, "byRequestOnly", out var request))
        {
            // A value of another type is reported and the field keeps its value, so the remaining
            // fields are still read.
            if (request is bool flag)
                byRequestOnly = flag;
            else
                ReportContentError("byRequestOnly", "expected true or false, found " + DefinitionValues.Describe(request));
        }
        if (TryGetRequired(data, "resource", out var resourceValue) && ReadStrict<ResourceType>("resource", resourceValue, out var type))
            resource = type;
        if (TryGetRequired(data, "reason", out var reasonValue) && ReadStrict<ResourceDeathReason>("reason", reasonValue, out var end))
            reason = end;
        if (TryGetRequired(data, "eventsNeeded", out var events))
            eventsNeeded = ReadTextArray("eventsNeeded", events);
    }

    public override void MarkUsed()
    {
        base.MarkUsed();
        MissionState.Current.History.Record(TimelineEvent.TimelineEventType.DEATH, GameController.TotalTime, id, GameController.Location);
    }
}
