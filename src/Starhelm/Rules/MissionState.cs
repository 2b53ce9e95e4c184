using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using Starhelm.Rules.Screen;
using Starhelm.Timeline.History;
using Starhelm.Util;

namespace Starhelm.Rules;

/// <summary>
/// Everything the mission is: the year, the captain, the gauges, the place, the card on the table, the open
/// subset, the active modificators, the four decks and their records, the story events, the history, the
/// captains' names and the planets reached. One instance sits behind <see cref="Current"/>; the class-level
/// façades of the game (<see cref="GameController"/>'s properties, <see cref="GameEvent"/>'s tables, the
/// timeline's history, <see cref="CaptainNames"/>, the reached planets) read and write it. A new mission, a test
/// and a benchmark each replace this one instance.
/// </summary>
public sealed class MissionState
{
    public const string LocationsUnlockedKey = "LocationsUnlocked";

    /// <summary>The version of the save's layout; a save from a newer game is played without being written.</summary>
    public const string SaveFormatVersionKey = "SaveFormatVersion";

    /// <summary>2: the history is one stored row per entry.</summary>
    public const int SaveFormatVersion = 2;

    private static MissionState current = new();
    private static volatile Task<MissionState>? reading;
    private static int readingThread;

    /// <summary>
    /// The mission the game plays. Only the main thread swaps it. A saved game still being read
    /// (<see cref="BeginReading"/>) becomes current here, at its first use on the thread that began it; that
    /// first use waits for the read when it has not finished.
    /// </summary>
    public static MissionState Current
    {
        get
        {
            if (reading != null && Environment.CurrentManagedThreadId == readingThread)
                AdoptRead();
            return current;
        }
        private set => current = value;
    }

    /// <summary>
    /// Starts reading the saved game on a worker: the start screen does not need the decks, so it shows while
    /// they are read, and the game's first look at its mission takes the result.
    /// </summary>
    public static void BeginReading(KeyValueStore store)
    {
        WaitForReading();
        readingThread = Environment.CurrentManagedThreadId;
        reading = Task.Run(() =>
        {
            var mission = LoadSaved(store);
            StartTrace.Mark("saved game read");
            return mission;
        });
    }

    /// <summary>Whether a saved game begun by <see cref="BeginReading"/> is still waiting for its first use.</summary>
    public static bool ReadPending => reading != null;

    /// <summary>Waits until no worker reads the store for a mission (the read stays pending); never throws.</summary>
    public static void WaitForReading()
    {
        if (reading is { } task)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    private static void AdoptRead()
    {
        // A read that failed fails every use, as reading in place would have: a fresh mission in its place could
        // be saved over the player's game.
        StartTrace.Mark("saved game taken");
        var mission = reading!.GetAwaiter().GetResult();
        reading = null;
        current = mission;
    }

    /// <summary>Forgets the whole mission: the next read of anything starts again from the store.</summary>
    public static void Reset()
    {
        // What a worker is still reading comes from the store as it was; it must not become the mission later.
        WaitForReading();
        reading = null;
        Current = new MissionState();
    }

    /// <summary>
    /// Reads a saved game into a mission of its own, touching nothing of the current one, so it can run on
    /// another thread while the window opens; <see cref="Publish"/> makes it current.
    /// </summary>
    public static MissionState LoadSaved(KeyValueStore store)
    {
        var mission = new MissionState();
        mission.Load(store);
        return mission;
    }

    /// <summary>Makes a mission read by <see cref="LoadSaved"/> the one the game plays.</summary>
    public static void Publish(MissionState mission)
    {
        WaitForReading();
        reading = null;
        Current = mission;
    }

    private CardsDeck? cardsDeck;
    private DeathsDeck? deathsDeck;
    private ModificatorsDeck? modificatorsDeck;
    private AchievementsDeck? achievementsDeck;
    private List<Location>? locationsUnlocked;

    internal int TotalTime = GameController.StartingYear;
    internal int CaptainCommandTime;
    internal string CaptainName = "";
    internal int CaptainNumber;
    internal Location Location = Location.Ship;
    internal Card? CurrentCard;
    internal CardSubset SubsetOpened = CardSubset.Generic;
    internal List<Modificator> ActiveModificators = [];
    internal List<string> NewCardsUnlockedAlreadyPlayed = [];
    internal OrderedDictionary<ResourceType, int> Resources = new();
    internal Death? LastDeath;
    internal DeathCause? LastDeathCause;
    internal bool TurnUnsaved;

    /// <summary>The story-event table, read from its definitions on first use.</summary>
    internal OrderedDictionary<string, GameEvent>? EventsTable;

    /// <summary>The unlocked story events, read from the store on first use.</summary>
    internal List<GameEvent>? EventsUnlocked;

    /// <summary>The shuffled captains' names, read from the store on first use.</summary>
    internal List<string>? ShuffledCaptainNames;

    /// <summary>How many gauges run their fill animation; the death popup waits for none.</summary>
    internal int GaugesAnimating;

    public MissionHistory History { get; } = new();

    // A deck whose asset is missing is looked for again at the next read.
    public CardsDeck? CardsDeck => cardsDeck ??= Deck.Load<CardsDeck>(GameController.CardsDeckAsset);

    public DeathsDeck? DeathsDeck => deathsDeck ??= Deck.Load<DeathsDeck>(GameController.DeathsDeckAsset);

    public ModificatorsDeck? ModificatorsDeck => modificatorsDeck ??= Deck.Load<ModificatorsDeck>(GameController.ModificatorsDeckAsset);

    public AchievementsDeck? AchievementsDeck => achievementsDeck ??= Deck.Load<AchievementsDeck>(GameController.AchievementsDeckAsset);

    /// <summary>The planets reached, in the order reached.</summary>
    public List<Location> LocationsUnlocked => locationsUnlocked ??= ReadLocationsUnlocked();

    /// <summary>Adds a newly reached planet and stores the list; the ship is never a reached planet.</summary>
    public void UnlockLocation(Location location)
    {
        if (location == Location.Ship || LocationsUnlocked.Contains(location))
            return;
        LocationsUnlocked.Add(location);
        Platform.Store.SetString(LocationsUnlockedKey, string.Join(",", LocationsUnlocked));
    }

    // A damaged piece would read as the ship, which is never a reached planet; it and repeats are dropped.
    private static List<Location> ReadLocationsUnlocked()
    {
        var stored = Platform.Store.GetString(LocationsUnlockedKey, "");
        var result = new List<Location>();
        foreach (var location in stored.ReadCommaSepparatedList(piece => piece.ToEnum<Location>()))
        {
            if (location != Location.Ship && !result.Contains(location))
                result.Add(location);
        }
        if (stored.Length > 0 && string.Join(",", result) != stored)
            Log.Warning($"[Planets] The stored \"{LocationsUnlockedKey}\" ({stored}) holds pieces that are not reached planets; they are ignored.");
        return result;
    }

    /// <summary>Reads the saved game into this mission; every missing key reads as a fresh game's value.</summary>
    internal void Load(KeyValueStore store)
    {
        var version = store.TryGetValue(SaveFormatVersionKey, out var storedVersion) && storedVersion.IsInt ? storedVersion.Int : 0;
        if (version > SaveFormatVersion)
        {
            store.StopWriting(StoreProblem.NewerVersion);
            Log.Warning($"[GameController] The save was written by a newer version of the game (layout {version}, this one reads {SaveFormatVersion}); it is played without being written.");
        }
        var timeReadable = TryReadSavedInt(store, "TotalTime", GameController.StartingYear, out TotalTime);
        CaptainName = ReadSavedText(store, "CaptainName", "");
        CaptainCommandTime = ReadSavedCount(store, "CaptainCommandTime");
        CaptainNumber = ReadSavedCount(store, "CaptainNumber");
        Location = ReadSavedEnum(store, "Location", Location.Ship);
        // The card left on the table comes first after loading.
        CardsDeck?.RequestSetNextElement(ReadSavedText(store, "CurrentCard", ""), immediate: true);
        SubsetOpened = ReadSavedEnum(store, "SubsetOpened", CardSubset.Generic);
        ActiveModificators = ReadActiveModificators(store, ReadSavedText(store, "ActiveModificators", ""));
        NewCardsUnlockedAlreadyPlayed = ReadSavedText(store, "NewCardsUnlockedAlreadyPlayed", "").ReadCommaSepparatedList(id => id);
        Resources = new OrderedDictionary<ResourceType, int>();
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            var amount = ReadSavedInt(store, resource.ToString(), 50);
            if (amount is < 0 or > 100)
            {
                Log.Warning($"[GameController] The saved gauge {resource} is {amount}, outside 0 to 100; it is brought within.");
                amount = Math.Clamp(amount, 0, 100);
            }
            Resources[resource] = amount;
        }
        // The history is read here, off the main thread while the window opens, not at the first record.
        History.Read(store);
        RepairTotalTime(timeReadable);
    }

    /// <summary>
    /// The latest year a mission can stand in and still count on: the largest integer means never, and a year
    /// near it would run past it within a few turns.
    /// </summary>
    internal const int LatestUsableYear = int.MaxValue / 2;

    // The year never runs backwards: a year the save cannot give, one earlier than what the cards and the
    // history already record, or one too far on to count from, is brought to the latest usable year on record,
    // so the cards can be drawn again.
    private void RepairTotalTime(bool readable)
    {
        var latest = GameController.StartingYear;
        void Consider(int year)
        {
            if (year <= LatestUsableYear)
                latest = Math.Max(latest, year);
        }
        foreach (var card in CardsDeck ?? Enumerable.Empty<Card>())
        {
            Consider(card.discoveredYear);
            Consider(card.unlockedYear);
        }
        var history = History.Entries;
        if (history.Count > 0)
            Consider(history[^1].year);
        if (readable && TotalTime >= latest && TotalTime <= LatestUsableYear)
            return;
        if (!readable)
        {
            // The unreadable value has been named once already.
            Log.Info($"[GameController] The year is taken from what the cards and the timeline record: {latest}.");
            TotalTime = latest;
            return;
        }
        Log.Warning(TotalTime > LatestUsableYear
            ? $"[GameController] The saved \"TotalTime\" ({TotalTime}) is too far on to count from; it is set to {latest}, the latest year the cards and the timeline record."
            : $"[GameController] The saved \"TotalTime\" ({TotalTime}) is earlier than the years the cards and the timeline record; it is set to {latest}.");
        TotalTime = latest;
    }

    private static int ReadSavedCount(KeyValueStore store, string key)
    {
        TryReadSavedInt(store, key, 0, out var value);
        if (value >= 0)
            return value;
        Log.Warning($"[GameController] The saved \"{key}\" is {value}, below 0; it reads as 0.");
        return 0;
    }

    /// <summary>Writes the whole mission and asks the store to reach the disk.</summary>
    internal void Save(KeyValueStore store)
    {
        TurnUnsaved = false;
        CardsDeck?.SaveElementsState();
        DeathsDeck?.SaveElementsState();
        ModificatorsDeck?.SaveElementsState();
        AchievementsDeck?.SaveElementsState();
        GameEvent.SaveEventsUnlocked();
        store.SetInt("TotalTime", TotalTime);
        store.SetString("CaptainName", CaptainName);
        store.SetInt("CaptainCommandTime", CaptainCommandTime);
        store.SetInt("CaptainNumber", CaptainNumber);
        store.SetString("Location", Location.ToString());
        store.SetString("CurrentCard", CurrentCard?.id ?? "");
        store.SetString("SubsetOpened", SubsetOpened.ToString());
        store.SetString("ActiveModificators", string.Join(",",
            ActiveModificators.Select(m => m.id + ":" + m.ActivatedYear.ToString(CultureInfo.InvariantCulture))));
        store.SetString("NewCardsUnlockedAlreadyPlayed", string.Join(",", NewCardsUnlockedAlreadyPlayed));
        foreach (var resource in Enum.GetValues<ResourceType>())
            store.SetInt(resource.ToString(), Resources.GetValueOrDefault(resource));
        store.SetInt(SaveFormatVersionKey, SaveFormatVersion);
        store.Save();
    }

    private List<Modificator> ReadActiveModificators(KeyValueStore store, string stored)
    {
        foreach (var previous in ActiveModificators)
            previous.Deactivate();
        var result = new List<Modificator>();
        if (stored.Length == 0)
            return result;
        var skipped = new List<string>();
        foreach (var item in stored.Split(','))
        {
            var colon = item.IndexOf(':');
            var id = colon < 0 ? item : item[..colon];
            var modificator = ModificatorsDeck?.GetElement(id);
            if (modificator == null)
                skipped.Add($"\"{id}\" is not defined any more");
            else if (colon < 0 || !int.TryParse(item[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var year))
                skipped.Add($"\"{item}\" has no readable activation year");
            else if (result.Contains(modificator) || result.Count >= GameController.MaxModificatorsActive)
                skipped.Add($"\"{id}\" is a repeat or beyond {GameController.MaxModificatorsActive}");
            else
            {
                modificator.ActivatedYear = year;
                result.Add(modificator);
            }
        }
        if (skipped.Count > 0)
            KeepUnreadableValue(store, "ActiveModificators", string.Join("; ", skipped) + "; the rest stay active");
        return result;
    }

    // A saved value the game cannot read is put aside under "{key}Unreadable" before the next save overwrites
    // it, and the game goes on with a fresh game's value.
    private static int ReadSavedInt(KeyValueStore store, string key, int defaultValue)
    {
        TryReadSavedInt(store, key, defaultValue, out var value);
        return value;
    }

    /// <summary>False (and the default) when the key holds a text or a number that does not fit 32 bits.</summary>
    private static bool TryReadSavedInt(KeyValueStore store, string key, int defaultValue, out int value)
    {
        value = defaultValue;
        if (!store.TryGetValue(key, out var stored))
            return true;
        if (!stored.IsInt)
        {
            KeepUnreadableValue(store, key, "it is a text, not a whole number");
            return false;
        }
        if (stored.Int is < int.MinValue or > int.MaxValue)
        {
            KeepUnreadableValue(store, key, $"{stored.Int} does not fit a 32-bit whole number");
            return false;
        }
        value = (int)stored.Int;
        return true;
    }

    private static string ReadSavedText(KeyValueStore store, string key, string defaultValue)
    {
        if (store.TryGetValue(key, out var value) && value.IsInt)
        {
            KeepUnreadableValue(store, key, "it is a number, not a text");
            return defaultValue;
        }
        return store.GetString(key, defaultValue);
    }

    private static TEnum ReadSavedEnum<TEnum>(KeyValueStore store, string key, TEnum defaultValue) where TEnum : struct, Enum
    {
        var text = ReadSavedText(store, key, defaultValue.ToString());
        if (Enum.GetNames<TEnum>().Contains(text, StringComparer.Ordinal))
            return text.ToEnum<TEnum>();
        KeepUnreadableValue(store, key, $"\"{text}\" is not a {typeof(TEnum).Name}");
        return defaultValue;
    }

    private static void KeepUnreadableValue(KeyValueStore store, string key, string why)
    {
        store.TryGetValue(key, out var value);
        store.SetString(key + "Unreadable", value.ToString());
        Log.Error($"[GameController] The saved \"{key}\" cannot be read ({why}); it is kept under \"{key}Unreadable\" and the game goes on.");
    }
}
