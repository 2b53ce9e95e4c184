using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Timeline;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Desktop.Gallery;

/// <summary>Makes up a mission of three captains from the real content, then kills the third when asked or after a while.</summary>
public sealed class TimelineGalleryController : Component
{
    /// <summary>How long the death report stays before it closes by itself.</summary>
    public const float ReportFor = 3f;

    private readonly List<string> names = [];
    private float clock;
    private bool died;
    private GameOverPopup? report;
    private float reportClock;

    public TimelineScreen? Page { get; set; }

    public Text? Hint { get; set; }

    /// <summary>Seconds of the complete timeline before the death (negative: only on D).</summary>
    public float DeathAfter { get; set; } = 6f;

    private static void Record(EventType type, int year, string? id, Location location)
    {
        GameController.TotalTime = year;
        GameController.Location = location;
        TimelineScreen.RecordNewEvent(type, year, id ?? "", location);
    }

    /// <summary>Three captains' worth of history: journeys, story events, collectibles and two deaths.</summary>
    public void MakeHistory()
    {
        var events = GameEvent.EventsDict.Values.Where(e => e.showInTimeline).Select(e => e.id).ToList();
        var achievements = GameController.AchievementsDeck?.Select(a => a.id).ToList() ?? [];
        var modificators = GameController.ModificatorsDeck?.ToList() ?? [];
        var golden = modificators.FirstOrDefault(m => m.isActivable)?.id;
        var plain = modificators.FirstOrDefault(m => !m.isActivable)?.id;
        var deaths = GameController.DeathsDeck?.Select(d => d.id).ToList() ?? [];
        string At<T>(List<T> list, int i) => list.Count == 0 ? "" : list[i % list.Count]!.ToString()!;
        // The shuffled names themselves: drawing them through the rules would record entries of its own.
        CaptainNames.Init();
        names.AddRange(CaptainNames.ShuffledCaptainNames ?? []);
        if (names.Count == 0)
            names.AddRange(["1", "2", "3", "4"]);

        Record(EventType.NEW_CAPTAIN, 3018, NextName(), Location.Ship);
        Record(EventType.ACHIEVEMENT, 3019, At(achievements, 0), Location.Ship);
        Record(EventType.EVENT, 3021, At(events, 0), Location.Ship);
        Record(EventType.SPACE_TRAVEL_END, 3023, "", Location.Planet1);
        Record(EventType.MODIFICATOR, 3026, golden, Location.Planet1);
        Record(EventType.DEATH, 3029, At(deaths, 0), Location.Planet1);
        Record(EventType.NEW_CAPTAIN, 3030, NextName(), Location.Planet1);
        Record(EventType.MODIFICATOR, 3032, plain, Location.Planet1);
        Record(EventType.EVENT, 3034, At(events, 1), Location.Planet1);
        Record(EventType.SPACE_TRAVEL_START, 3035, "", Location.Ship);
        Record(EventType.ACHIEVEMENT, 3037, At(achievements, 1), Location.Ship);
        Record(EventType.SPACE_TRAVEL_END, 3040, "", Location.Planet2);
        Record(EventType.DEATH, 3043, At(deaths, 1), Location.Planet2);
        Record(EventType.NEW_CAPTAIN, 3044, NextName(), Location.Planet2);
        Record(EventType.EVENT, 3047, At(events, 2), Location.Planet2);
        GameController.TotalTime = 3049;
        Log.Info($"Timeline gallery: {TimelineScreen.TimelineHistory.Count} entries up to {GameController.TotalTime}.");
    }

    private string NextName() => names[TimelineScreen.TimelineHistory.Count(e => e.type == EventType.NEW_CAPTAIN) % names.Count];

    protected override void Start()
    {
        if (Hint != null)
            Hint.Value = "Drag the strip.  D: the captain dies";
    }

    protected override void Update()
    {
        clock += DeltaTime;
        if (!died && (Engine.Input.GetKeyDown(Key.D) || (DeathAfter >= 0f && clock >= DeathAfter)))
            Die();
        // The report closes by itself so the timeline popup comes without a click.
        if (report is { IsShown: true })
        {
            reportClock += DeltaTime;
            if (reportClock >= ReportFor)
                report.Hide();
        }
    }

    /// <summary>The third captain dies of the first death the content has; the successor is named at once.</summary>
    private void Die()
    {
        died = true;
        var death = GameController.DeathsDeck?.FirstOrDefault();
        Record(EventType.ACHIEVEMENT, 3050, GameController.AchievementsDeck?.Skip(2).FirstOrDefault()?.id, Location.Planet2);
        Record(EventType.DEATH, 3052, death?.id, Location.Planet2);
        Record(EventType.NEW_CAPTAIN, 3053, NextName(), Location.Planet2);
        if (Hint != null)
            Hint.Value = "";
        Log.Info("Timeline gallery: the captain died; the death report, then the timeline popup.");
        if (PopupManager.Instance is not { } manager)
            return;
        reportClock = 0f;
        // The game's own flow after a death: the report, then the timeline popup when it hides.
        new ScenePopups().ShowDeathReport(death, death == null ? DeathCause.Answer : DeathCause.Gauge(death.resource, death.reason));
        report = manager.GetActivePopup<GameOverPopup>();
    }
}
