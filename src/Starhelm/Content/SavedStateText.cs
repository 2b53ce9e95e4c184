namespace Starhelm.Content;

/// <summary>A record's saved state as last written: the fields and the JSON written from them.</summary>
internal sealed class SavedStateText(StateField[] fields, string json)
{
    public StateField[] Fields { get; } = fields;

    public string Json { get; } = json;
}
