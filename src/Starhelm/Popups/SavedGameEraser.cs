using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Util;

namespace Starhelm.Popups;

/// <summary>
/// Erases the saved game: the mission, its history and every collection go, the player's settings stay, and
/// the store writes it all in one save, so it is never left half erased.
/// </summary>
public static class SavedGameEraser
{
    /// <summary>What survives an erase besides <see cref="PlayerSettings.Keys"/>: the sound switches and the sign-in choice.</summary>
    public static IReadOnlyList<string> KeptKeys { get; } =
        [.. PlayerSettings.Keys, SoundManager.MusicOnKey, SoundManager.SoundFxOnKey, GameServices.UserLoggedOutKey];

    /// <summary>The window's own keys start so; they belong to the computer, not to the game.</summary>
    public const string WindowKeyPrefix = "Window";

    public static bool IsKept(string key) => KeptKeys.Contains(key) || key.StartsWith(WindowKeyPrefix, StringComparison.Ordinal);

    /// <summary>Erases <paramref name="store"/> and starts a fresh mission in memory; false when the store could not be written.</summary>
    public static bool Erase(KeyValueStore store)
    {
        var kept = new List<(string Key, StoreValue Value)>();
        foreach (var key in store.Keys.Where(IsKept).ToList())
        {
            if (store.TryGetValue(key, out var value))
                kept.Add((key, value));
        }
        store.DeleteAll();
        foreach (var (key, value) in kept)
        {
            if (value.IsInt && value.Int is >= int.MinValue and <= int.MaxValue)
                store.SetInt(key, (int)value.Int);
            else if (!value.IsInt)
                store.SetString(key, value.Text ?? "");
        }
        var saved = store.Save();
        if (saved)
            Log.Info($"The saved game was erased at the player's request; {kept.Count} settings were kept.");
        else
            Log.Warning("The saved game was erased in this run, but the store could not be written: the old save stays on disk.");
        // The next read of anything starts again from the emptied store: a new mission.
        MissionState.Reset();
        return saved;
    }
}
