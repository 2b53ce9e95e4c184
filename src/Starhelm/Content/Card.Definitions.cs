/*
 * Converts a card's effect, restriction and necessity maps between enum-keyed values and the
 * name-keyed form of the definitions. The Serialize methods write names and simple values; the
 * Read methods parse them back, and the Deserialize methods wrap these for callers without a
 * reporter. A bad entry does not stop the reading: its problem is reported or logged, and the
 * entry is skipped or given a fallback value. The Compare methods check two enum-keyed maps for
 * equality, using ValuesEqual for the values.
 */
using Starhelm.Engine.Core;
using Starhelm.Util;

namespace Starhelm.Content;

public partial class Card
{
    public static OrderedDictionary<string, object?>? SerializeEffects(OrderedDictionary<CardEffectType, object?>? data)
    {
        if (data == null)
            return null;
        var result = new OrderedDictionary<string, object?>();
        foreach (var (type, value) in data)
        {
            // The effect type decides the written form: Food 10 and Crew -5 under Resources become
            // the single string "Food:10/Crew:-5", event lists become lists of texts, and the two
            // flag effects write "" because the presence of the key is their whole meaning. In the
            // last case a value that is not a string is written as null.
            result[type.ToString()] = type switch
            {
                CardEffectType.Resources or CardEffectType.ExtraInfo =>
                    CardResourceEffect.SerializeResourceEffectList(value as IEnumerable<CardResourceEffect>),
                CardEffectType.UnlocksEvents or CardEffectType.ClosesEvents => TextArray(value),
                CardEffectType.NotIncreasesTime or CardEffectType.PlaysNewCardsAnimation => "",
                CardEffectType.OpensSubset or CardEffectType.ClosesSubset or CardEffectType.ChangesLocation => value?.ToString(),
                _ => value as string,
            };
        }
        return result;
    }

    public static OrderedDictionary<string, object?>? SerializeRestrictions(OrderedDictionary<CardRestrictionType, object?>? data)
    {
        if (data == null)
            return null;
        var result = new OrderedDictionary<string, object?>();
        foreach (var (type, value) in data)
        {
            // List restrictions are written as lists of names; the others keep their value
            // unchanged.
            result[type.ToString()] = type switch
            {
                CardRestrictionType.AllowedLocations or CardRestrictionType.Subsets or CardRestrictionType.Events or CardRestrictionType.NotEvents =>
                    TextArray(value),
                _ => value is int number ? number : value,
            };
        }
        return result;
    }

    public static OrderedDictionary<string, object?>? SerializeNecessities(OrderedDictionary<CardNecessityType, object?>? data)
    {
        if (data == null)
            return null;
        var result = new OrderedDictionary<string, object?>();
        // Necessity values need no conversion, only their keys turn into names.
        foreach (var (type, value) in data)
            result[type.ToString()] = value;
        return result;
    }

    /// <summary>
    /// Null stays null instead of becoming an empty map. With no reporter passed on, Report writes
    /// problems to the error log.
    /// </summary>
    public static OrderedDictionary<CardEffectType, object?>? DeserializeEffects(IDictionary<string, object?>? data) =>
        data == null ? null : ReadEffects(data, null);

    public static OrderedDictionary<CardRestrictionType, object?>? DeserializeRestrictions(IDictionary<string, object?>? data) =>
        data == null ? null : ReadRestrictions(data, null);

    public static OrderedDictionary<CardNecessityType, object?>? DeserializeNecessities(IDictionary<string, object?>? data) =>
        data == null ? null : ReadNecessities(data, null);

    /// <summary>Both maps exist, have the same size and every entry of the first has an equal one in the second.</summary>
    public static bool CompareEffectsDict(OrderedDictionary<CardEffectType, object?>? d1, OrderedDictionary<CardEffectType, object?>? d2) =>
        CollectionsExtension.CompareToCustom(d1, d2, ValuesEqual);

    public static bool CompareRestrictionsDict(OrderedDictionary<CardRestrictionType, object?>? d1, OrderedDictionary<CardRestrictionType, object?>? d2) =>
        CollectionsExtension.CompareToCustom(d1, d2, ValuesEqual);

    /// <summary>Lists item by item in order, everything else by value.</summary>
    internal static bool ValuesEqual(object? a, object? b)
    {
        // List<T> compares by reference, so two lists with the same content would count as
        // different without this item-by-item pass. Order matters: [A, B] does not equal [B, A].
        if (a is System.Collections.IList la && b is System.Collections.IList lb)
        {
            if (la.Count != lb.Count)
                return false;
            for (var i = 0; i < la.Count; i++)
            {
                // Gauge effects match here by gauge and amount, because CardResourceEffect
                // overrides Equals.
                if (!Equals(la[i], lb[i]))
                    return false;
            }
            return true;
        }
        return Equals(a, b);
    }

    /// <summary>
    /// A string is itself enumerable, so without the exclusion "abc" would turn into three
    /// one-letter texts. Null and other non-lists give null.
    /// </summary>
    private static List<object?>? TextArray(object? value) =>
        value is System.Collections.IEnumerable items and not string ? items.Cast<object?>().Select(item => (object?)item?.ToString()).ToList() : null;

    // The reporter names the member; without one (tooling calls) problems are only logged.
    private static void Report(Action<string, string>? report, string member, string problem)
    {
        // The reporter gets the member with a leading dot, such as ".Resources"; the log line has
        // it without.
        if (report != null)
            report("." + member, problem);
        else
            Log.Error($"[Content] {member}: {problem}");
    }

    internal static OrderedDictionary<CardEffectType, object?> ReadEffects(IDictionary<string, object?> data, Action<string, string>? report)
    {
        var result = new OrderedDictionary<CardEffectType, object?>();
        foreach (var (name, value) in data)
        {
            var type = name.ToEnum<CardEffectType>();
            // A name that does not match its parsed type exactly is still kept, under that type,
            // and can overwrite an earlier entry with the same key. This warning goes to the log
            // even when a reporter is given.
            if (type.ToString() != name)
                Log.Warning($"[Content] \"{name}\" is not an effect name; it is read as {type}.");
            if (type is CardEffectType.OpensSubset or CardEffectType.ClosesSubset or CardEffectType.ChangesLocation)
            {
                // A value that is not a name stores no effect: read as the first enumeration value it would fly
                // the mission to the ship or open the generic subset.
                if (ReadText(name, value, report) is not { } valueName)
                    continue;
                // The value is stored as an enum, not as text, and the effect type selects which
                // enum: Location for ChangesLocation, CardSubset for the other two.
                result[type] = type == CardEffectType.ChangesLocation ? valueName.ToEnum<Location>() : valueName.ToEnum<CardSubset>();
                continue;
            }
            // Unlike the branch above, these effects keep their key when the value is unreadable:
            // gauge and event effects fall back to an empty list, plain texts to null. The flag
            // effects ignore the given value.
            result[type] = type switch
            {
                CardEffectType.Resources or CardEffectType.ExtraInfo => ReadEffectList(name, value, report),
                CardEffectType.UnlocksEvents or CardEffectType.ClosesEvents => ReadTexts(name, value, report) ?? [],
                CardEffectType.NotIncreasesTime or CardEffectType.PlaysNewCardsAnimation => "",
                _ => ReadText(name, value, report),
            };
        }
        return result;
    }

    internal static OrderedDictionary<CardRestrictionType, object?> ReadRestrictions(IDictionary<string, object?> data, Action<string, string>? report)
    {
        var result = new OrderedDictionary<CardRestrictionType, object?>();
        foreach (var (name, value) in data)
        {
            // Names are parsed strictly here, so an unknown restriction is reported and left out,
            // whereas ReadEffects keeps an unknown effect under a substitute type.
            if (!TextExtensions.TryParseStrict<CardRestrictionType>(name, out var type))
            {
                Report(report, name, "not a restriction name");
                continue;
            }
            switch (type)
            {
                case CardRestrictionType.AllowedLocations:
                    result[type] = (ReadTexts(name, value, report) ?? []).Select(text => text.ToEnum<Location>()).ToList();
                    break;
                case CardRestrictionType.Events:
                case CardRestrictionType.NotEvents:
                    result[type] = ReadTexts(name, value, report) ?? [];
                    break;
                case CardRestrictionType.Subsets:
                    var subsets = new List<CardSubset>();
                    foreach (var text in ReadTexts(name, value, report) ?? [])
                    {
                        // Each subset name is judged on its own: one bad name among three is
                        // reported and the other two are kept.
                        if (TextExtensions.TryParseStrict<CardSubset>(text, out var subset))
                            subsets.Add(subset);
                        else
                            Report(report, name, $"\"{text}\" is not a subset name");
                    }
                    // The list is stored even when no name was readable, so the restriction stays
                    // present with an empty list.
                    result[type] = subsets;
                    break;
                default:
                    // The remaining restrictions hold a whole number; without a readable one the
                    // key is left out of the result.
                    if (DefinitionValues.TryReadNumber(value, out var number))
                        result[type] = number;
                    else
                        Report(report, name, "expected a whole number, found " + DefinitionValues.Describe(value));
                    break;
            }
        }
        return result;
    }

    /// <summary>
    /// An entry is stored only if both its name and its number are readable; otherwise one problem
    /// is reported, the name being checked first.
    /// </summary>
    internal static OrderedDictionary<CardNecessityType, object?> ReadNecessities(IDictionary<string, object?> data, Action<string, string>? report)
    {
        var result = new OrderedDictionary<CardNecessityType, object?>();
        foreach (var (name, value) in data)
        {
            if (!TextExtensions.TryParseStrict<CardNecessityType>(name, out var type))
                Report(report, name, "not a necessity name");
            else if (DefinitionValues.TryReadNumber(value, out var number))
                result[type] = number;
            else
                Report(report, name, "expected a whole number, found " + DefinitionValues.Describe(value));
        }
        return result;
    }

    private static List<CardResourceEffect> ReadEffectList(string name, object? value, Action<string, string>? report)
    {
        if (value is not string text)
        {
            Report(report, name, "expected a gauge-effect text such as Food:10/Crew:-5, found " + DefinitionValues.Describe(value));
            return [];
        }
        // One unreadable piece discards the whole list: "Food:10/Food:x" reports that "x" is not a
        // whole amount and gives an empty list, not Food:10 alone. The texts "" and "x" also give
        // an empty list, but with no report.
        var list = CardResourceEffect.TryParseResourceEffectList(text, out var error);
        if (list != null)
            return list;
        Report(report, name, error);
        return [];
    }

    /// <summary>
    /// Null means the problem has already been reported; the caller decides whether to drop the
    /// entry or store the null.
    /// </summary>
    private static string? ReadText(string name, object? value, Action<string, string>? report)
    {
        if (value is string text)
            return text;
        Report(report, name, "expected a text, found " + DefinitionValues.Describe(value));
        return null;
    }

    /// <summary>
    /// The lambda adds the entry's name to each problem. Callers replace a null result with an
    /// empty list.
    /// </summary>
    private static List<string>? ReadTexts(string name, object? value, Action<string, string>? report) =>
        DefinitionValues.ReadTexts(value, problem => Report(report, name, problem));
}
