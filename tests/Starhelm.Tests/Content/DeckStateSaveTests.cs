/*
 * Plays 40 turns of draws on one deck and, after each save, compares the stored text with a full
 * serialization of all cards, so a save that reuses earlier text must not leave a stale record
 * behind.
 */
using Starhelm.Engine.Json;
using Starhelm.Rules;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Content;

[Collection("GlobalState")]
public sealed class DeckStateSaveTests
{
    [Fact]
    public void Each_save_writes_exactly_the_whole_state_even_when_only_some_elements_changed()
    {
        using var world = new RulesWorld();
        var deck = GameController.CardsDeck!;
        for (var turn = 0; turn < 40; turn++)
        {
            // Turns differ in how much they change.
            deck.GetNext();
            if (turn % 9 == 0)
                deck.CaptainDeath();
            deck.SaveElementsState();
            var whole = new OrderedDictionary<string, object?>();
            foreach (var card in deck)
                whole[card.id] = card.SerializeState();
            Assert.Equal(JsonText.Write(whole), world.Store.GetString("CardsDeckState"));
        }
    }
}
