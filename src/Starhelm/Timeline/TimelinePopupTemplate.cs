using System.Numerics;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Timeline;

/// <summary>The template "UI/Popups/TimelinePopup": the timeline screen in a tall panel, with the new-mission and menu controls under it.</summary>
public static class TimelinePopupTemplate
{
    public const float PanelHeight = 1620f;

    public const float PanelY = PopupTemplates.BelowGaugesPanelY;

    /// <summary>Where the timeline's pieces start under the panel's upper edge.</summary>
    public const float ContentTop = 80f;

    public static void Register(AssetLoader assets) => assets.RegisterTemplate(PopupManager.TemplatePath(typeof(TimelinePopup)), Build);

    /// <summary>The new-mission control's label: the mission goes on, under the successor.</summary>
    public const string TakeCommandKey = "take_command";

    public static SceneObject Build(SceneObject parent)
    {
        var popup = Frame<TimelinePopup>(parent, PanelHeight, out var panel, "timeline", PanelY);
        var screen = TimelineScreenTemplate.Build(panel, PanelWidth - 48f, ContentTop);
        popup.timelineScreen = screen;
        var size = new Vector2(560, ButtonHeight);
        var bottom = new Vector2(0.5f, 0f);
        var newMission = Button(panel, "NewMissionButton", TakeCommandKey, bottom, size, new Vector2(0, 56), popup.BackButtonClicked,
            ButtonStyle.Primary, "UI/Buttons/PlayIcon", clickSound: false);
        var home = Button(panel, "HomeButton", "menu", bottom, size, new Vector2(0, 56 + ButtonHeight + 26), popup.HomeButtonClicked,
            iconPath: "UI/Buttons/HomeIcon");
        // The page keys, the shoulders and the wheel anywhere on the panel walk the strip.
        popup.GetComponent<FocusScope>()?.OnPage.AddListener(steps => screen.StepCells(steps));
        popup.newMissionButton = newMission;
        popup.homeButton = home;
        screen.newMissionButton = Group(newMission.SceneObject);
        screen.homeButton = Group(home.SceneObject);
        return popup.SceneObject;
    }

    private static ContentGroup Group(SceneObject o) => o.AddComponent<ContentGroup>(g =>
    {
        g.Alpha = 0f;
        g.Interactable = false;
    });
}
