/*
 * Turns the loaded game's static state into one ordered map, which StateCommand writes out as
 * JSON. Build loads nothing itself: the command first sets Platform.Store and calls
 * GameController.LoadSavedGame, and a report built before that would not describe the saved game.
 * Build gathers the values, and States supplies the progress of each deck.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Timeline;

namespace Starhelm.Tools.State;

/// <summary>
/// The saved game as the game itself sees it once loaded: the class-level state, every deck record's progress,
/// the request queues, the unlocked events, the timeline and the reached planets, as one JSON-ready map.
/// </summary>
public static class GameStateReport
{
    /// <summary>
    /// Enum values become their names and cards, events and modificators are reduced to ids, so the
    /// writer meets plain values instead of game objects. An active modificator is written as
    /// id@year: id "storm" activated in year 12 gives "storm@12". The captain names are read
    /// straight from the store, not from GameController.
    /// </summary>
    public static OrderedDictionary<string, object?> Build()
    {
        var report = new OrderedDictionary<string, object?>
        {
            ["totalTime"] = GameController.TotalTime,
            ["captainName"] = GameController.CaptainName,
            ["captainCommandTime"] = GameController.CaptainCommandTime,
            ["captainNumber"] = GameController.CaptainNumber,
            ["location"] = GameController.Location.ToString(),
            ["subsetOpened"] = GameController.SubsetOpened.ToString(),
            ["gauges"] = Enum.GetValues<ResourceType>().ToDictionary(r => r.ToString(), r => (object?)GameController.GetResourceAmount(r)),
            ["activeModificators"] = GameController.ActiveModificators.Select(m => (object?)$"{m.id}@{m.ActivatedYear}").ToList(),
            ["newCardsUnlockedAlreadyPlayed"] = GameController.NewCardsUnlockedAlreadyPlayed.Cast<object?>().ToList(),
            ["decks"] = new OrderedDictionary<string, object?>
            {
                [nameof(CardsDeck)] = States(GameController.CardsDeck),
                [nameof(DeathsDeck)] = States(GameController.DeathsDeck),
                [nameof(ModificatorsDeck)] = States(GameController.ModificatorsDeck),
                [nameof(AchievementsDeck)] = States(GameController.AchievementsDeck),
            },
            ["requests"] = new OrderedDictionary<string, object?>
            {
                [nameof(CardsDeck)] = GameController.CardsDeck?.RequestedElements.Select(c => (object?)c.id).ToList(),
                [nameof(DeathsDeck)] = GameController.DeathsDeck?.RequestedElements.Select(d => (object?)d.id).ToList(),
            },
            ["eventsUnlocked"] = GameEvent.EventsUnlocked.Select(e => (object?)e.id).ToList(),
            ["timeline"] = TimelineScreen.TimelineHistory.Select(e => (object?)e.ToJsonDict()).ToList(),
            ["locationsUnlocked"] = PlanetSelectionScreen.LocationsUnlocked.Select(l => (object?)l.ToString()).ToList(),
            ["shuffledCaptainNames"] = Platform.Store.GetString(CaptainNames.CaptainNamesStoreKey, ""),
        };
        return report;
    }

    private static OrderedDictionary<string, object?>? States<T>(IEnumerable<T>? deck) where T : CollectibleElement
    {
        // A deck that does not exist is reported as null, which keeps it apart from an empty deck,
        // reported as an empty map.
        if (deck == null)
            return null;
        var states = new OrderedDictionary<string, object?>();
        // Entries keep the deck's order. Assigning through the indexer means a repeated id does
        // not throw: ids a, b, a give two entries, with a still first but holding the last state.
        foreach (var element in deck)
            states[element.id] = element.SerializeState();
        return states;
    }
}
