namespace Starhelm.Engine.Services;

/// <summary>A named event with ordered parameters, each a string or a 32-bit integer. Additions chain.</summary>
public sealed class AnalyticsEvent
{
    private readonly List<KeyValuePair<string, object>> parameters = [];

    public AnalyticsEvent(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<KeyValuePair<string, object>> Parameters => parameters;

    public AnalyticsEvent Add(string name, string value)
    {
        parameters.Add(new(name, value ?? ""));
        return this;
    }

    public AnalyticsEvent Add(string name, int value)
    {
        parameters.Add(new(name, value));
        return this;
    }

    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public object? this[string name] => parameters.FirstOrDefault(p => p.Key == name).Value;

    public bool Has(string name) => parameters.Any(p => p.Key == name);

    public override string ToString() => $"{Name}({string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}"))})";
}
