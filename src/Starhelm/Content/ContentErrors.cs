using Starhelm.Engine.Core;

namespace Starhelm.Content;

/// <summary>
/// Every content mistake met while reading definitions and tables. Readers never throw: they keep the record,
/// leave the offending field at its initial value, log the error and add it here so tools can list them.
/// The saved game may be read on another thread while the window opens, so the list takes a lock.
/// </summary>
public static class ContentErrors
{
    private static readonly List<ContentError> errors = [];

    /// <summary>The mistakes met so far, oldest first (a copy).</summary>
    public static IReadOnlyList<ContentError> All
    {
        get
        {
            lock (errors)
                return errors.ToArray();
        }
    }

    public static void Report(string asset, string recordId, string key, string problem)
    {
        var error = new ContentError(asset, recordId, key, problem);
        lock (errors)
            errors.Add(error);
        Log.Error("[Content] " + error);
    }

    public static void Clear()
    {
        lock (errors)
            errors.Clear();
    }
}
