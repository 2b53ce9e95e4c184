using Starhelm.Content;

namespace Starhelm.Tests.Content;

/// <summary>A loaded deck's random pick without marking anything used, to measure the odds.</summary>
internal static class DeckAccess
{
    public static Card? Pick(CardsDeck deck) => deck.PickAtRandom();

    public static Death? PickDeath(DeathsDeck deck) => deck.PickAtRandom();
}
