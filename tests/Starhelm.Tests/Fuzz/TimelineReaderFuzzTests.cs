/*
 * Writes generated text under the timeline's history key and checks that reading it never throws,
 * that input which is not a plain list of objects is kept under a second key, and that the number
 * of entries matches a separate count made from the text. Histories builds valid lists as seeds,
 * and FuzzInputs.Next gets them with a seeded random to make each input. Each round starts with a
 * new in-memory store and a reset MissionState, so nothing carries over from the round before.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Engine.Storage;
using Starhelm.Rules;
using Starhelm.Tests.Content;
using Starhelm.Timeline;
using Starhelm.Timeline.History;
using Starhelm.Util;
using Type = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Tests.Fuzz;

/// <summary>A stored history in any state is read as far as it can be, the rest kept aside, and recording goes on.</summary>
[Collection("GlobalState")]
public sealed class TimelineReaderFuzzTests
{
    [Fact]
    public void Generated_stored_histories_are_read_or_kept_aside_never_thrown()
    {
        using var world = new GameWorld();
        using var log = new SilentLog();
        var seeds = Histories();
        var random = new Random(77);
        try
        {
            for (var i = 0; i < FuzzInputs.Count; i++)
            {
                var input = FuzzInputs.Next(random, seeds);
                var store = KeyValueStore.InMemory();
                Platform.Store = store;
                MissionState.Reset();
                store.SetString(TimelineScreen.TimelineHistoryKey, input);
                List<TimelineEvent> history;
                try
                {
                    history = TimelineScreen.TimelineHistory;
                    // One round in sixteen also records an event, to show that recording still
                    // works after a bad read. The list fetched before the call must hold the new
                    // entry too, hence the extra 1 in the last assertion.
                    if (i % 16 == 0)
                        TimelineScreen.RecordNewEvent(Type.EVENT, 3030, "after", Location.Ship);
                }
                catch (Exception e)
                {
                    Assert.Fail($"Input {i} threw {e.GetType().Name}: {e.Message}\n{input}");
                    return;
                }
                // Stays null both for text that does not parse and for JSON whose root is no list;
                // either way the input must be set aside whole and the count comes from salvage.
                var items = JsonText.TryParse(input, out var parsed, out _) ? parsed as List<object?> : null;
                var objects = items?.Count(item => item is IDictionary<string, object?>) ?? 0;
                if (items == null || objects != items.Count)
                    Assert.Equal(input, store.GetString(TimelineScreen.TimelineHistoryUnreadableKey));
                else
                    Assert.False(store.HasKey(TimelineScreen.TimelineHistoryUnreadableKey));
                // A text that is not JSON gives up only the pieces that cannot be read.
                var readable = items != null ? objects : JsonSalvage.Objects(input).Count(piece => TimelineEvent.FromStoredText(piece) != null);
                Assert.Equal(readable + (i % 16 == 0 ? 1 : 0), history.Count);
            }
        }
        finally
        {
            MissionState.Reset();
        }
    }

    private static List<object?> Histories()
    {
        var random = new Random(5);
        var seeds = new List<object?>();
        for (var n = 0; n < 40; n++)
        {
            var entries = new List<object?>();
            // Gives 0 to 5 entries, so empty histories are among the seeds.
            for (var i = random.Next(0, 6); i > 0; i--)
                entries.Add(new TimelineEvent((Type)random.Next(0, 7), 3018 + random.Next(80), random.Next(3) == 0 ? "" : "Event" + i, (Location)random.Next(0, 3)).ToJsonDict());
            seeds.Add(entries);
        }
        return seeds;
    }
}
