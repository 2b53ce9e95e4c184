using Starhelm.Audio;
using Starhelm.Engine.Assets;
using Starhelm.Popups;
using Starhelm.Table;

namespace Starhelm.App;

/// <summary>Every template the three scenes load by asset path: popups, the sound manager, the animations and the tutorial hand.</summary>
public static class SceneTemplates
{
    public static void RegisterAll(AssetLoader assets)
    {
        if (!assets.HasTemplate(PopupManager.TemplatePath(typeof(InfoPopup))))
            PopupTemplates.Register(assets);
        if (!assets.HasTemplate(SoundManager.TemplatePath))
            SoundManagerTemplate.Register(assets);
        if (!assets.HasTemplate(Rules.GameController.ShipIntroTemplate))
            AnimationTemplates.Register(assets);
        if (!assets.HasTemplate(TutorialHand.TemplatePath))
            assets.RegisterTemplate(TutorialHand.TemplatePath, TutorialHand.Build);
        // Until the timeline popup takes over after the death report, the successor's command starts from here.
        GameOverPopup.AfterHide ??= GameSceneBuilder.StartSuccessorCommand;
    }
}
