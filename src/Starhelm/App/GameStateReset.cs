using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Table;
using Starhelm.Ui;
using Starhelm.Util;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.App;

/// <summary>
/// The whole game back to a fresh start, as a new process would find it, for tests and benchmarks that run
/// many games in one process: a new mission and every class-level switch of the screens. Every harness calls
/// this one reset; a new piece of class-level state is added here, not in each harness.
/// </summary>
internal static class GameStateReset
{
    internal static void ForTests()
    {
        MissionState.Reset();
        GameController.ResetForTests();
        L10n.ResetForTests();
        ContentErrors.Clear();
        CollectibleElement.SocialAchievementReporter = null;
        UnviewedElementsNotification.ResetForTests();
        SoundManager.ResetForTests();
        SceneSingleton<PopupManager>.ResetForTests();
        Singleton<AppConfig>.ResetForTests();
        GameServices.ResetForTests();
        SwipeDragRecognizer.ResetForTests();
        CurrentCardDrawer.ResetForTests();
        SwipeRecognizer.ResetForTests();
        UIController.ResetForTests();
        SystemInitialization.ResetForTests();
        GameSceneBuilder.Autoplay = null;
        StoreNoticeBanner.ResetForTests();
        PlayerSettings.ResetForTests();
    }
}
