namespace Starhelm.Engine.Services;

/// <summary>The game-services platform: a player account with sign-in, and achievements it keeps.</summary>
public interface IGameServices
{
    /// <summary>Set up with a default client configuration.</summary>
    void Setup();

    void SetDebugLog(bool enabled);

    /// <summary>Make this the platform every later call goes to.</summary>
    void Activate();

    /// <summary>Signs the local user in; the callback arrives once, on the main thread.</summary>
    void SignIn(Action<bool> callback);

    bool IsSignedIn { get; }

    void SignOut();

    void ShowAchievementsScreen();

    /// <summary>Reports progress (percent) of an achievement; fire and forget.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? callback);
}
