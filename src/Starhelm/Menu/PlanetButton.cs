using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Ui;
using EventType = Starhelm.Timeline.History.TimelineEvent.TimelineEventType;

namespace Starhelm.Menu;

/// <summary>
/// One planet of the planet selection: its picture, its name and the control back into the game, which on another
/// reached planet first flies the colony there.
/// </summary>
public sealed class PlanetButton : Component
{
    public const string ContinueKey = "continue";
    public const string NewMissionKey = "new_mission";
    public const string NotReachedKey = "not_reached_yet";
    public const int TravelYears = 5;

    public Image? planetIcon;
    public Button? button;
    public Text? buttonText;
    public Location myLocation;

    /// <summary>The planet's name under its picture.</summary>
    public Text? planetName;

    /// <summary>The play symbol on the button, greyed with it where the planet is out of reach.</summary>
    public Image? buttonIcon;

    /// <summary>Asks the window for the game screen's first pictures (wired by the scene builder).</summary>
    public Action? prepareGame;

    public void Configure(Location planet)
    {
        myLocation = planet;
        SceneObject.Name = planet.ToString();
        if (planetIcon != null)
            planetIcon.Sprite = LocationUtils.IconSpriteMenu(planet);
        var current = planet == GameController.Location;
        var reached = current || PlanetSelectionScreen.LocationsUnlocked.Contains(planet);
        ShowText(buttonText, current ? ContinueKey : reached ? NewMissionKey : NotReachedKey);
        ShowText(planetName, planet.ToString());
        if (button == null)
            return;
        button.Interactable = reached;
        if (reached)
        {
            button.Colors = button.Colors with { Disabled = button.Colors.Normal };
            Tint(buttonIcon, Color.White);
            return;
        }
        var disabled = button.Colors.Disabled;
        Tint(planetIcon, disabled);
        Tint(buttonText, disabled);
        Tint(planetName, disabled);
        Tint(buttonIcon, disabled);
    }

    // Through the label's own localizer when it has one, so a language switch in the settings follows.
    private static void ShowText(Text? label, string key)
    {
        if (label == null)
            return;
        if (label.GetComponent<Localize>() is { } localize)
            localize.TranslateKey(key);
        else
            label.Value = DecoratedLocalize.UpperOutsideTags(Localization.Localization.Current.Get(key));
    }

    private static void Tint(Graphic? graphic, Color color)
    {
        if (graphic != null)
            graphic.Color = color;
    }

    public void PlayButtonClicked()
    {
        var name = myLocation.ToString();
        if (myLocation == GameController.Location)
        {
            Analytics.UiInteraction("Click", "PlanetSelection", "NewMission", $"NewMission_{name}_From_PlanetSelection");
        }
        else
        {
            Analytics.UiInteraction("Click", "PlanetSelection", "ChangePlanet", $"ChangePlanet_{name}_From_PlanetSelection");
            MissionState.Current.History.Record(EventType.SPACE_TRAVEL_START, GameController.TotalTime, "", Location.Ship);
            GameController.TotalTime += TravelYears;
            GameController.CaptainCommandTime += TravelYears;
            GameController.Location = myLocation;
            MissionState.Current.History.Record(EventType.SPACE_TRAVEL_END, GameController.TotalTime, "", myLocation);
            GameController.SaveGame();
            // The new place's background was not among the pictures the menu asked for.
            prepareGame?.Invoke();
        }
        Log.Info($"Planet button pressed; the game goes on at {GameController.Location}.");
        Engine.LoadScene(SceneNames.Game);
    }
}
