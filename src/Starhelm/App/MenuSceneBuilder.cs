using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using static Starhelm.Popups.PopupLayout;

namespace Starhelm.App;

/// <summary>
/// The "Menu" scene as it stands until the menu pages arrive: the mission's current world with its play
/// control back into the game, and the settings.
/// </summary>
public static class MenuSceneBuilder
{
    public const string Name = GameController.MenuSceneName;

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SceneTemplates.RegisterAll(Platform.Assets);
        _ = SoundManager.Instance;
        var root = new SceneObject("Menu", scene, rectTransform: true);
        R(root).Stretch();
        root.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#070c10");
            i.RaycastTarget = false;
        });
        Picture(Stretch(root, "Stars"), Sprite("UI/StartScreen/Stars")).PreserveAspect = false;
        var contents = Stretch(root, "Contents");
        var group = contents.AddComponent<ContentGroup>();
        Label(Rect(contents, "Title", new Vector2(0.5f, 1f), new Vector2(980, 110), new Vector2(0, -180), new Vector2(0.5f, 1f)),
            L("planet_selection").ToUpperInvariant(), 64, Teal, TextAnchor.MiddleCenter);
        var location = GameController.Location;
        Picture(Rect(contents, "World", new Vector2(0.5f, 0.5f), new Vector2(640, 640), new Vector2(0, 180)), Sprite($"Location/{location}_Icon_Menu")
            ?? Sprite($"Location/{location}_Icon"));
        Label(Rect(contents, "WorldName", new Vector2(0.5f, 0.5f), new Vector2(900, 90), new Vector2(0, -200)), L(location.ToString()).ToUpperInvariant(), 56, Gold,
            TextAnchor.MiddleCenter);
        Button(contents, "PlayButton", L("play"), new Vector2(0.5f, 0f), new Vector2(560, 150), new Vector2(0, 330),
            () => Engine.Engine.Current?.LoadScene(GameSceneBuilder.Name), ButtonStyle.Primary, "UI/Buttons/PlayIcon");
        var controller = root.AddComponent<MenuScreenController>(m =>
        {
            m.uiContents = group;
            m.ShowSettingsPopupHandler = onHide =>
            {
                if (PopupManager.Instance is { } popups)
                    popups.GetPopup<SettingsPopup>().Show(onHide);
                else
                    onHide();
            };
        });
        Button(contents, "SettingsButton", L("settings"), new Vector2(0.5f, 0f), new Vector2(420, 120), new Vector2(0, 160),
            controller.ShowSettingsScreen, ButtonStyle.Normal, "UI/Buttons/SettingsIcon");
        PopupManager.CreateIn(scene);
    }
}
