/*
 * Compares the text that SaveElementsState stores with the JSON of a map built from each element's
 * SerializeState, for all four decks loaded from the real assets. Each round sets the global
 * place, year and captain, changes random elements through Mutate, and then saves and compares
 * through AssertSavedAsMapForm. LoudRecord and LoudDeck cover the other path, a record class with
 * its own SerializeState, whose extra entries have to reach the store as well.
 */
using System.Runtime.CompilerServices;
using Starhelm.Content;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Json;
using Starhelm.Rules;

namespace Starhelm.Tests.Content;

/// <summary>The deck saves write each record's state straight to text; it must be the text of the whole map of states.</summary>
[Collection("GlobalState")]
public sealed class DeckStateWriteTests
{
    /// <summary>
    /// Covers what a JSON writer has to treat with care: the empty string, quotes, backslashes,
    /// control characters, letters outside ASCII and an emoji that takes two UTF-16 units.
    /// </summary>
    private static readonly string[] Names = ["", "Ilse Varga", "O'Brien \"Two\"", "back\\slash", "Ñuño", "舰长", "🚀", "tab\tline\n", "\u007f<&>"];

    [Fact]
    public void Every_state_the_real_decks_can_reach_saves_as_the_map_form_writes_it()
    {
        using var world = new GameWorld();
        // Must come before the first read of a deck, which loads from the current assets. The
        // store remains the in-memory one of the world, so the saves do not touch real data.
        Platform.Assets = new AssetLoader(RealAssets());
        // The fixed seed makes a failing round repeatable.
        var random = new Random(2026);
        for (var round = 0; round < 120; round++)
        {
            GameController.Location = (Location)random.Next(0, 4); // 3 is no place at all, stored as its number
            GameController.TotalTime = random.Next(3) == 0 ? random.Next(int.MinValue, int.MaxValue) : 3018 + round;
            GameController.CaptainName = Names[random.Next(Names.Length)];
            Mutate(GameController.CardsDeck!, random);
            Mutate(GameController.DeathsDeck!, random);
            Mutate(GameController.ModificatorsDeck!, random);
            Mutate(GameController.AchievementsDeck!, random);
            foreach (var modificator in GameController.ModificatorsDeck!)
            {
                if (random.Next(10) == 0)
                    modificator.lastUsed = random.Next(int.MinValue, int.MaxValue);
            }
            if (random.Next(4) == 0)
                GameController.CardsDeck!.ClearRequestedElementsList();
            // The list is cleared in about a quarter of the rounds, so it is compared both short
            // and after growing over several rounds.
            GameController.CardsDeck!.RequestSetNextElement(GameController.CardsDeck.ElementAt(random.Next(GameController.CardsDeck.Count)).id, random.Next(2) == 0);

            AssertSavedAsMapForm(GameController.CardsDeck!, world);
            AssertSavedAsMapForm(GameController.DeathsDeck!, world);
            AssertSavedAsMapForm(GameController.ModificatorsDeck!, world);
            AssertSavedAsMapForm(GameController.AchievementsDeck!, world);
            Assert.Equal(JsonText.Write(GameController.CardsDeck!.RequestedElements.Select(c => (object?)c.id).ToList()),
                world.Store.GetString(GameController.CardsDeck.RequestListKey));
        }
    }

    [Fact]
    public void A_record_class_that_overrides_the_map_form_is_saved_through_its_map()
    {
        using var world = new GameWorld();
        var deck = new LoudDeck();
        deck.Add(new LoudRecord { id = "a", discoveredBy = "Ilse" });
        deck.Add(new LoudRecord { id = "b" });
        deck.SaveElementsState();
        Assert.Equal(
            """{"a":{"discoveredYear":2147483647,"discoveredBy":"Ilse","viewed":"False","loud":true},"b":{"discoveredYear":2147483647,"discoveredBy":"","viewed":"False","loud":true}}""",
            world.Store.GetString(deck.StateKey));
    }

    /// <summary>
    /// Cases 5 to 11 do nothing, so more than half of the elements stay unchanged in a call and a
    /// save meets changed and unchanged records side by side.
    /// </summary>
    private static void Mutate<T>(Deck<T> deck, Random random) where T : CollectibleElement, new()
    {
        foreach (var element in deck)
        {
            switch (random.Next(12))
            {
                case 0:
                    element.MarkUsed();
                    break;
                case 1:
                    element.discoveredYear = random.Next(int.MinValue, int.MaxValue);
                    element.discoveredBy = Names[random.Next(Names.Length)];
                    break;
                case 2:
                    element.viewed = !element.viewed;
                    break;
                // The guard skips records without draw counters; for them this case changes
                // nothing.
                case 3 when element is RandomDeckElement drawn:
                    drawn.unlockedYear = random.Next(2) == 0 ? CollectibleElement.Never : random.Next(-5, 5000);
                    drawn.surfacedTimes = random.Next(-3, 300);
                    drawn.surfacedTimesForCaptain = random.Next(0, 5);
                    drawn.lastSurface = random.Next(-1, 4000);
                    break;
                case 4:
                    element.discoveredBy = null!; // nothing guards the public field; the map form writes null
                    break;
            }
        }
    }

    /// <summary>
    /// The map is filled in deck order and compared as text, so the order of the records counts as
    /// well as their content.
    /// </summary>
    private static void AssertSavedAsMapForm<T>(Deck<T> deck, GameWorld world) where T : CollectibleElement, new()
    {
        deck.SaveElementsState();
        var whole = new OrderedDictionary<string, object?>();
        foreach (var element in deck)
            whole[element.id] = element.SerializeState();
        Assert.Equal(JsonText.Write(whole), world.Store.GetString(deck.StateKey));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the folder is found from the source
    /// tree and not from the test's working directory.
    /// </summary>
    private static string RealAssets([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "assets"));

    public sealed class LoudRecord : CollectibleElement
    {
        public override OrderedDictionary<string, object?> SerializeState()
        {
            var state = base.SerializeState();
            state["loud"] = true;
            return state;
        }
    }

    private sealed class LoudDeck : Deck<LoudRecord>
    {
        /// <summary>
        /// Fills the dictionary directly, so the deck needs no asset or definition file.
        /// </summary>
        public void Add(LoudRecord record) => elementsDictionary[record.id] = record;
    }
}
