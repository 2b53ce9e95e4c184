using Starhelm.Engine.Core;

namespace Starhelm.Content;

/// <summary>
/// Every content mistake met while reading definitions and tables. Readers never throw: they keep the record,
/// leave the offending field at its initial value, log the error and add it here so tools can list them.
/// </summary>
public static class ContentErrors
{
    private static readonly List<ContentError> errors = [];

    public static IReadOnlyList<ContentError> All => errors;

    public static void Report(string asset, string recordId, string key, string problem)
    {
        var error = new ContentError(asset, recordId, key, problem);
        errors.Add(error);
        Log.Error("[Content] " + error);
    }

    public static void Clear() => errors.Clear();

    internal static void ResetForTests() => errors.Clear();
}
