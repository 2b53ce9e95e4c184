using Starhelm.Content;
using Starhelm.Menu;
using Starhelm.Rules.Screen;
using Starhelm.Timeline;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Rules;

/// <summary>
/// Every class-level piece of the mission's state back to a fresh start, for tests and benchmarks that run many
/// games in one process. A new class-level state is added here once, not in each harness.
/// </summary>
internal static class GameStateReset
{
    internal static void ForTests()
    {
        GameController.ResetForTests();
        GameController.ResetRulesForTests();
        GameEvent.ResetForTests();
        TimelineScreen.ResetForTests();
        PlanetSelectionScreen.ResetForTests();
        CaptainNames.ResetForTests();
        L10n.ResetForTests();
        ContentErrors.ResetForTests();
        GaugeAnimations.ResetForTests();
        UnviewedElementsNotification.ResetForTests();
    }
}
