using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;
using Starhelm.Timeline;
using Starhelm.Util;

namespace Starhelm.Rules;

/// <summary>
/// The centre of the game rules. Its class-level state (year, captain, gauges, location, card on the table,
/// open subset, active modificators, the four decks) lives for the whole run and works without any screen; the
/// component part exists only in the game scene and only mirrors that state on screen.
/// </summary>
public partial class GameController : SceneSingleton<GameController>
{
    public const int MaxModificatorsActive = 4;
    public const int StartingYear = 3018;
    public const int OldAgeThreshold = 70;
    public const int OldAgeDelta = 30;
    public const string IntroTutorialKey = "IntroTutorialPlayed";
    public const string ResourceTutorialKeyBase = "{0}ResourceTutorialPlayed";
    public const string FirstDeathTutorialKey = "FirstDeathTutorialPlayed";
    public const string DeathByOldAgeIntroId = "DieOldAge_intro";
    public const string DeathByOldAgeId = "DieOldAge_{0}";
    public const string IntroTutorialCardId = "Tutorial_0_WakeUp";
    public const string NewCaptainTutorialCardId = "Tutorial_NewCaptain";

    public const string CardsDeckAsset = "Decks/CardsDeck";
    public const string DeathsDeckAsset = "Decks/DeathsDeck";
    public const string ModificatorsDeckAsset = "Decks/ModificatorsDeck";
    public const string AchievementsDeckAsset = "Decks/AchievementsDeck";

    public static readonly string FoodResourceTutorialKey = ResourceTutorialKey(ResourceType.Food);
    public static readonly string CrewResourceTutorialKey = ResourceTutorialKey(ResourceType.Crew);
    public static readonly string MetropolisResourceTutorialKey = ResourceTutorialKey(ResourceType.Metropolis);
    public static readonly string PlanetResourceTutorialKey = ResourceTutorialKey(ResourceType.Planet);

    private static CardsDeck? cardsDeck;
    private static DeathsDeck? deathsDeck;
    private static ModificatorsDeck? modificatorsDeck;
    private static AchievementsDeck? achievementsDeck;
    private static int totalTime = StartingYear;
    private static int captainCommandTime;
    private static string captainName = "";
    private static Location location = Location.Ship;
    private static Card? currentCard;
    private static OrderedDictionary<ResourceType, int> resourcesStateDict = new();

    private int lockInputCounter;

    /// <summary>The name of each game event once it has been recorded (tests and tools listen).</summary>
    public static event Action<string>? AnalyticsEventSent;

    public static string ResourceTutorialKey(ResourceType resource) =>
        string.Format(CultureInfo.InvariantCulture, ResourceTutorialKeyBase, resource);

    // A deck whose asset is missing is looked for again at the next read.
    public static CardsDeck? CardsDeck => cardsDeck ??= Deck.Load<CardsDeck>(CardsDeckAsset);

    public static DeathsDeck? DeathsDeck => deathsDeck ??= Deck.Load<DeathsDeck>(DeathsDeckAsset);

    public static ModificatorsDeck? ModificatorsDeck => modificatorsDeck ??= Deck.Load<ModificatorsDeck>(ModificatorsDeckAsset);

    public static AchievementsDeck? AchievementsDeck => achievementsDeck ??= Deck.Load<AchievementsDeck>(AchievementsDeckAsset);

    public static int TotalTime
    {
        get => totalTime;
        set
        {
            totalTime = value;
            Instance?.ShowTotalTime(value);
        }
    }

    public static int CaptainCommandTime
    {
        get => captainCommandTime;
        set
        {
            captainCommandTime = value;
            Instance?.ShowCaptainCommandTime(value);
        }
    }

    /// <summary>The captain in command; empty when nobody is.</summary>
    public static string CaptainName
    {
        get => captainName;
        set
        {
            captainName = value ?? "";
            Instance?.ShowCaptainName(captainName);
        }
    }

    /// <summary>How many captains the mission has had; the first is number 1.</summary>
    public static int CaptainNumber { get; internal set; }

    public static Location Location
    {
        get => location;
        set
        {
            location = value;
            Instance?.ShowLocation(value);
        }
    }

    /// <summary>The card on the table.</summary>
    public static Card? CurrentCard
    {
        get => currentCard;
        internal set
        {
            currentCard = value;
            if (value != null)
                Instance?.ShowCard(value);
        }
    }

    /// <summary>The open card subset; <see cref="CardSubset.Generic"/> means none.</summary>
    public static CardSubset SubsetOpened { get; internal set; } = CardSubset.Generic;

    /// <summary>Active modificators in activation order, at most <see cref="MaxModificatorsActive"/>.</summary>
    public static List<Modificator> ActiveModificators { get; internal set; } = [];

    /// <summary>Cards whose new-cards announcement has already played.</summary>
    public static List<string> NewCardsUnlockedAlreadyPlayed { get; internal set; } = [];

    /// <summary>The death of the most recent captain in this run; not stored.</summary>
    public static Death? LastDeath { get; internal set; }

    public static bool MustShowIntroAnimation => TotalTime == StartingYear && !Platform.Store.HasKey(IntroTutorialKey);

    public static bool MustShowFirstDeathTutorial => !Platform.Store.HasKey(FirstDeathTutorialKey);

    /// <summary>The gauges in the order the end-of-turn test walks them.</summary>
    public static IEnumerable<ResourceType> ResourceOrder => resourcesStateDict.Keys;

    public static int GetResourceAmount(ResourceType resource) => resourcesStateDict.GetValueOrDefault(resource);

    /// <summary>Sets one gauge (the rules keep it within 0 to 100).</summary>
    internal static void SetResourceAmount(ResourceType resource, int amount) => resourcesStateDict[resource] = amount;

    /// <summary>Input lock: everything the player must not interrupt raises it and lowers it when done.</summary>
    public int LockInputCounter
    {
        get => lockInputCounter;
        set => lockInputCounter = Math.Max(0, value);
    }

    public bool LockInput => lockInputCounter != 0;

    /// <summary>Reads the saved game; every missing key reads as a fresh game's value.</summary>
    public static void LoadSavedGame()
    {
        var store = Platform.Store;
        TotalTime = ReadSavedInt(store, "TotalTime", StartingYear);
        CaptainName = ReadSavedText(store, "CaptainName", "");
        CaptainCommandTime = ReadSavedInt(store, "CaptainCommandTime", 0);
        CaptainNumber = ReadSavedInt(store, "CaptainNumber", 0);
        Location = ReadSavedEnum(store, "Location", Location.Ship);
        // The card left on the table comes first after loading.
        CardsDeck?.RequestSetNextElement(ReadSavedText(store, "CurrentCard", ""), immediate: true);
        SubsetOpened = ReadSavedEnum(store, "SubsetOpened", CardSubset.Generic);
        ActiveModificators = ReadActiveModificators(ReadSavedText(store, "ActiveModificators", ""));
        NewCardsUnlockedAlreadyPlayed = ReadSavedText(store, "NewCardsUnlockedAlreadyPlayed", "").ReadCommaSepparatedList(id => id);
        resourcesStateDict = new OrderedDictionary<ResourceType, int>();
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            var amount = ReadSavedInt(store, resource.ToString(), 50);
            if (amount is < 0 or > 100)
            {
                Log.Warning($"[GameController] The saved gauge {resource} is {amount}, outside 0 to 100; it is brought within.");
                amount = Math.Clamp(amount, 0, 100);
            }
            resourcesStateDict[resource] = amount;
        }
    }

    private static List<Modificator> ReadActiveModificators(string stored)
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
            else if (result.Contains(modificator) || result.Count >= MaxModificatorsActive)
                skipped.Add($"\"{id}\" is a repeat or beyond {MaxModificatorsActive}");
            else
            {
                modificator.ActivatedYear = year;
                result.Add(modificator);
            }
        }
        if (skipped.Count > 0)
            KeepUnreadableValue(Platform.Store, "ActiveModificators", string.Join("; ", skipped) + "; the rest stay active");
        return result;
    }

    // A saved value the game cannot read is put aside under "{key}Unreadable" before the next save overwrites
    // it, and the game goes on with a fresh game's value.
    private static int ReadSavedInt(KeyValueStore store, string key, int defaultValue)
    {
        if (store.TryGetValue(key, out var value) && !value.IsInt)
        {
            KeepUnreadableValue(store, key, "it is a text, not a whole number");
            return defaultValue;
        }
        return store.GetInt(key, defaultValue);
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

    /// <summary>
    /// An answer has been applied and the game not saved since: the store holds part of the turn (timeline
    /// entries, tutorial flags) and not the rest until the turn's save.
    /// </summary>
    public static bool TurnUnsaved { get; private set; }

    /// <summary>Writes the whole game and asks the store to reach the disk.</summary>
    public static void SaveGame()
    {
        TurnUnsaved = false;
        CardsDeck?.SaveElementsState();
        DeathsDeck?.SaveElementsState();
        ModificatorsDeck?.SaveElementsState();
        AchievementsDeck?.SaveElementsState();
        GameEvent.SaveEventsUnlocked();
        var store = Platform.Store;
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
            store.SetInt(resource.ToString(), GetResourceAmount(resource));
        store.Save();
    }

    /// <summary>Brings in the next captain when nobody is in command.</summary>
    public static void NewCaptain()
    {
        if (!string.IsNullOrEmpty(CaptainName))
            return;
        resourcesStateDict = new OrderedDictionary<ResourceType, int>
        {
            [ResourceType.Crew] = 50,
            [ResourceType.Food] = 50,
            [ResourceType.Metropolis] = 50,
            [ResourceType.Planet] = 50,
        };
        CaptainNumber++;
        // The field directly: the caller refreshes the label.
        captainName = CaptainNames.GetNext();
        SendGameEventAnalytics("captainBorn");
    }

    internal static new void ResetForTests()
    {
        cardsDeck = null;
        deathsDeck = null;
        modificatorsDeck = null;
        achievementsDeck = null;
        totalTime = StartingYear;
        captainCommandTime = 0;
        captainName = "";
        CaptainNumber = 0;
        location = Location.Ship;
        currentCard = null;
        SubsetOpened = CardSubset.Generic;
        ActiveModificators = [];
        NewCardsUnlockedAlreadyPlayed = [];
        LastDeath = null;
        resourcesStateDict = new OrderedDictionary<ResourceType, int>();
        AnalyticsEventSent = null;
        TurnUnsaved = false;
        SceneSingleton<GameController>.ResetForTests();
    }
}
