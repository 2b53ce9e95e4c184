using Starhelm.Engine.Assets;
using Starhelm.Popups;

namespace Starhelm.Menu;

/// <summary>The popup templates of the menu's folder: the two galleries and the list of activable modificators.</summary>
public static class MenuTemplates
{
    public static void Register(AssetLoader assets)
    {
        PopupTemplates.Add<DeathsGalleryPopup>(assets, GalleryPopupTemplate.BuildDeaths);
        PopupTemplates.Add<AchievementsGalleryPopup>(assets, GalleryPopupTemplate.BuildAchievements);
        PopupTemplates.Add<ActivableModificatorsPopup>(assets, ActivableModificatorsPopupTemplate.Build);
    }
}
