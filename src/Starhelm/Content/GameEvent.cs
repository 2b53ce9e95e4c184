/*
 * Defines story events and tracks which are unlocked in the current mission. EventsDict and
 * EventsUnlocked fill themselves on first access and are held by MissionState.Current, so a state
 * whose table or list is null reads it afresh. The static methods look an id up in the table, then
 * change or test the list; DeathsDeck filters its deaths through AreEventsUnlocked. Changes stay
 * in memory until SaveEventsUnlocked writes the ids to the store.
 */
using Starhelm.Engine.Core;
using Starhelm.Rules;
using Starhelm.Timeline.History;
using Starhelm.Util;

namespace Starhelm.Content;

/// <summary>
/// A story flag. Cards unlock and close events; card and death restrictions test them. The table of events and
/// the list of unlocked ones belong to the mission state.
/// </summary>
public class GameEvent : SerializableData
{
    public const string EventsUnlockedKey = "EventsUnlocked";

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
            var mission = MissionState.Current;
            if (mission.EventsTable == null)
            {
                var table = new OrderedDictionary<string, GameEvent>();
                // If two definitions share an id, the later one replaces the earlier but keeps its
                // position in the table.
                foreach (var gameEvent in ReadFromJson<GameEvent>())
                    table[gameEvent.id] = gameEvent;
                mission.EventsTable = table;
            }
            return mission.EventsTable;
        }
    }

    public static List<GameEvent> EventsUnlocked
    {
        get
        {
            var mission = MissionState.Current;
            if (mission.EventsUnlocked == null)
            {
                var unlocked = new List<GameEvent>();
                mission.EventsUnlocked = unlocked;
                foreach (var eventId in Platform.Store.GetString(EventsUnlockedKey, "").ReadCommaSepparatedList(s => s))
                {
                    // Content changes between versions must not break old saves.
                    if (EventsDict.TryGetValue(eventId, out var gameEvent))
                    {
                        // Keeps each event in the list once, even if the saved text repeats an id,
                        // so the single Remove in CloseEvent is enough to close it.
                        if (!unlocked.Contains(gameEvent))
                            unlocked.Add(gameEvent);
                    }
                    else
                        Log.Warning($"[GameEvent] The saved unlocked event \"{eventId}\" is not defined any more; it is skipped.");
                }
            }
            return mission.EventsUnlocked;
        }
    }

    /// <summary>
    /// An undefined id gives null, which the callers here treat as nothing to do or as not
    /// unlocked.
    /// </summary>
    public static GameEvent? Get(string eventId) => EventsDict.GetValueOrDefault(eventId);

    /// <summary>
    /// An undefined or already unlocked event returns early, so repeated calls add no second
    /// history entry. After CloseEvent the same event can be unlocked, and recorded, again.
    /// </summary>
    public static void UnlockEvent(string eventId)
    {
        var gameEvent = Get(eventId);
        if (gameEvent == null || EventsUnlocked.Contains(gameEvent))
            return;
        EventsUnlocked.Add(gameEvent);
        if (gameEvent.showInTimeline)
            MissionState.Current.History.Record(TimelineEvent.TimelineEventType.EVENT, GameController.TotalTime, eventId, GameController.Location);
    }

    /// <summary>
    /// Only the unlocked list changes; a history entry made by UnlockEvent stays.
    /// </summary>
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
        // Runs backwards because RemoveAt moves the later items down. With restricted events at 1
        // and 2, going forwards would remove 1 and then step over the other, which had moved into
        // its place.
        for (var i = unlocked.Count - 1; i >= 0; i--)
        {
            if (unlocked[i].lifetimeRestricted)
                unlocked.RemoveAt(i);
        }
    }

    /// <summary>
    /// Ids are stored in unlock order, separated by commas, so an id must not contain a comma
    /// itself. If the list was not loaded yet, reading it here loads it first.
    /// </summary>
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
        // A missing key is no error here: the field keeps its initial value, which is true for
        // showInTimeline and false for the other two.
        ReadOptionalFlag(data, "lifetimeRestricted", ref lifetimeRestricted);
        ReadOptionalFlag(data, "showInTimeline", ref showInTimeline);
        ReadOptionalFlag(data, "showAsExtraInfo", ref showAsExtraInfo);
    }

    /// <summary>
    /// The field is passed by reference so that a missing or wrongly typed value leaves it
    /// untouched.
    /// </summary>
    private void ReadOptionalFlag(IDictionary<string, object?> data, string key, ref bool field)
    {
        if (!data.TryGetValue(key, out var value))
            return;
        if (value is bool flag)
            field = flag;
        else
            ReportContentError(key, "expected true or false, found " + DefinitionValues.Describe(value));
    }
}
