using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Core;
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

    private static MissionState Mission => MissionState.Current;

    private int lockInputCounter;

    /// <summary>The name of each game event once it has been recorded (tests and tools listen).</summary>
    public static event Action<string>? AnalyticsEventSent;

    public static string ResourceTutorialKey(ResourceType resource) =>
        string.Format(CultureInfo.InvariantCulture, ResourceTutorialKeyBase, resource);

    public static CardsDeck? CardsDeck => Mission.CardsDeck;

    public static DeathsDeck? DeathsDeck => Mission.DeathsDeck;

    public static ModificatorsDeck? ModificatorsDeck => Mission.ModificatorsDeck;

    public static AchievementsDeck? AchievementsDeck => Mission.AchievementsDeck;

    public static int TotalTime
    {
        get => Mission.TotalTime;
        set
        {
            Mission.TotalTime = value;
            Instance?.ShowTotalTime(value);
        }
    }

    public static int CaptainCommandTime
    {
        get => Mission.CaptainCommandTime;
        set
        {
            Mission.CaptainCommandTime = value;
            Instance?.ShowCaptainCommandTime(value);
        }
    }

    /// <summary>The captain in command; empty when nobody is.</summary>
    public static string CaptainName
    {
        get => Mission.CaptainName;
        set
        {
            Mission.CaptainName = value ?? "";
            Instance?.ShowCaptainName(Mission.CaptainName);
        }
    }

    /// <summary>How many captains the mission has had; the first is number 1.</summary>
    public static int CaptainNumber
    {
        get => Mission.CaptainNumber;
        internal set => Mission.CaptainNumber = value;
    }

    public static Location Location
    {
        get => Mission.Location;
        set
        {
            Mission.Location = value;
            Instance?.ShowLocation(value);
        }
    }

    /// <summary>The card on the table.</summary>
    public static Card? CurrentCard
    {
        get => Mission.CurrentCard;
        internal set
        {
            Mission.CurrentCard = value;
            if (value != null)
                Instance?.ShowCard(value);
        }
    }

    /// <summary>The open card subset; <see cref="CardSubset.Generic"/> means none.</summary>
    public static CardSubset SubsetOpened
    {
        get => Mission.SubsetOpened;
        internal set => Mission.SubsetOpened = value;
    }

    /// <summary>Active modificators in activation order, at most <see cref="MaxModificatorsActive"/>.</summary>
    public static List<Modificator> ActiveModificators
    {
        get => Mission.ActiveModificators;
        internal set => Mission.ActiveModificators = value;
    }

    /// <summary>Cards whose new-cards announcement has already played.</summary>
    public static List<string> NewCardsUnlockedAlreadyPlayed
    {
        get => Mission.NewCardsUnlockedAlreadyPlayed;
        internal set => Mission.NewCardsUnlockedAlreadyPlayed = value;
    }

    /// <summary>The death of the most recent captain in this run; not stored.</summary>
    public static Death? LastDeath
    {
        get => Mission.LastDeath;
        internal set => Mission.LastDeath = value;
    }

    // The store first: a player who has seen the intro gets the answer without the mission being read.
    public static bool MustShowIntroAnimation => !Platform.Store.HasKey(IntroTutorialKey) && TotalTime == StartingYear;

    public static bool MustShowFirstDeathTutorial => !Platform.Store.HasKey(FirstDeathTutorialKey);

    /// <summary>The gauges in the order the end-of-turn test walks them.</summary>
    public static IEnumerable<ResourceType> ResourceOrder => Mission.Resources.Keys;

    public static int GetResourceAmount(ResourceType resource) => Mission.Resources.GetValueOrDefault(resource);

    /// <summary>Sets one gauge (the rules keep it within 0 to 100).</summary>
    internal static void SetResourceAmount(ResourceType resource, int amount) => Mission.Resources[resource] = amount;

    /// <summary>Input lock: everything the player must not interrupt raises it and lowers it when done.</summary>
    public int LockInputCounter
    {
        get => lockInputCounter;
        set => lockInputCounter = Math.Max(0, value);
    }

    public bool LockInput => lockInputCounter != 0;

    /// <summary>Reads the saved game into the current mission; every missing key reads as a fresh game's value.</summary>
    public static void LoadSavedGame()
    {
        Mission.Load(Platform.Store);
        Instance?.ShowMission();
    }

    /// <summary>
    /// An answer has been applied and the game not saved since: the store holds part of the turn (timeline
    /// entries, tutorial flags) and not the rest until the turn's save.
    /// </summary>
    public static bool TurnUnsaved => Mission.TurnUnsaved;

    /// <summary>Writes the whole game and asks the store to reach the disk.</summary>
    public static void SaveGame() => Mission.Save(Platform.Store);

    /// <summary>Brings in the next captain when nobody is in command.</summary>
    public static void NewCaptain()
    {
        if (!string.IsNullOrEmpty(CaptainName))
            return;
        Mission.Resources = new OrderedDictionary<ResourceType, int>
        {
            [ResourceType.Crew] = 50,
            [ResourceType.Food] = 50,
            [ResourceType.Metropolis] = 50,
            [ResourceType.Planet] = 50,
        };
        CaptainNumber++;
        // The state directly: the caller refreshes the label.
        Mission.CaptainName = CaptainNames.GetNext();
        SendGameEventAnalytics("captainBorn");
    }

    /// <summary>Forgets the game scene's controller and the listeners (tests only); the mission is <see cref="MissionState.Reset"/>'s.</summary>
    internal static new void ResetForTests()
    {
        AnalyticsEventSent = null;
        SceneSingleton<GameController>.ResetForTests();
    }
}
