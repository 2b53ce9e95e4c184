namespace Starhelm.Content;

/// <summary>Collects a record's saved state into the map form (integers boxed as int, texts as they are).</summary>
internal sealed class StateMapSink(OrderedDictionary<string, object?> map) : IStateSink
{
    public void Add(string key, int value) => map[key] = value;

    public void Add(string key, string? value) => map[key] = value;
}
