using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Ui;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The collections gallery ("collections"): the modificator screen as a menu page, over a sample save in
/// which some collectibles are discovered, some of them already looked at, and one modificator cools down;
/// the two buttons below open the deaths and achievements galleries, each with its unseen badge. D and A open
/// them from the keyboard; STARHELM_GALLERY_OPEN=deaths or achievements opens one at the start.
/// </summary>
public static class CollectionsGalleryScene
{
    public const string Name = "collections";

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SampleSaveScene.Prepare("Collections");
        CollectionsGalleryController.MakeSave();

        var root = new SceneObject("Menu", scene, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddComponent<Image>(i =>
        {
            i.Color = Theme.Space;
            i.RaycastTarget = false;
        });
        Picture(root.AddStretchedChild("Stars"), Sprite("UI/StartScreen/Stars")).PreserveAspect = false;
        var page = root.AddStretchedChild("ModificatorsPage");
        ModificatorsScreenTemplate.Build(page);

        var size = new Vector2(440, 130);
        var deaths = Button(root, "DeathsGalleryButton", "deaths", new Vector2(0.5f, 0f), size, new Vector2(-240, 170),
            CollectionsGalleryController.ShowDeaths, iconPath: "UI/Buttons/DeathsIcon");
        UnviewedElementsNotification.Create(deaths.SceneObject, GameController.DeathsDeck!);
        var achievements = Button(root, "AchievementsGalleryButton", "achievements", new Vector2(0.5f, 0f), size, new Vector2(240, 170),
            CollectionsGalleryController.ShowAchievements, iconPath: "UI/Buttons/AchievementsIcon");
        UnviewedElementsNotification.Create(achievements.SceneObject, GameController.AchievementsDeck!);

        PopupManager.CreateIn(scene);
        root.AddComponent<CollectionsGalleryController>(c => c.OpenAtStart = Environment.GetEnvironmentVariable("STARHELM_GALLERY_OPEN"));
    }
}
