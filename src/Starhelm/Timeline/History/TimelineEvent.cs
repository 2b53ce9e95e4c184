using Starhelm.Util;
using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;

namespace Starhelm.Timeline.History;

/// <summary>One entry of the mission's history. Entries sort by year, then by type.</summary>
public sealed class TimelineEvent : IComparable
{
    public enum TimelineEventType
    {
        EMPTY = -1,
        NEW_CAPTAIN = 0,
        EVENT = 1,
        ACHIEVEMENT = 2,
        MODIFICATOR = 3,
        SPACE_TRAVEL_START = 4,
        SPACE_TRAVEL_END = 5,
        DEATH = 6,
    }

    public TimelineEventType type;
    public int year;
    public string? id;
    public Location location;

    public TimelineEvent()
    {
    }

    public TimelineEvent(TimelineEventType type, int year, string? id, Location location)
    {
        this.type = type;
        this.year = year;
        this.id = id;
        this.location = location;
    }

    public int CompareTo(object? obj)
    {
        if (obj == null)
            return 1;
        if (obj is not TimelineEvent other)
            throw new ArgumentException("Object is not a TimelineEvent");
        var byYear = year.CompareTo(other.year);
        return byYear != 0 ? byYear : ((int)type).CompareTo((int)other.type);
    }

    public override bool Equals(object? obj) =>
        obj is TimelineEvent other && other.type == type && other.year == year
        && string.Equals(other.id, id, StringComparison.Ordinal) && other.location == location;

    public override int GetHashCode() =>
        unchecked(year * 31 + (int)type * 11 + (id?.GetHashCode() ?? 0) * 47 + (int)location * 53);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}] {1}: {2}, {3}]", year, type, id, location);

    /// <summary>Reads one stored entry; unknown names degrade to the first value, a missing location to Planet1.</summary>
    public static TimelineEvent FromJson(IDictionary<string, object?> data)
    {
        var entry = new TimelineEvent();
        if (data.TryGetValue("type", out var type) && type is string typeName)
            entry.type = typeName.ToEnum<TimelineEventType>();
        else
            Log.Warning("[Timeline] A stored entry has no \"type\" name; it reads as NEW_CAPTAIN.");
        if (data.TryGetValue("year", out var year) && year is long number)
            entry.year = unchecked((int)number);
        else
            Log.Warning("[Timeline] A stored entry has no whole \"year\"; it reads as 0.");
        entry.id = data.TryGetValue("id", out var id) ? id as string : null;
        if (data.TryGetValue("location", out var location))
            entry.location = location is string name ? name.ToEnum<Location>() : Location.Ship;
        else
            entry.location = Location.Planet1;
        return entry;
    }

    /// <summary>The stored form, as <see cref="ToJsonDict"/> would be written.</summary>
    public void WriteJson(CompactJsonWriter writer)
    {
        writer.StartObject();
        writer.PropertyName("type");
        writer.String(type.ToString());
        writer.PropertyName("year");
        writer.Number(year);
        writer.PropertyName("id");
        writer.String(id);
        writer.PropertyName("location");
        writer.String(location.ToString());
        writer.EndObject();
    }

    public OrderedDictionary<string, object?> ToJsonDict() => new()
    {
        ["type"] = type.ToString(),
        ["year"] = year,
        ["id"] = id,
        ["location"] = location.ToString(),
    };
}
