using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Table;
using Starhelm.Timeline;

namespace Starhelm.App;

/// <summary>
/// The screens' popups, through the scene's popup manager: what the scene builders hand the start screen, the
/// card table and the menu. The flow after a death is written here, in one place.
/// </summary>
public sealed class ScenePopups : IGameScreenPopups, IMenuPopups
{
    private static PopupManager? Manager => PopupManager.Instance;

    public bool IsShowingPopup => Manager is { IsShowingPopup: true };

    public void ShowSettings(Action onHide)
    {
        if (Manager is { } manager)
            manager.GetPopup<SettingsPopup>().Show(onHide);
        else
            onHide();
    }

    /// <summary>
    /// After a death: the report, then the timeline tells the captain's last years and introduces the successor,
    /// whose command begins when the timeline hides. Without a timeline the successor is introduced on the table.
    /// </summary>
    public void ShowDeathReport(Death? death, DeathCause cause)
    {
        if (Manager is not { } manager)
        {
            Log.Warning($"[Popups] There is no popup manager; the death of the captain ({cause.Kind}) is not shown.");
            return;
        }
        manager.GetPopup<GameOverPopup>().Show(death, cause, ShowTimelineAfterDeath);
    }

    /// <summary>What follows the death report: the timeline popup, whose hide starts the successor's command.</summary>
    internal static void ShowTimelineAfterDeath()
    {
        if (Manager is { } manager && Platform.Assets.HasTemplate(PopupManager.TemplatePath(typeof(TimelinePopup))))
            manager.GetPopup<TimelinePopup>().Show(StartSuccessorCommand);
        else
            GameSceneBuilder.StartSuccessorCommand();
    }

    private static void StartSuccessorCommand()
    {
        if (GameController.Instance is { GameOver: true } game)
            game.StartNewCaptainCommand();
    }

    public void ShowResourceInfo(ResourceType resource, Sprite? icon) => Manager?.GetPopup<ResourceInfoPopup>().Show(resource, icon);

    public void ShowActivableModificatorInfo(Modificator modificator, bool showActivate) =>
        Manager?.GetPopup<ActivableModificatorInfoPopup>().Show(modificator, showActivate);

    public void ShowActivableModificators() => Manager?.GetPopup<ActivableModificatorsPopup>().Show();

    public void ShowDeathsGallery(Action onHide) => Show<DeathsGalleryPopup>(onHide);

    public void ShowAchievementsGallery(Action onHide) => Show<AchievementsGalleryPopup>(onHide);

    private static void Show<T>(Action onHide) where T : Popup
    {
        if (Manager is { } manager)
            manager.GetPopup<T>().Show(onHide);
        else
            onHide();
    }
}
