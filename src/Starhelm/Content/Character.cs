namespace Starhelm.Content;

/// <summary>Who speaks on a card. The value name is also the translation key and the portrait name.</summary>
public enum Character
{
    Commander = 0,
    Minister = 1,
    Engineer = 2,
    Assault = 3,
    Medic = 4,
    Scientific = 5,
    First_Official = 6,
    Pilot = 7,
    Communications = 8,
    Commerce_Federation = 9,
    Settler1 = 10,
    Settler2 = 11,
    Spacial_Archiver = 12,
    Native_Leader = 13,
    Native_Warrior = 14,
    Native_Elder = 15,
    Blue_Scholar = 16,
    Shopkeeper = 17,
    Senator = 18,
    Blue_Princess = 19,
    Star_Follower = 20,
    Sinister_Bob = 21,
    Scrapper = 22,
    Mint = 23,
    Anna_Pink = 24,
    Injured_Pilot = 25,
    Astral_Djinn = 26,

    // Characters an arc changes: Ysmene once crowned, Mint once grown.
    Blue_Queen = 27,
    Mint_Grown = 28,
}
