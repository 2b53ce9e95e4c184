using System.Globalization;
using System.Numerics;
using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Tests.Popups;
using Starhelm.Tests.Rules;
using Starhelm.Timeline;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Tests.Timeline;

/// <summary>
/// The popup world (real assets, recording sound and analytics, in-memory store) with a history written the way
/// the rules write it, and the timeline screen built as the menu page builds it.
/// </summary>
public sealed class TimelineWorld : IDisposable
{
    public TimelineWorld()
    {
        RulesWorld.ResetClassState();
        Popups = new PopupWorld();
        SoundManager.EnsureRunning();
    }

    public PopupWorld Popups { get; }

    public Starhelm.Engine.Engine Engine => Popups.Engine;

    /// <summary>Records entries written as "3018 NEW_CAPTAIN Planet1 Ilse; 3021 EVENT Ship Voyage_Begun", then sets the year.</summary>
    public void History(string entries, int totalTime)
    {
        foreach (var text in entries.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = text.Split(' ');
            var year = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var location = Enum.Parse<Location>(parts[2]);
            GameController.TotalTime = year;
            GameController.Location = location;
            TimelineScreen.RecordNewEvent(Enum.Parse<EventType>(parts[1]), year, parts.Length > 3 ? parts[3] : "", location);
        }
        GameController.TotalTime = totalTime;
    }

    /// <summary>The screen on a full-canvas page; its first frame draws the complete timeline unless told otherwise.</summary>
    public TimelineScreen Page(bool step = true)
    {
        var page = new SceneObject("TimelinePage", Engine.ActiveScene, rectTransform: true);
        ((RectTransform)page.Transform).Stretch();
        var screen = TimelineScreenTemplate.Build(page, 1080f);
        if (step)
            Popups.Step();
        return screen;
    }

    public static string Cells(TimelineScreen screen) => string.Join(",", screen.Events.Select(e => $"{e.year} {e.type} {e.location}"));

    /// <summary>The centre of the strip's view in canvas units.</summary>
    public static Vector2 StripCentre(TimelineScreen screen) => PopupWorld.CentreOf(screen.scrollRect!.SceneObject);

    /// <summary>A finger drag along the strip in even steps, held still for <paramref name="holdFrames"/> before it lifts.</summary>
    public void Drag(TimelineScreen screen, float dx, int steps, int holdFrames)
    {
        var at = StripCentre(screen);
        Popups.Touch(TouchPhase.Began, at);
        for (var i = 1; i <= steps; i++)
            Popups.Touch(TouchPhase.Moved, at + new Vector2(dx * i / steps, 0));
        for (var i = 0; i < holdFrames; i++)
            Popups.Touch(TouchPhase.Stationary, at + new Vector2(dx, 0));
        Popups.Touch(TouchPhase.Ended, at + new Vector2(dx, 0));
    }

    /// <summary>The clips started so far, by name, with the engine time each was started at.</summary>
    public List<(string Clip, double Time)> Sounds { get; } = [];

    private int soundsSeen;

    /// <summary>One frame, noting the sounds it started.</summary>
    public void Step()
    {
        Popups.Step();
        NoteSounds();
    }

    /// <summary>Notes the sounds started since the last look, at the engine's time now.</summary>
    public void NoteSounds()
    {
        var played = Popups.Sound.Played;
        for (; soundsSeen < played.Count; soundsSeen++)
            Sounds.Add((played[soundsSeen].Clip.Name, Engine.TotalTime));
    }

    public void Dispose()
    {
        Popups.Dispose();
        RulesWorld.ResetClassState();
    }
}
