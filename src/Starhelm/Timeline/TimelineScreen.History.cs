using Starhelm.Content;
using Starhelm.Rules;
using Starhelm.Timeline.History;

namespace Starhelm.Timeline;

/// <summary>The screen's class-level view of the mission's history, which the mission state holds.</summary>
public partial class TimelineScreen
{
    public const string TimelineHistoryKey = MissionHistory.StoreKey;

    /// <summary>Where a stored history that cannot be read is kept, so nothing of it is lost.</summary>
    public const string TimelineHistoryUnreadableKey = MissionHistory.UnreadableKey;

    private static MissionHistory History => MissionState.Current.History;

    public static List<TimelineEvent> TimelineHistory => History.Entries;

    /// <summary>The entries of each year that has any, in history order.</summary>
    internal static IReadOnlyDictionary<int, List<TimelineEvent>> TimelineDict => History.ByYear;

    public static void RecordNewEvent(TimelineEvent.TimelineEventType type, int year, string? id, Location location) =>
        History.Record(type, year, id, location);

    public static List<TimelineEvent> ReadTimelineHistory() => History.Read();

    public static void SaveTimelineHistory() => History.Save();
}
