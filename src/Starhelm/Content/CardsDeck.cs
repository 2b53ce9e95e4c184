using Starhelm.Rules;

namespace Starhelm.Content;

/// <summary>The cards: restrictions decide when a card may come, necessities when it must.</summary>
public class CardsDeck : RandomDeck<Card>
{
    public bool rarityEnabled = true;

    protected override void Configure(IDictionary<string, object?> data, string assetPath)
    {
        if (!data.TryGetValue("rarityEnabled", out var value))
            return;
        if (value is bool enabled)
            rarityEnabled = enabled;
        else
            Starhelm.Engine.Core.Log.Warning($"[Deck] \"rarityEnabled\" in \"{assetPath}\" is not true or false; rarity stays on.");
    }

    /// <summary>Never the card on the table, nor another card of its character.</summary>
    protected override Card? GetRandomElement()
    {
        var onTable = GameController.CurrentCard;
        var candidates = onTable == null
            ? elementsList
            : elementsList.Where(card => !ReferenceEquals(card, onTable) && card.character != onTable.character);
        // A rarity is kept as written; one of 0 or less weighs nothing instead of a negative weight that would win every draw.
        return candidates.RandomWeighted(card => (rarityEnabled ? Math.Max(0, (int)card.rarity) : 1) * SurfaceWeight(card));
    }

    protected override bool CheckBasicRestrictions(Card card)
    {
        var limits = card.restrictions;
        // A card without a subset is never drawn at random, only on request.
        if (limits == null || !limits.ContainsKey(Card.CardRestrictionType.Subsets))
            return false;
        // By default a card comes at most once per captain.
        if (!limits.ContainsKey(Card.CardRestrictionType.MaxSurfacesCapitain) && card.surfacedTimesForCaptain > 1)
            return false;
        if (!ModificatorUnlockAllowed(card.leftActionEffects) || !ModificatorUnlockAllowed(card.rightActionEffects))
            return false;
        foreach (var (type, value) in limits)
        {
            var holds = type switch
            {
                Card.CardRestrictionType.AllowedLocations => value is List<Location> places && places.Contains(GameController.Location),
                Card.CardRestrictionType.Subsets => value is List<CardSubset> subsets && subsets.Contains(GameController.SubsetOpened),
                Card.CardRestrictionType.MaxSurfaces => card.surfacedTimes <= AsInt(value),
                Card.CardRestrictionType.MaxSurfacesCapitain => card.surfacedTimesForCaptain <= AsInt(value),
                Card.CardRestrictionType.MaxSurfacesLocation => card.SurfacedTimesForLocation(GameController.Location) <= AsInt(value),
                _ => true,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private static bool ModificatorUnlockAllowed(OrderedDictionary<Card.CardEffectType, object?>? effects) =>
        effects == null
        || !effects.TryGetValue(Card.CardEffectType.UnlocksModificator, out var id)
        || GameController.CanActivateModificator(id as string ?? "");

    protected override bool CheckEventsRestrictions(Card card)
    {
        if (card.restrictions == null)
            return true;
        foreach (var (type, value) in card.restrictions)
        {
            if (type == Card.CardRestrictionType.Events && !GameEvent.AreEventsUnlocked(value as List<string>))
                return false;
            if (type == Card.CardRestrictionType.NotEvents && GameEvent.AnyEventUnlocked(value as List<string>))
                return false;
        }
        return true;
    }

    /// <summary>Unlocked for N years and never drawn: it must come now.</summary>
    protected override bool CheckNecessities(Card card)
    {
        if (card.necessities == null || card.necessities.Count == 0)
            return false;
        if (card.necessities.TryGetValue(Card.CardNecessityType.MaxYear, out var years))
            return GameController.TotalTime - card.unlockedYear >= AsInt(years) && card.surfacedTimes < 2;
        return true;
    }

    protected override bool CheckOtherRestrictions(Card card)
    {
        var limits = card.restrictions;
        if (limits == null)
            return false;
        foreach (var (type, value) in limits)
        {
            var holds = type switch
            {
                Card.CardRestrictionType.MinYearCapitain => GameController.CaptainCommandTime >= AsInt(value),
                Card.CardRestrictionType.MinCaptainNumber => GameController.CaptainNumber >= AsInt(value),
                Card.CardRestrictionType.MinTimeBetweenSurfaces => card.lastSurface < 0 || GameController.TotalTime >= (long)card.lastSurface + AsInt(value),
                _ => true,
            };
            if (!holds)
                return false;
        }
        // Unlocked the first time everything but the minimum year holds; that year then counts from here.
        card.IsUnlocked = true;
        if (limits.TryGetValue(Card.CardRestrictionType.MinYear, out var minYear))
            return (long)GameController.TotalTime - card.unlockedYear >= AsInt(minYear);
        return true;
    }

    private static int AsInt(object? value) => value is int number ? number : 0;
}
