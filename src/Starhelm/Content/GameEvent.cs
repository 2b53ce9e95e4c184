using Starhelm.Engine.Core;
using Starhelm.Rules;
using Starhelm.Timeline;

namespace Starhelm.Content;

/// <summary>
/// A story flag. Cards unlock and close events; card and death restrictions test them. The table of events and
/// the list of unlocked ones are class-level and live for the whole run.
/// </summary>
public class GameEvent : SerializableData
{
    public const string EventsUnlockedKey = "EventsUnlocked";

    private static OrderedDictionary<string, GameEvent>? eventsDict;
    private static List<GameEvent>? eventsUnlocked;

    public bool lifetimeRestricted;
    public bool showInTimeline = true;
    public bool showAsExtraInfo;

    public string NameLocKey => $"{nameof(GameEvent)}_{id}";

    public string DescriptionLocKey => $"{NameLocKey}_desc";

    public string Name => Localization.Localization.Current.Get(NameLocKey);

    public string Description => Localization.Localization.Current.Get(DescriptionLocKey);

    public static OrderedDictionary<string, GameEvent> EventsDict
    {
        get
        {
            if (eventsDict == null)
            {
                eventsDict = new OrderedDictionary<string, GameEvent>();
                foreach (var gameEvent in ReadFromJson<GameEvent>())
                    eventsDict[gameEvent.id] = gameEvent;
            }
            return eventsDict;
        }
    }

    public static List<GameEvent> EventsUnlocked
    {
        get
        {
            if (eventsUnlocked == null)
            {
                eventsUnlocked = [];
                foreach (var eventId in Platform.Store.GetString(EventsUnlockedKey, "").ReadCommaSepparatedList(s => s))
                {
                    // Content changes between versions must not break old saves.
                    if (EventsDict.TryGetValue(eventId, out var gameEvent))
                    {
                        if (!eventsUnlocked.Contains(gameEvent))
                            eventsUnlocked.Add(gameEvent);
                    }
                    else
                        Log.Warning($"[GameEvent] The saved unlocked event \"{eventId}\" is not defined any more; it is skipped.");
                }
            }
            return eventsUnlocked;
        }
    }

    public static GameEvent? Get(string eventId) => EventsDict.GetValueOrDefault(eventId);

    public static void UnlockEvent(string eventId)
    {
        var gameEvent = Get(eventId);
        if (gameEvent == null || EventsUnlocked.Contains(gameEvent))
            return;
        EventsUnlocked.Add(gameEvent);
        if (gameEvent.showInTimeline)
            TimelineScreen.RecordNewEvent(TimelineEvent.TimelineEventType.EVENT, GameController.TotalTime, eventId, GameController.Location);
    }

    public static void CloseEvent(string eventId)
    {
        var gameEvent = Get(eventId);
        if (gameEvent != null)
            EventsUnlocked.Remove(gameEvent);
    }

    public static bool IsEventUnlocked(string eventId)
    {
        var gameEvent = Get(eventId);
        return gameEvent != null && EventsUnlocked.Contains(gameEvent);
    }

    /// <summary>Every listed event is unlocked; an empty list holds. An undefined id is never unlocked.</summary>
    public static bool AreEventsUnlocked(IEnumerable<string>? eventIds) => eventIds == null || eventIds.All(IsEventUnlocked);

    /// <summary>At least one listed event is unlocked; an empty list does not.</summary>
    public static bool AnyEventUnlocked(IEnumerable<string>? eventIds) => eventIds != null && eventIds.Any(IsEventUnlocked);

    /// <summary>Events that last one captain's life close with it.</summary>
    public static void CaptainDeath()
    {
        var unlocked = EventsUnlocked;
        for (var i = unlocked.Count - 1; i >= 0; i--)
        {
            if (unlocked[i].lifetimeRestricted)
                unlocked.RemoveAt(i);
        }
    }

    public static void SaveEventsUnlocked() =>
        Platform.Store.SetString(EventsUnlockedKey, string.Join(",", EventsUnlocked.Select(e => e.id)));

    public override OrderedDictionary<string, object?> Serialize()
    {
        var data = base.Serialize();
        data["lifetimeRestricted"] = lifetimeRestricted;
        data["showInTimeline"] = showInTimeline;
        data["showAsExtraInfo"] = showAsExtraInfo;
        return data;
    }

    public override void Deserialize(IDictionary<string, object?>? data)
    {
        if (data == null)
            return;
        base.Deserialize(data);
        ReadOptionalFlag(data, "lifetimeRestricted", ref lifetimeRestricted);
        ReadOptionalFlag(data, "showInTimeline", ref showInTimeline);
        ReadOptionalFlag(data, "showAsExtraInfo", ref showAsExtraInfo);
    }

    private void ReadOptionalFlag(IDictionary<string, object?> data, string key, ref bool field)
    {
        if (!data.TryGetValue(key, out var value))
            return;
        if (value is bool flag)
            field = flag;
        else
            ReportContentError(key, "expected true or false, found " + DefinitionValues.Describe(value));
    }

    internal static void ResetForTests()
    {
        eventsDict = null;
        eventsUnlocked = null;
    }
}
