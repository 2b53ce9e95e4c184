using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Util;

namespace Starhelm.Content;

/// <summary>
/// Base of every content record. The id is never part of the record's own map: it is the key under which the
/// map is stored, in the definition file and in the saved state alike.
/// </summary>
public abstract class SerializableData
{
    public string id = "";

    public static string JsonFileNameSuffix => "sJsonDefinitions";

    /// <summary>The definition asset of a record class: its name followed by the suffix ("CardsJsonDefinitions").</summary>
    public static string DefinitionAssetOf(Type recordType) => recordType.Name + JsonFileNameSuffix;

    /// <summary>The definition asset this record was (or would be) read from; named in content errors.</summary>
    public string DefinitionAsset => DefinitionAssetOf(GetType());

    public virtual OrderedDictionary<string, object?> Serialize() => new();

    public virtual void Deserialize(IDictionary<string, object?>? data)
    {
    }

    /// <summary>One new record per member of T's definition file, in file order; no asset gives no records.</summary>
    public static List<T> ReadFromJson<T>() where T : SerializableData, new()
    {
        var asset = DefinitionAssetOf(typeof(T));
        var text = Platform.Assets.LoadText(asset);
        if (text == null)
        {
            ContentErrors.Report(asset, "", "", "the definition file is missing; there are no records of this kind");
            return [];
        }
        return ReadFromJsonText<T>(asset, text);
    }

    /// <summary>The records of a definition text as read from <paramref name="asset"/>; mistakes are content errors.</summary>
    internal static List<T> ReadFromJsonText<T>(string asset, string text) where T : SerializableData, new()
    {
        var result = new List<T>();
        if (!JsonText.TryParse(text, out var parsed, out var error))
        {
            ContentErrors.Report(asset, "", "", "the text is not JSON: " + error);
            return result;
        }
        if (parsed is not OrderedDictionary<string, object?> members)
        {
            ContentErrors.Report(asset, "", "", "the text is not a JSON object of records but " + DefinitionValues.Describe(parsed));
            return result;
        }
        foreach (var repeated in JsonText.RepeatedRootMembers(text))
            ContentErrors.Report(asset, repeated, "", "the id is given to more than one record; only the last of them is read");
        foreach (var (memberId, value) in members)
        {
            var record = new T { id = memberId };
            if (value is not IDictionary<string, object?> map)
                record.ReportContentError("", "the record is " + DefinitionValues.Describe(value) + ", not an object");
            record.Deserialize(value as IDictionary<string, object?>);
            result.Add(record);
        }
        return result;
    }

    /// <summary>The definition file of the records, indented; a later record with the same id replaces the earlier.</summary>
    public static string SerializeToJson<T>(IEnumerable<T> elementsList) where T : SerializableData
    {
        var root = new OrderedDictionary<string, object?>();
        foreach (var element in elementsList)
            root[element.id] = element.Serialize();
        return JsonText.Write(root, indented: true);
    }

    protected internal void ReportContentError(string key, string problem) =>
        ContentErrors.Report(DefinitionAsset, id, key, problem);

    /// <summary>The value of a required key; a missing key is a content error.</summary>
    protected bool TryGetRequired(IDictionary<string, object?> data, string key, out object? value)
    {
        if (data.TryGetValue(key, out value))
            return true;
        ReportContentError(key, "the required key is missing");
        return false;
    }

    /// <summary>A required text; a missing key or another kind of value is a content error and gives null.</summary>
    protected string? ReadRequiredText(IDictionary<string, object?> data, string key)
    {
        if (!TryGetRequired(data, key, out var value))
            return null;
        if (value is string text)
            return text;
        ReportContentError(key, "expected a text, found " + DefinitionValues.Describe(value));
        return null;
    }

    /// <summary>A required "number or numeric text"; false (with a content error) when missing or unreadable.</summary>
    protected bool ReadRequiredNumber(IDictionary<string, object?> data, string key, out int result)
    {
        result = 0;
        if (!TryGetRequired(data, key, out var value))
            return false;
        return ReadNumberValue(key, value, out result);
    }

    protected bool ReadNumberValue(string key, object? value, out int result)
    {
        if (DefinitionValues.TryReadNumber(value, out result))
            return true;
        ReportContentError(key, "expected a whole number, found " + DefinitionValues.Describe(value));
        return false;
    }

    /// <summary>A list of texts from a JSON array; items that are not texts are content errors and skipped.</summary>
    protected List<string>? ReadTextArray(string key, object? value) =>
        DefinitionValues.ReadTexts(value, problem => ReportContentError(key, problem));

    /// <summary>An enumeration with the strict parse; a failure is a content error.</summary>
    protected bool ReadStrict<TEnum>(string key, object? value, out TEnum result) where TEnum : struct, Enum
    {
        if (value is string text && TextExtensions.TryParseStrict(text, out result))
            return true;
        result = default;
        ReportContentError(key, $"expected a {typeof(TEnum).Name} name, found {DefinitionValues.Describe(value)}");
        return false;
    }
}
