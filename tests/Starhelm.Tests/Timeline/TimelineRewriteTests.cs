using Starhelm.Content;
using Starhelm.Engine.Json;
using Starhelm.Tests.Content;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using Type = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Tests.Timeline;

/// <summary>
/// Recording an entry inserts it and reads back without parsing; both must give what the plain way gives:
/// append, stable sort, write every entry's map, parse the text again.
/// </summary>
[Collection("GlobalState")]
public sealed class TimelineRewriteTests
{
    // A lone surrogate is no text SQLite keeps: a row holds its replacement character, which reads back as itself.
    private static readonly string?[] Ids = [null, "", "flag", "Ilse Varga", "say \"hi\"", "ñ", "🚀", "line\nbreak"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Recording_gives_the_stored_text_and_live_history_of_the_plain_rewrite(bool startUnsorted)
    {
        using var world = new GameWorld();
        var random = new Random(startUnsorted ? 8 : 9);
        var start = new List<TimelineEvent>();
        // A stored entry the game cannot name is kept as stored, so the stored start has only named values.
        for (var i = 0; i < 60; i++)
            start.Add(RandomEntry(random, named: true));
        if (!startUnsorted)
            start = Plain.StableSort(start);
        world.Store.SetString(TimelineScreen.TimelineHistoryKey, Plain.Write(start));
        var expected = Plain.Read(world.Store.GetString(TimelineScreen.TimelineHistoryKey));

        for (var i = 0; i < 150; i++)
        {
            var entry = RandomEntry(random, named: true);
            TimelineScreen.RecordNewEvent(entry.type, entry.year, entry.id, entry.location);
            expected.Add(entry);
            var text = Plain.Write(Plain.StableSort(expected));
            expected = Plain.Read(text);

            Assert.Equal(text, MissionHistory.StoredText(world.Store));
            var live = TimelineScreen.TimelineHistory;
            Assert.Equal(expected.Select(Fields), live.Select(Fields));
            Assert.Equal(expected.Select(e => e.year).Distinct().Order(), TimelineScreen.TimelineDict.Keys.Order());
            foreach (var (year, ofYear) in TimelineScreen.TimelineDict)
                Assert.True(ofYear.SequenceEqual(live.Where(e => e.year == year)), $"year {year}");
        }
    }

    private static string Fields(TimelineEvent e) => $"{(int)e.type}|{e.year}|{e.id ?? "<null>"}|{(int)e.location}";

    private static TimelineEvent RandomEntry(Random random, bool named = false) => new(
        (Type)random.Next(-1, named ? 7 : 9), // -1 is EMPTY; 7 and 8 have no name and are recorded as NEW_CAPTAIN
        random.Next(5) == 0 ? random.Next(int.MinValue, int.MaxValue) : 3018 + random.Next(12),
        Ids[random.Next(Ids.Length)],
        (Location)random.Next(0, named ? 3 : 4));

    /// <summary>The plain rewrite, kept here as the reference.</summary>
    private static class Plain
    {
        public static List<TimelineEvent> StableSort(List<TimelineEvent> entries) =>
            entries.OrderBy(e => e, Comparer<TimelineEvent>.Create((a, b) => a.CompareTo(b))).ToList();

        public static string Write(List<TimelineEvent> entries) => JsonText.Write(entries.Select(e => (object?)e.ToJsonDict()).ToList());

        public static List<TimelineEvent> Read(string text) =>
            ((List<object?>)JsonText.Parse(text)!).Select(item => TimelineEvent.FromJson((IDictionary<string, object?>)item!)).ToList();
    }
}
