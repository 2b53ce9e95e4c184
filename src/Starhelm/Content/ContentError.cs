namespace Starhelm.Content;

/// <summary>One mistake found while reading content: which asset, which record, which key, and what was wrong.</summary>
public sealed class ContentError
{
    public string asset;
    public string recordId;
    public string key;
    public string problem;

    public ContentError(string asset, string recordId, string key, string problem)
    {
        this.asset = asset;
        this.recordId = recordId;
        this.key = key;
        this.problem = problem;
    }

    public override string ToString() => $"{asset}: record \"{recordId}\", key \"{key}\": {problem}";
}
