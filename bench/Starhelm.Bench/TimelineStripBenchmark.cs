using System.Globalization;
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Json;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Storage;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using EngineCore = Starhelm.Engine.Engine;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Bench;

/// <summary>
/// The timeline of a mission 200,000 years long (a captain every few decades, with deaths, journeys, story
/// events and collectibles between), headless: opening it (the menu page built and its first frame, which
/// draws the strip) and a frame of a finger dragging the strip back and forth over several cells. The live
/// cell objects are counted and the year shown is checked against the strip's place afterwards.
/// </summary>
public sealed class TimelineStripBenchmark : IBenchmark
{
    public const int Years = 200_000;
    private const double OpenGoalMs = 10.0;
    private const double FrameGoalMs = 0.25;
    private const int MaxCellObjects = 200;
    private const float Frame = 1f / 60f;

    // The finger swings this far either side (canvas units), some cells at every swing.
    private const float Swing = 700f;
    private const int SwingFrames = 60;

    public string Name => "Strip";

    public string Description => $"opening a {Years:N0}-year timeline page and dragging its strip";

    public BenchResult Run()
    {
        BenchWorld.Reset(KeyValueStore.InMemory(), seed: 5);
        var history = LongMission(out var lastYear);
        Starhelm.Engine.Core.Platform.Store.SetString(TimelineScreen.TimelineHistoryKey,
            JsonText.Write(history.Select(e => (object?)e.ToJsonDict()).ToList()));
        TimelineScreen.ReadTimelineHistory();
        GameController.TotalTime = lastYear;
        var engine = new EngineCore { ScreenSize = new Vector2(540, 960) };
        Starhelm.Engine.Core.PlatformContext.Current.Engine = engine;
        engine.RegisterScene("Strip", _ => { });
        engine.LoadScene("Strip");
        _ = new EventSystem(engine);

        SceneObject? page = null;
        TimelineScreen? screen = null;
        void Open()
        {
            page = new SceneObject("TimelinePage", engine.ActiveScene, rectTransform: true);
            ((RectTransform)page.Transform).Stretch();
            screen = TimelineScreenTemplate.Build(page, 1080f);
            engine.Step(Frame);
        }
        void Close()
        {
            page!.Destroy();
            engine.Step(Frame);
        }
        var open = Measurement.Run(Open, warmup: 10, runs: 60, between: Close);
        Open();
        engine.Step(Frame);
        var cellsAtOpen = screen!.ElementsNumber;

        var fit = CanvasFit.Of(engine);
        var view = (RectTransform)screen.scrollRect!.SceneObject.Transform;
        var centre = Vector2.Transform(view.Rect.Center, view.WorldMatrix);
        engine.Input.FeedTouch(new Touch(0, TouchPhase.Began, fit.CanvasToViewport(centre)));
        engine.Step(Frame);
        var frame = 0;
        var cellObjects = 0;
        var farthest = screen.StripX;
        void DragFrame()
        {
            frame++;
            // Towards the first years and back: half a swing behind the start, so every frame moves the strip.
            var x = Swing * (1f - MathF.Cos(frame * MathF.Tau / SwingFrames));
            engine.Input.FeedTouch(new Touch(0, TouchPhase.Moved, fit.CanvasToViewport(centre + new Vector2(x, 0f))));
            engine.Step(Frame);
        }
        void Track()
        {
            cellObjects = Math.Max(cellObjects, screen.timelineParent!.SceneObject.Children.Count);
            farthest = MathF.Max(farthest, screen.StripX);
        }
        var dragging = Measurement.Run(DragFrame, warmup: 600, runs: 1200, between: Track);

        // The year shown is that of the cell under the centre mark.
        var index = Math.Clamp((int)MathF.Floor(MathF.Abs(screen.StripX) / screen.TemplateSize), 0, screen.ElementsNumber - 1);
        var yearShown = screen.eventYear!.Value == screen.Events[index].year.ToString(CultureInfo.InvariantCulture);
        // A strip that never left its last cells would measure nothing.
        var moved = farthest > TimelineScreen.PositionForEvent(cellsAtOpen - 1, 0, screen.TemplateSize) + 5f * screen.TemplateSize;

        var figure = string.Create(CultureInfo.InvariantCulture,
            $"{cellsAtOpen:N0} cells, {history.Count:N0} entries; open {open.Describe()}; dragged {dragging.Describe()}; at most {cellObjects} cell objects");
        var goal = string.Create(CultureInfo.InvariantCulture,
            $"open median at most {OpenGoalMs} ms, dragged frame median at most {FrameGoalMs} ms, fewer than {MaxCellObjects} cell objects");
        var met = open.Median <= OpenGoalMs && dragging.Median <= FrameGoalMs && cellObjects < MaxCellObjects && yearShown && moved
            && cellsAtOpen >= Years;
        string? note = null;
        if (!yearShown || !moved || cellsAtOpen < Years)
            note = string.Create(CultureInfo.InvariantCulture,
                $"the strip did not behave: {cellsAtOpen} cells, moved {moved}, year shown {screen.eventYear.Value} for cell {index}");
        return new BenchResult(figure, goal, met ? BenchOutcome.Met : BenchOutcome.Missed, note);
    }

    /// <summary>
    /// Captains of 5 to 70 years' command, each ending in a death; now and then a story event, an achievement, a
    /// modificator, a journey between the ship and a planet. Oldest first, one entry at most per year and type.
    /// </summary>
    public static List<TimelineEvent> LongMission(out int lastYear)
    {
        var random = new Random(23);
        var events = GameEvent.EventsDict.Keys.ToArray();
        var deaths = GameController.DeathsDeck?.Select(d => d.id).ToArray() ?? [];
        var modificators = GameController.ModificatorsDeck?.Select(m => m.id).ToArray() ?? [];
        var achievements = GameController.AchievementsDeck?.Select(a => a.id).ToArray() ?? [];
        string Pick(string[] ids) => ids.Length == 0 ? "" : ids[random.Next(ids.Length)];
        var list = new List<TimelineEvent>();
        var first = GameController.StartingYear;
        lastYear = first + Years - 1;
        var location = Location.Ship;
        var captain = 0;
        var year = first;
        while (year < lastYear)
        {
            list.Add(new TimelineEvent(EventType.NEW_CAPTAIN, year, "Captain " + (++captain).ToString(CultureInfo.InvariantCulture), location));
            var end = Math.Min(lastYear, year + random.Next(5, 71));
            for (year++; year < end; year++)
            {
                var roll = random.Next(100);
                if (roll < 4)
                    list.Add(new TimelineEvent(EventType.EVENT, year, Pick(events), location));
                else if (roll < 6)
                    list.Add(new TimelineEvent(EventType.ACHIEVEMENT, year, Pick(achievements), location));
                else if (roll < 7)
                    list.Add(new TimelineEvent(EventType.MODIFICATOR, year, Pick(modificators), location));
                else if (roll < 8)
                {
                    location = location == Location.Ship ? (Location)random.Next(1, 3) : Location.Ship;
                    var type = location == Location.Ship ? EventType.SPACE_TRAVEL_START : EventType.SPACE_TRAVEL_END;
                    list.Add(new TimelineEvent(type, year, "", location));
                }
            }
            if (year < lastYear)
                list.Add(new TimelineEvent(EventType.DEATH, year, Pick(deaths), location));
            year++;
        }
        list.Add(new TimelineEvent(EventType.NEW_CAPTAIN, lastYear, "Captain " + (++captain).ToString(CultureInfo.InvariantCulture), location));
        return list;
    }
}
