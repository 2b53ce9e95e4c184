using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.Engine.Services;

/// <summary>
/// Our own stand-in for a game-services platform: sign-in succeeds on the next frame, the signed-in state and
/// the completed achievement ids are kept in the store, and the achievements screen is an overlay the game
/// draws (it subscribes to <see cref="AchievementsScreenRequested"/>).
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string SignedInKey = "GameServicesSignedIn";
    public const string AchievementsKey = "GameServicesAchievements";

    private readonly Func<KeyValueStore> store;
    private readonly Action<Action> onNextFrame;
    private bool active;

    /// <param name="store">The store to keep the state in.</param>
    /// <param name="onNextFrame">Runs an action on the main thread at the next frame.</param>
    public LocalGameServices(Func<KeyValueStore> store, Action<Action> onNextFrame)
    {
        this.store = store;
        this.onNextFrame = onNextFrame;
    }

    public bool DebugLog { get; private set; }

    public event Action? AchievementsScreenRequested;

    public bool IsSignedIn => active && store().GetInt(SignedInKey) == 1;

    /// <summary>The achievement ids reported complete, in report order.</summary>
    public IReadOnlyList<string> CompletedAchievements =>
        store().GetString(AchievementsKey).Split(',', StringSplitOptions.RemoveEmptyEntries);

    public void Setup()
    {
    }

    public void SetDebugLog(bool enabled) => DebugLog = enabled;

    public void Activate() => active = true;

    public void SignIn(Action<bool> callback)
    {
        onNextFrame(() =>
        {
            var ok = active;
            if (ok)
                store().SetInt(SignedInKey, 1);
            callback(ok);
        });
    }

    public void SignOut() => store().SetInt(SignedInKey, 0);

    public void ShowAchievementsScreen() => AchievementsScreenRequested?.Invoke();

    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        var ok = IsSignedIn && !string.IsNullOrEmpty(achievementId) && progress >= 100.0;
        if (ok && !CompletedAchievements.Contains(achievementId))
        {
            var list = CompletedAchievements.Append(achievementId);
            store().SetString(AchievementsKey, string.Join(",", list));
            if (DebugLog)
                Log.DebugLine($"Game services: achievement {achievementId} completed.");
        }
        callback?.Invoke(ok);
    }
}
