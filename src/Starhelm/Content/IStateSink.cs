namespace Starhelm.Content;

/// <summary>Receives a record's saved state field by field, in the order the fields are stored.</summary>
public interface IStateSink
{
    void Add(string key, int value);

    void Add(string key, string? value);
}
