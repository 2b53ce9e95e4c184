namespace Starhelm.Tools.Simulate;

/// <summary>One figure the content must meet: its name, what it came to, the goal, and whether it was met.</summary>
public sealed record TargetCheck(string Name, string Value, string Goal, bool Met)
{
    public OrderedDictionary<string, object?> ToJson() => new()
    {
        ["name"] = Name,
        ["value"] = Value,
        ["goal"] = Goal,
        ["met"] = Met,
    };

    public override string ToString() => $"{(Met ? "ok  " : "MISS")} {Name}: {Value} (goal {Goal})";
}
