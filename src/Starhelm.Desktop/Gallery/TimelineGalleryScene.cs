using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Timeline;
using Starhelm.Ui;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The timeline gallery ("timeline"): the timeline screen as a menu page over a mission history made up from
/// the real content, then a simulated death whose report hands over to the timeline popup. D brings the death
/// at once; it comes by itself after a few seconds otherwise (STARHELM_GALLERY_DEATH_AFTER=SECONDS, -1 never).
/// </summary>
public static class TimelineGalleryScene
{
    public const string Name = "timeline";

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SampleSaveScene.Prepare("Timeline");
        var controller = new SceneObject("TimelineGallery", scene).AddComponent<TimelineGalleryController>();
        controller.MakeHistory();

        var page = new SceneObject("TimelinePage", scene, rectTransform: true);
        page.RectTransform().Stretch();
        page.AddImage(Theme.Night);
        var backdrop = page.AddStretchedChild("Location").AddImage(Color.White.WithAlpha(0.18f), Platform.Assets.LoadSprite("Location/Planet2"));
        backdrop.HideWithoutSprite = true;
        var title = page.AddPlacedChild("Title", new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -40), new Vector2(0.5f, 1f))
            .AddText(Localization.Localization.Current.Get("timeline").ToUpperInvariant(), 64, Theme.Teal);
        title.Wrap = false;
        var area = page.AddStretchedChild("TimelineScreen");
        controller.Page = TimelineScreenTemplate.Build(area, 1080f, top: 190f);
        var hint = page.AddPlacedChild("Hint", new Vector2(0.5f, 0f), new Vector2(1000, 90), new Vector2(0, 60), new Vector2(0.5f, 0f))
            .AddText("", 34, Theme.Steel);
        controller.Hint = hint;

        PopupManager.CreateIn(scene);
        var after = Environment.GetEnvironmentVariable("STARHELM_GALLERY_DEATH_AFTER");
        if (float.TryParse(after, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            controller.DeathAfter = seconds;
    }
}
