namespace Starhelm.Content;

public partial class Card
{
    /// <summary>Draw-weight factor of a card.</summary>
    public enum CardRarity
    {
        Rare = 1,
        Planet = 2,
        Common = 3,
    }

    /// <summary>What an answer does.</summary>
    public enum CardEffectType
    {
        Resources = 0,
        NextCard = 1,
        ExtraInfo = 2,
        UnlocksEvents = 3,
        ClosesEvents = 4,
        NotIncreasesTime = 5,
        OpensSubset = 6,
        ClosesSubset = 7,
        ChangesLocation = 8,
        UnlocksModificator = 9,
        UnlocksAchievement = 10,
        PlaysNewCardsAnimation = 11,
        InstantDeath = 12,
    }

    /// <summary>When a card may be drawn.</summary>
    public enum CardRestrictionType
    {
        AllowedLocations = 0,
        Events = 1,
        NotEvents = 2,
        Subsets = 3,
        MinYear = 4,
        MinYearCapitain = 5,
        MaxSurfaces = 6,
        MaxSurfacesCapitain = 7,
        MaxSurfacesLocation = 8,
        MinTimeBetweenSurfaces = 9,
        // Long-mission milestones: the number of the captain in command (the first is 1) is at least this.
        MinCaptainNumber = 10,
    }

    /// <summary>When a card must be drawn.</summary>
    public enum CardNecessityType
    {
        MaxYear = 0,
    }
}
