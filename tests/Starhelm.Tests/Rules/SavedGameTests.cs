/*
 * Checks what a saved game keeps and how loading treats missing, damaged or outdated values. Most
 * tests put raw values into the store of a GameWorld, call GameController.LoadSavedGame and read
 * the static game state. The round trip plays with PlayAWhile, saves to a file, resets the class
 * state, loads the file again and compares two Snapshot records. One difference between them is
 * expected: the card on the table comes back as the first card request.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Tests.Content;
using Starhelm.Tests.Fixtures;
using Starhelm.Timeline;
using Starhelm.Timeline.History;

namespace Starhelm.Tests.Rules;

[Collection("GlobalState")]
public class SavedGameTests
{
    /// <summary>
    /// Keys that must exist after a played game is saved. PlayAWhile also picks its tutorial flags
    /// from here by the ending "Played", so a new key with that ending is set to 1 there as well.
    /// </summary>
    private static readonly string[] KeyIndex =
    [
        "TotalTime", "CaptainName", "CaptainCommandTime", "CaptainNumber", "Location", "CurrentCard", "SubsetOpened",
        "ActiveModificators", "NewCardsUnlockedAlreadyPlayed", "Food", "Crew", "Metropolis", "Planet",
        "IntroTutorialPlayed", "FoodResourceTutorialPlayed", "CrewResourceTutorialPlayed", "MetropolisResourceTutorialPlayed",
        "PlanetResourceTutorialPlayed", "FirstDeathTutorialPlayed", "ShuffledCaptainNames",
        "CardsDeckState", "DeathsDeckState", "ModificatorsDeckState", "AchievementsDeckState",
        "CardsDeckRequestList", "DeathsDeckRequestList", "EventsUnlocked", "LocationsUnlocked", MissionState.SaveFormatVersionKey,
    ];

    [Fact]
    public void An_empty_store_is_a_fresh_game()
    {
        using var world = new GameWorld(FixturePaths.Content);
        GameController.LoadSavedGame();
        Assert.Equal((3018, "", 0, 0, Location.Ship, CardSubset.Generic), (GameController.TotalTime, GameController.CaptainName,
            GameController.CaptainCommandTime, GameController.CaptainNumber, GameController.Location, GameController.SubsetOpened));
        Assert.Equal([ResourceType.Food, ResourceType.Crew, ResourceType.Metropolis, ResourceType.Planet], GameController.ResourceOrder);
        Assert.All(GameController.ResourceOrder, r => Assert.Equal(50, GameController.GetResourceAmount(r)));
        Assert.Empty(GameController.ActiveModificators);
        Assert.Empty(GameController.NewCardsUnlockedAlreadyPlayed);
        Assert.False(GameController.CardsDeck!.AnyRequestPending);
        // Both flags come from tutorial keys that an empty store does not hold, so nothing counts
        // as played yet.
        Assert.True(GameController.MustShowIntroAnimation);
        Assert.True(GameController.MustShowFirstDeathTutorial);
    }

    [Fact]
    public async Task A_save_read_on_another_thread_stays_apart_until_it_is_published()
    {
        using var world = new GameWorld(FixturePaths.Content);
        world.Store.SetInt("TotalTime", 3100);
        world.Store.SetString("CaptainName", "Odile");
        world.Store.SetString("CurrentCard", "Seed_Vault");
        var playing = MissionState.Current;
        // This write goes into the state being played, so the checks below can tell it from the
        // 3100 in the store.
        GameController.TotalTime = 3050;

        // LoadSaved returns a state of its own and leaves MissionState.Current alone. The static
        // properties read from the current state, so they still give 3050 and an empty name until
        // Publish swaps the loaded one in.
        var loaded = await Task.Run(() => MissionState.LoadSaved(world.Store));

        Assert.Same(playing, MissionState.Current);
        Assert.Equal((3050, ""), (GameController.TotalTime, GameController.CaptainName));
        MissionState.Publish(loaded);
        Assert.Equal((3100, "Odile"), (GameController.TotalTime, GameController.CaptainName));
        // The saved card was queued as a request while loading, and the published deck serves it.
        Assert.Equal("Seed_Vault", GameController.CardsDeck!.GetNext()!.id);
    }

    [Fact]
    public void The_card_left_on_the_table_comes_first_unless_it_is_gone()
    {
        using var world = new GameWorld(FixturePaths.Content);
        world.Store.SetString("CardsDeckRequestList", """["Rescue_Food_Low"]""");
        world.Store.SetString("CurrentCard", "Seed_Vault");
        GameController.LoadSavedGame();
        // The card from the table goes in front of the stored request list rather than replacing
        // it.
        Assert.Equal(["Seed_Vault", "Rescue_Food_Low"], GameController.CardsDeck!.RequestedElements.Select(c => c.id));
        Assert.Equal("Seed_Vault", GameController.CardsDeck.GetNext()!.id);

        // The state of the first load must go before the second; the stored request list stays and
        // is read again.
        GameWorld.ResetClassState();
        // No card in the deck has this id, so it is dropped and the stored request moves up to
        // first place.
        world.Store.SetString("CurrentCard", "Removed_Card");
        GameController.LoadSavedGame();
        Assert.Equal(["Rescue_Food_Low"], GameController.CardsDeck!.RequestedElements.Select(c => c.id));
    }

    /// <summary>
    /// In the last row Gone is not in the deck, "soon" is not a year, and the second Ration_Guard
    /// repeats an active one. Each bad entry is skipped by itself, and the first Ration_Guard keeps
    /// its year 3021.
    /// </summary>
    [Theory]
    [InlineData("", new string[0], new int[0])]
    [InlineData("Greenhouse:3020,Ration_Guard:3021", new[] { "Greenhouse", "Ration_Guard" }, new[] { 3020, 3021 })]
    [InlineData("Gone:3020,Greenhouse:soon,Ration_Guard:3021,Ration_Guard:3022", new[] { "Ration_Guard" }, new[] { 3021 })]
    public void Active_modificators_read_with_their_activation_years(string stored, string[] ids, int[] years)
    {
        using var world = new GameWorld(FixturePaths.Content);
        world.Store.SetString("ActiveModificators", stored);
        GameController.LoadSavedGame();
        Assert.Equal(ids, GameController.ActiveModificators.Select(m => m.id));
        Assert.Equal(years, GameController.ActiveModificators.Select(m => m.ActivatedYear));
    }

    [Fact]
    public void Damaged_values_read_as_defaults_or_within_bounds()
    {
        using var world = new GameWorld(FixturePaths.Content);
        // The case differs from the enum name Planet1, so it does not match and the place falls
        // back to Ship. "Travel" matches no subset and falls back to Generic.
        world.Store.SetString("Location", "planet1");
        world.Store.SetString("SubsetOpened", "Travel");
        // A number out of range is clamped, 140 to 100, while text where a number belongs reads as
        // the default 50.
        world.Store.SetInt("Food", 140);
        world.Store.SetString("Crew", "lots");
        GameController.LoadSavedGame();
        Assert.Equal((Location.Ship, CardSubset.Generic), (GameController.Location, GameController.SubsetOpened));
        Assert.Equal((100, 50), (GameController.GetResourceAmount(ResourceType.Food), GameController.GetResourceAmount(ResourceType.Crew)));
    }

    [Fact]
    public void Setters_work_without_a_game_screen_and_the_input_lock_never_goes_negative()
    {
        using var world = new GameWorld();
        GameController.TotalTime = 3050;
        GameController.CaptainName = "Mira";
        Assert.Equal((3050, "Mira"), (GameController.TotalTime, GameController.CaptainName));
        Assert.Null(GameController.Instance);
        // Built directly, without a scene object. The setter turns -3 into 0, which means
        // unlocked; a positive count means locked.
        var controller = new GameController { LockInputCounter = -3 };
        Assert.Equal(0, controller.LockInputCounter);
        Assert.False(controller.LockInput);
        controller.LockInputCounter = 2;
        Assert.True(controller.LockInput);
        Assert.Equal("FoodResourceTutorialPlayed", GameController.FoodResourceTutorialKey);
        Assert.Equal("PlanetResourceTutorialPlayed", GameController.PlanetResourceTutorialKey);
    }

    [Fact]
    public void A_saved_game_loaded_in_a_new_process_is_the_same_game()
    {
        var file = Path.Combine(Path.GetTempPath(), "starhelm-save-" + Guid.NewGuid().ToString("N") + ".db");
        using var world = new GameWorld(FixturePaths.Content);
        try
        {
            var store = KeyValueStore.OpenFile(file);
            Platform.Store = store;
            PlayAWhile(store);
            GameController.SaveGame();
            // Taken while the store is open, because the captain names are read from the store and
            // not from class state.
            var before = Snapshot();
            // Copied out now, since the values are compared with the reopened file after this
            // store is disposed.
            var savedKeys = store.Keys.ToDictionary(k => k, k => store.TryGetValue(k, out var v) ? v : default);
            store.Dispose();

            // A new process: nothing of the class-level state survives, only the file.
            GameWorld.ResetClassState();
            using var reopened = KeyValueStore.OpenFile(file);
            Platform.Store = reopened;
            Assert.All(KeyIndex, key => Assert.True(reopened.HasKey(key), key));
            // The history is one stored row per entry, beside the keys.
            Assert.NotEmpty(reopened.ReadList(MissionHistory.ListName));
            // Compares the key sets both ways, so a key lost or added by closing and reopening
            // would show.
            Assert.Equal(savedKeys.Keys.Order(), reopened.Keys.Order());
            GameController.LoadSavedGame();
            var after = Snapshot();

            // The card on the table is served first after loading, ahead of the saved requests.
            Assert.NotEqual("", before.CurrentCard);
            Assert.Equal([before.CurrentCard, .. before.CardRequests], after.CardRequests);
            // A loaded game has no current card until the next draw, so that field is blanked. The
            // request lists are compared above; the same list object is put in here because record
            // equality compares lists by reference and two equal lists would differ.
            Assert.Equal(before with { CurrentCard = "", CardRequests = after.CardRequests }, after);

            // Saving straight after loading must write the same values again, which shows that
            // loading lost or changed nothing on the way.
            GameController.SaveGame();
            foreach (var (key, value) in savedKeys)
            {
                // These two differ by design: the table card has moved into the request list.
                if (key is "CurrentCard" or "CardsDeckRequestList")
                    continue;
                Assert.True(reopened.TryGetValue(key, out var again), key);
                Assert.True(value.Equals(again), $"{key}: {value} became {again}");
            }
            Assert.False(GameController.MustShowIntroAnimation);
            Assert.False(GameController.MustShowFirstDeathTutorial);
        }
        finally
        {
            // The reopened store was disposed on leaving the try block, so the platform gets a
            // live one before the files are deleted.
            Platform.Store = KeyValueStore.InMemory();
            foreach (var path in Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "*"))
                File.Delete(path);
        }
    }

    /// <summary>
    /// Moves the saved parts of the game away from their defaults, so that a part lost in the save
    /// shows up as a difference. The store must be the one in Platform.Store, since the flags are
    /// written to it directly and the rest goes through GameController. SavedGameProcessTests uses
    /// it too.
    /// </summary>
    internal static void PlayAWhile(KeyValueStore store)
    {
        GameController.LoadSavedGame();
        GameController.NewCaptain();
        // The filter also catches NewCardsUnlockedAlreadyPlayed; its 1 is replaced by the real
        // list when the game is saved.
        foreach (var key in KeyIndex.Where(k => k.EndsWith("Played", StringComparison.Ordinal)))
            store.SetInt(key, 1);
        var cards = GameController.CardsDeck!;
        // An immediate request is served by the very next draw, ahead of anything else.
        cards.RequestSetNextElement(GameController.IntroTutorialCardId, immediate: true);
        Assert.Equal(GameController.IntroTutorialCardId, cards.GetNext()!.id);
        GameController.TotalTime = 3021;
        GameController.CaptainCommandTime = 3;
        GameController.CurrentCard = cards.GetNext();
        GameEvent.UnlockEvent("reactor_repaired");
        GameEvent.UnlockEvent("mutiny_brewing");
        // Requested after the draws above, so these two are still pending when the game is saved.
        cards.RequestSetNextElement("Rescue_Food_High", false);
        cards.RequestSetNextElement("Tutorial_NewCaptain", false);
        var deaths = GameController.DeathsDeck!;
        deaths.RequestNextDeathReason(ResourceType.Crew, Death.ResourceDeathReason.Empty);
        var death = deaths.GetNext()!;
        GameController.LastDeath = death;
        deaths.CaptainDeath();
        cards.CaptainDeath();
        // Requested after a death has been drawn, so that one request is left to save.
        deaths.RequestSetNextElement("OldAge", false);
        var greenhouse = GameController.ModificatorsDeck!.GetElement("Greenhouse")!;
        greenhouse.MarkUsed();
        greenhouse.Activate();
        greenhouse.viewed = true;
        GameController.ActiveModificators.Add(greenhouse);
        GameController.AchievementsDeck!.GetElement("FirstContact")!.MarkUsed();
        GameController.NewCardsUnlockedAlreadyPlayed.Add("Seed_Vault");
        GameController.SubsetOpened = CardSubset.SpaceTravel;
        TimelineScreen.RecordNewEvent(TimelineEvent.TimelineEventType.SPACE_TRAVEL_START, 3021, "", Location.Ship);
        GameController.TotalTime = 3026;
        GameController.CaptainCommandTime = 8;
        GameController.Location = Location.Planet1;
        PlanetSelectionScreen.UnlockLocation(Location.Planet1);
        TimelineScreen.RecordNewEvent(TimelineEvent.TimelineEventType.SPACE_TRAVEL_END, 3026, "", Location.Planet1);
        // Both values differ from the starting 50, so a gauge that fell back to its default would
        // be noticed.
        GameController.SetResourceAmount(ResourceType.Food, 12);
        GameController.SetResourceAmount(ResourceType.Planet, 93);
    }

    /// <summary>
    /// Most parts are flattened to text so that record equality compares their content.
    /// CardRequests stays a list and needs the special handling in the round trip.
    /// </summary>
    private sealed record GameSnapshot(
        int Year, string Captain, int CommandTime, int CaptainNumber, Location Location, CardSubset Subset, string CurrentCard,
        string Gauges, string ActiveModificators, string NewCardsPlayed, string CardStates, string DeathStates,
        string ModificatorStates, string AchievementStates, IReadOnlyList<string> CardRequests, string DeathRequests,
        string EventsUnlocked, string Timeline, string Locations, string Names);

    /// <summary>
    /// Writes each element's id with its serialized state in deck order, so a changed order shows
    /// as well.
    /// </summary>
    private static string States<T>(IEnumerable<T> deck) where T : CollectibleElement =>
        JsonText.Write(deck.Select(e => (object?)new List<object?> { e.id, e.SerializeState() }).ToList());

    private static GameSnapshot Snapshot() => new(
        GameController.TotalTime, GameController.CaptainName, GameController.CaptainCommandTime, GameController.CaptainNumber,
        GameController.Location, GameController.SubsetOpened, GameController.CurrentCard?.id ?? "",
        // The walk order of the gauges is not part of the save: a new captain and a loaded game insert them differently.
        string.Join(",", Enum.GetValues<ResourceType>().Select(r => $"{r}={GameController.GetResourceAmount(r)}")),
        string.Join(",", GameController.ActiveModificators.Select(m => $"{m.id}@{m.ActivatedYear}")),
        string.Join(",", GameController.NewCardsUnlockedAlreadyPlayed),
        States(GameController.CardsDeck!), States(GameController.DeathsDeck!), States(GameController.ModificatorsDeck!),
        States(GameController.AchievementsDeck!),
        GameController.CardsDeck!.RequestedElements.Select(c => c.id).ToList(),
        string.Join(",", GameController.DeathsDeck!.RequestedElements.Select(d => d.id)),
        string.Join(",", GameEvent.EventsUnlocked.Select(e => e.id)),
        string.Join(";", TimelineScreen.TimelineHistory),
        string.Join(",", PlanetSelectionScreen.LocationsUnlocked),
        Platform.Store.GetString("ShuffledCaptainNames"));
}
