using Starhelm.Engine.Json;

namespace Starhelm.Content;

/// <summary>Writes a record's saved state as the members of a JSON object, the same text the map form writes.</summary>
internal sealed class StateJsonSink(CompactJsonWriter writer) : IStateSink
{
    public void Add(string key, int value)
    {
        writer.PropertyName(key);
        writer.Number(value);
    }

    public void Add(string key, string? value)
    {
        writer.PropertyName(key);
        writer.String(value);
    }
}
