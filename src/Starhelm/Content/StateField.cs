namespace Starhelm.Content;

/// <summary>One saved field of a record: an integer or a text under its key.</summary>
internal readonly record struct StateField(string Key, bool IsInt, int Int, string? Text);
