namespace Starhelm.Tools.Lint;

/// <summary>One problem the lint found: the file, the record (or key) and what is wrong.</summary>
public sealed record LintProblem(string File, string Record, string Message)
{
    public override string ToString() => Record.Length == 0 ? $"{File}: {Message}" : $"{File}: {Record}: {Message}";
}
