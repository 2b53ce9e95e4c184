using System.Text;
using Starhelm.Engine.Json;

namespace Starhelm.Content;

/// <summary>
/// Takes down a record's saved fields as the record describes them, to tell whether they are the very fields its
/// kept JSON was written from, and to write that JSON when they are not.
/// </summary>
internal sealed class StateFieldRecorder : IStateSink
{
    private readonly List<StateField> fields = [];
    private readonly StringBuilder text = new();
    private CompactJsonWriter? writer;

    public void Add(string key, int value) => fields.Add(new StateField(key, true, value, null));

    public void Add(string key, string? value) => fields.Add(new StateField(key, false, 0, value));

    public void Clear() => fields.Clear();

    /// <summary>True when the fields taken down are, in order, exactly <paramref name="saved"/>.</summary>
    public bool Matches(StateField[] saved)
    {
        if (saved.Length != fields.Count)
            return false;
        for (var i = 0; i < saved.Length; i++)
        {
            var (a, b) = (saved[i], fields[i]);
            if (a.IsInt != b.IsInt || !string.Equals(a.Key, b.Key, StringComparison.Ordinal)
                || (a.IsInt ? a.Int != b.Int : !string.Equals(a.Text, b.Text, StringComparison.Ordinal)))
                return false;
        }
        return true;
    }

    public StateField[] Fields() => [.. fields];

    /// <summary>The fields as one JSON object, the text the map form of the same fields writes.</summary>
    public string WriteJson()
    {
        writer ??= new CompactJsonWriter(text);
        writer.Clear();
        writer.StartObject();
        foreach (var field in fields)
        {
            writer.PropertyName(field.Key);
            if (field.IsInt)
                writer.Number(field.Int);
            else
                writer.String(field.Text);
        }
        writer.EndObject();
        return text.ToString();
    }
}
