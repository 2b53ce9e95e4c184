using Starhelm.Engine.Core;
using Starhelm.Engine.Services;

namespace Starhelm.Services;

/// <summary>
/// The game's door to the game-services platform. By default our local stand-in: sign-in succeeds on the next
/// frame and the achievements screen is the game's own overlay.
/// </summary>
public static class GameServices
{
    public const string UserLoggedOutKey = "UserLoggedOut";

    private static IGameServices? platform;

    public static IGameServices Platform
    {
        get => platform ??= CreateLocal();
        set => platform = value;
    }

    /// <summary>Raised when the local platform is asked for its achievements screen; the popups answer it.</summary>
    public static event Action? AchievementsScreenRequested;

    private static LocalGameServices CreateLocal()
    {
        var local = new LocalGameServices(() => Engine.Core.Platform.Store, RunOnNextFrame);
        local.AchievementsScreenRequested += () => AchievementsScreenRequested?.Invoke();
        return local;
    }

    // Without a running engine (tools, headless rules) the callback still arrives, at once.
    private static void RunOnNextFrame(Action action)
    {
        var engine = Starhelm.Engine.Engine.Current;
        if (engine != null)
            engine.RunOnNextFrame(action);
        else
            action();
    }

    /// <summary>Signs in and logs the outcome in debug builds, then runs <paramref name="onDone"/>.</summary>
    public static void SignIn(Action<bool>? onDone = null) =>
        Platform.SignIn(success =>
        {
            Log.DebugLine("Game services sign-in: " + (success ? "True" : "False"));
            onDone?.Invoke(success);
        });

    /// <summary>Reports a completed platform achievement while the player is signed in; signed out, it is never reported later.</summary>
    public static void ReportAchievement(string id)
    {
        if (Platform.IsSignedIn)
            Platform.ReportProgress(id, 100.0, _ => { });
    }

    internal static void ResetForTests()
    {
        platform = null;
        AchievementsScreenRequested = null;
    }
}
