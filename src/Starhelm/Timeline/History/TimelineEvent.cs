using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Util;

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

    /// <summary>
    /// The stored text of an entry the game does not wholly understand (a type or place from a newer version,
    /// fields it does not know), written back exactly as read; null for the game's own entries.
    /// </summary>
    internal string? storedForm;

    /// <summary>True when the stored type is none this version knows; it reads as NEW_CAPTAIN for the rules.</summary>
    public bool IsUnknownType { get; private set; }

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

    private static readonly HashSet<string> KnownFields = ["type", "year", "id", "location"];

    /// <summary>
    /// Reads one stored entry; unknown names degrade to the first value, a missing location to Planet1. What
    /// the game does not know of it is kept: such an entry is written back as it was read.
    /// </summary>
    public static TimelineEvent FromJson(IDictionary<string, object?> data)
    {
        var entry = new TimelineEvent();
        var keepsStoredForm = data.Keys.Any(k => !KnownFields.Contains(k));
        if (data.TryGetValue("type", out var type) && type is string typeName)
        {
            entry.type = typeName.ToEnum<TimelineEventType>();
            entry.IsUnknownType = !Enum.GetNames<TimelineEventType>().Contains(typeName, StringComparer.Ordinal);
            keepsStoredForm |= entry.IsUnknownType;
        }
        else
            Log.Warning("[Timeline] A stored entry has no \"type\" name; it reads as NEW_CAPTAIN.");
        if (data.TryGetValue("year", out var year) && year is long number)
            entry.year = unchecked((int)number);
        else
            Log.Warning("[Timeline] A stored entry has no whole \"year\"; it reads as 0.");
        entry.id = data.TryGetValue("id", out var id) ? id as string : null;
        if (data.TryGetValue("location", out var location))
        {
            entry.location = location is string name ? name.ToEnum<Location>() : Location.Ship;
            keepsStoredForm |= location is string place && !Enum.GetNames<Location>().Contains(place, StringComparer.Ordinal);
        }
        else
            entry.location = Location.Planet1;
        if (keepsStoredForm)
            entry.storedForm = JsonText.Write(data);
        return entry;
    }

    /// <summary>The entry's stored text: as read when it holds what the game does not know, else its compact JSON.</summary>
    public string ToStoredText()
    {
        if (storedForm != null)
            return storedForm;
        var writer = new CompactJsonWriter(new System.Text.StringBuilder(64));
        WriteJson(writer);
        return writer.Text.ToString();
    }

    /// <summary>Reads one stored entry's text; null when it is not a JSON object.</summary>
    public static TimelineEvent? FromStoredText(string text)
    {
        if (TryReadPlain(text, id => id.ToString(), out var plain))
            return plain;
        if (!JsonText.TryParse(text, out var parsed, out _) || parsed is not IDictionary<string, object?> map)
            return null;
        var entry = FromJson(map);
        // The game's own form reads back as itself; anything else is kept exactly as it was stored.
        if (entry.storedForm != null)
            entry.storedForm = text;
        return entry;
    }

    // The game writes every entry as {"type":"T","year":N,"id":"I"|null,"location":"L"} with plain texts: that
    // form is read directly, a long history being hundreds of thousands of them.
    /// <summary>
    /// Reads one stored entry from its UTF-8 text, the game's own form without a string of its own; equal ids
    /// share one string through <paramref name="ids"/>. Null when it is not a JSON object.
    /// </summary>
    public static TimelineEvent? FromStoredUtf8(ReadOnlySpan<byte> utf8, Dictionary<string, string> ids)
    {
        if (utf8.Length <= 256 && System.Text.Ascii.IsValid(utf8))
        {
            Span<char> chars = stackalloc char[utf8.Length];
            System.Text.Ascii.ToUtf16(utf8, chars, out _);
            var lookup = ids.GetAlternateLookup<ReadOnlySpan<char>>();
            string Shared(ReadOnlySpan<char> id)
            {
                if (lookup.TryGetValue(id, out var known))
                    return known;
                var made = id.ToString();
                ids[made] = made;
                return made;
            }
            if (TryReadPlain(chars, Shared, out var plain))
                return plain;
        }
        return FromStoredText(System.Text.Encoding.UTF8.GetString(utf8));
    }

    private delegate string IdMaker(ReadOnlySpan<char> id);

    private static bool TryReadPlain(ReadOnlySpan<char> text, IdMaker makeId, out TimelineEvent? entry)
    {
        entry = null;
        var rest = text;
        if (!Skip(ref rest, "{\"type\":\"") || !ReadPlainText(ref rest, out var typeName)
            || !Skip(ref rest, ",\"year\":") || !ReadNumber(ref rest, out var year)
            || !Skip(ref rest, ",\"id\":"))
            return false;
        string? id = null;
        if (!Skip(ref rest, "null"))
        {
            if (!Skip(ref rest, "\"") || !ReadPlainText(ref rest, out var idText))
                return false;
            id = makeId(idText);
        }
        if (!Skip(ref rest, ",\"location\":\"") || !ReadPlainText(ref rest, out var placeName) || !rest.SequenceEqual("}"))
            return false;
        if (!Enum.TryParse<TimelineEventType>(typeName, out var type) || !Enum.IsDefined(type) || !char.IsAsciiLetterUpper(typeName[0])
            || !Enum.TryParse<Location>(placeName, out var place) || !Enum.IsDefined(place) || !char.IsAsciiLetterUpper(placeName[0]))
            return false;
        entry = new TimelineEvent(type, year, id, place);
        return true;
    }

    private static bool Skip(ref ReadOnlySpan<char> rest, string expected)
    {
        if (!rest.StartsWith(expected, StringComparison.Ordinal))
            return false;
        rest = rest[expected.Length..];
        return true;
    }

    // Up to the closing quote; a backslash or a control character takes the general reader.
    private static bool ReadPlainText(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
    {
        value = default;
        var end = rest.IndexOfAny('"', '\\');
        if (end < 0 || rest[end] != '"')
            return false;
        value = rest[..end];
        foreach (var c in value)
        {
            if (c < ' ')
                return false;
        }
        rest = rest[(end + 1)..];
        return true;
    }

    private static bool ReadNumber(ref ReadOnlySpan<char> rest, out int number)
    {
        var end = 0;
        if (end < rest.Length && rest[end] == '-')
            end++;
        while (end < rest.Length && char.IsAsciiDigit(rest[end]))
            end++;
        // A year that does not fit is the general reader's to narrow.
        if (!int.TryParse(rest[..end], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number) || (end > 1 && rest[0] == '0'))
            return false;
        rest = rest[end..];
        return true;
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
