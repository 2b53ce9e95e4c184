using Starhelm.Engine.Storage;

namespace Starhelm.App;

/// <summary>The translation keys of what the player is told when the game cannot save.</summary>
public static class StoreNotice
{
    public const string ReadOnlyKey = "notice_save_read_only";

    public const string SaveFailingKey = "notice_save_failing";

    public const string NewerVersionKey = "notice_save_newer";

    public const string OtherInstanceKey = "notice_other_instance";

    public const string DismissKey = "notice_dismiss";

    /// <summary>The key telling <paramref name="problem"/>, or null for none.</summary>
    public static string? KeyFor(StoreProblem problem) => problem switch
    {
        StoreProblem.ReadOnly => ReadOnlyKey,
        StoreProblem.SaveFailing => SaveFailingKey,
        StoreProblem.NewerVersion => NewerVersionKey,
        StoreProblem.OtherInstance => OtherInstanceKey,
        _ => null,
    };

    /// <summary>Every key above, for the content check.</summary>
    public static IReadOnlyList<string> AllKeys { get; } = [ReadOnlyKey, SaveFailingKey, NewerVersionKey, OtherInstanceKey, DismissKey];
}
