namespace Starhelm.Rules.Screen;

/// <summary>The clip ids of the sound manager that the rules and the screens play.</summary>
public static class SoundClipIds
{
    public const string GuiClick = "guiClick";
    public const string GuiCancel = "guiCancel";
    public const string CardLeft = "cardLeft";
    public const string CardRight = "cardRight";
    public const string CardTurn = "cardTurn";
    public const string DeathPopup = "deathPopup";
    public const string AchievementUnlockedPopup = "achievementUnlockedPopup";
    public const string ModificatorUnlockedPopup = "modificatorUnlockedPopup";
    public const string ExtraInfoPopup = "extraInfoPopup";
    public const string NewCardsPopup = "newCardsPopup";
    public const string NewCard = "newCard";
}
