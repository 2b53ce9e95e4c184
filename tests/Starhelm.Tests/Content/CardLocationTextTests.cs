/*
 * Changes a card's counts for each location in 2000 random steps and after each one compares the
 * serialized text with a text built afresh from the counts. The fixed seed makes a failure
 * repeatable.
 */
using System.Globalization;
using Starhelm.Content;
using Starhelm.Rules;

namespace Starhelm.Tests.Content;

/// <summary>A card reuses its per-place text while the counts are the same; it must always be the text of the counts now.</summary>
[Collection("GlobalState")]
public sealed class CardLocationTextTests
{
    [Fact]
    public void The_saved_per_place_counts_follow_every_change_to_them()
    {
        using var world = new GameWorld();
        var random = new Random(31);
        var card = new OpenCard { id = "C" };
        for (var step = 0; step < 2000; step++)
        {
            // One place is picked for each step, whether or not the chosen case uses it. A step
            // whose condition does not hold changes nothing, and the text must then stay as it
            // was.
            var place = (Location)random.Next(0, 4);
            switch (random.Next(6))
            {
                case 0:
                    GameController.Location = place;
                    card.MarkUsed();
                    break;
                case 1:
                    card.Counts[place] = random.Next(-3, 3); // the same count again now and then
                    break;
                case 2 when card.Counts.Count > 0:
                    card.Counts.RemoveAt(random.Next(card.Counts.Count));
                    break;
                case 3 when random.Next(10) == 0:
                    card.Counts.Clear();
                    break;
                case 4:
                    var fresh = new OpenCard { id = "C" };
                    // Counts parsed from a saved text are copied in one by one, so values also
                    // change without MarkUsed.
                    fresh.DeserializeState(new Dictionary<string, object?> { ["surfacedTimesForLocation"] = $"Planet2:{step},Ship:1" });
                    foreach (var (at, count) in fresh.Counts)
                        card.Counts[at] = count;
                    break;
            }
            Assert.Equal(card.PlainText(), card.SerializeState()["surfacedTimesForLocation"]);
        }
    }

    /// <summary>
    /// Opens the protected counts, so the test can change them behind the card's back.
    /// </summary>
    private sealed class OpenCard : Card
    {
        public OrderedDictionary<Location, int> Counts => surfacedTimesForLocation;

        public string PlainText() => string.Join(",", Counts.Select(pair => pair.Key + ":" + pair.Value.ToString(CultureInfo.InvariantCulture)));
    }
}
