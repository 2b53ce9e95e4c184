using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;

namespace Starhelm.Desktop.Gallery;

/// <summary>Writes the sample save of the collections gallery and opens its galleries from the keyboard.</summary>
public sealed class CollectionsGalleryController : Component
{
    public const int SampleYear = 3050;

    public string? OpenAtStart { get; set; }

    /// <summary>
    /// Every other element discovered, one in three of those already looked at; the first activable
    /// modificator used so recently that it is half-way through its cooldown. Written to the store and read back,
    /// as a saved game would be.
    /// </summary>
    public static void MakeSave()
    {
        GameController.TotalTime = SampleYear;
        Sample(GameController.DeathsDeck);
        Sample(GameController.AchievementsDeck);
        Sample(GameController.ModificatorsDeck);
        if (GameController.ModificatorsDeck is { } modificators)
        {
            var cooling = modificators.Where(m => m.isActivable).Skip(1).FirstOrDefault();
            if (cooling != null)
            {
                Discover(cooling, 0);
                cooling.viewed = true;
                cooling.lastUsed = SampleYear - cooling.duration - Math.Max(1, cooling.cooldown) / 2;
                modificators.SaveElementsState();
                modificators.ReadDeck();
            }
        }
    }

    private static void Sample<T>(Deck<T>? deck) where T : CollectibleElement, new()
    {
        if (deck == null)
            return;
        var i = 0;
        foreach (var element in deck)
        {
            element.discoveredYear = CollectibleElement.Never;
            element.discoveredBy = "";
            element.viewed = false;
            if (i % 2 == 0)
            {
                Discover(element, i);
                element.viewed = i % 3 == 0;
            }
            i++;
        }
        deck.SaveElementsState();
        deck.ReadDeck();
    }

    private static void Discover(CollectibleElement element, int i)
    {
        element.discoveredYear = 3019 + i;
        element.discoveredBy = "Ilse Varga";
    }

    public static void ShowDeaths() => PopupManager.Instance?.GetPopup<DeathsGalleryPopup>().Show();

    public static void ShowAchievements() => PopupManager.Instance?.GetPopup<AchievementsGalleryPopup>().Show();

    protected override void Start()
    {
        if (OpenAtStart == "deaths")
            ShowDeaths();
        else if (OpenAtStart == "achievements")
            ShowAchievements();
    }

    protected override void Update()
    {
        if (PopupManager.Instance is { IsShowingPopup: true })
            return;
        if (Engine.Input.GetKeyDown(Key.D))
            ShowDeaths();
        else if (Engine.Input.GetKeyDown(Key.A))
            ShowAchievements();
    }
}
