using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Popups;
using Starhelm.Timeline;
using static Starhelm.Desktop.Gallery.UiBuild;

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
        R(page).Stretch();
        Image(page, Color.FromHex("#0b141b"));
        var backdrop = Image(Stretch(page, "Location"), Color.White.WithAlpha(0.18f), Platform.Assets.LoadSprite("Location/Planet2"));
        backdrop.HideWithoutSprite = true;
        var title = Text(Rect(page, "Title", new Vector2(0.5f, 1f), new Vector2(900, 110), new Vector2(0, -40), new Vector2(0.5f, 1f)),
            Localization.Localization.Current.Get("timeline").ToUpperInvariant(), 64, PopupLayout.Teal);
        title.Wrap = false;
        var area = Stretch(page, "TimelineScreen");
        controller.Page = TimelineScreenTemplate.Build(area, 1080f, top: 190f);
        var hint = Text(Rect(page, "Hint", new Vector2(0.5f, 0f), new Vector2(1000, 90), new Vector2(0, 60), new Vector2(0.5f, 0f)),
            "", 34, PopupLayout.Steel);
        controller.Hint = hint;

        PopupManager.CreateIn(scene);
        var after = Environment.GetEnvironmentVariable("STARHELM_GALLERY_DEATH_AFTER");
        if (float.TryParse(after, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
            controller.DeathAfter = seconds;
    }
}
