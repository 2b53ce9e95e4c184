using Starhelm.Audio;
using Starhelm.Engine.Assets;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Services;
using Starhelm.Table;
using Starhelm.Timeline;

namespace Starhelm.App;

/// <summary>Every template the three scenes load by asset path: popups, the sound manager, the animations and the tutorial hand.</summary>
public static class SceneTemplates
{
    /// <summary>Every popup of the game: each folder registers its own.</summary>
    public static void RegisterPopups(AssetLoader assets)
    {
        PopupTemplates.Register(assets);
        MenuTemplates.Register(assets);
        TimelinePopupTemplate.Register(assets);
        // The stand-in's achievements screen is the game's own gallery: one view of the achievements.
        GameServices.AchievementsScreenRequested -= ShowAchievementsGallery;
        GameServices.AchievementsScreenRequested += ShowAchievementsGallery;
    }

    private static void ShowAchievementsGallery() => PopupManager.Instance?.GetPopup<AchievementsGalleryPopup>().Show();

    public static void RegisterAll(AssetLoader assets)
    {
        if (!assets.HasTemplate(PopupManager.TemplatePath(typeof(InfoPopup))))
            RegisterPopups(assets);
        if (!assets.HasTemplate(SoundManager.TemplatePath))
            SoundManagerTemplate.Register(assets);
        if (!assets.HasTemplate(Rules.GameController.ShipIntroTemplate))
            AnimationTemplates.Register(assets);
        if (!assets.HasTemplate(TutorialHand.TemplatePath))
            assets.RegisterTemplate(TutorialHand.TemplatePath, TutorialHand.Build);
    }
}
