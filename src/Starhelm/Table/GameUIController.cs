using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Services;
using Starhelm.Ui;
using Starhelm.Util;

namespace Starhelm.Table;

/// <summary>
/// The game screen's head-up display: fades the gauges, labels and slots in and out together with the card,
/// and hands the popups it opens to the bindings the game scene sets.
/// </summary>
public sealed class GameUIController : UIController, IGameHud
{
    public ContentGroup? uiBackground;
    public CurrentCardDrawer? currentCardDrawer;

    /// <summary>The game screen's popups (the base's <see cref="UIController.popups"/>); without them a death only logs.</summary>
    public IGameScreenPopups? GamePopups
    {
        get => popups as IGameScreenPopups;
        set => popups = value;
    }

    public ICardView? CardView => currentCardDrawer;

    public void ShowHUD(bool showCardInfo = true, bool animate = true, Action? onDone = null)
    {
        if (!animate)
        {
            SetAlphas(1f);
            if (showCardInfo)
                currentCardDrawer?.DrawCardInfo();
            onDone?.Invoke();
            return;
        }
        this.Animate(animationTime, SetAlphas, EaseType.Linear, () =>
        {
            ContentDidShow();
            if (uiContents != null)
                uiContents.Interactable = true;
            if (showCardInfo)
                currentCardDrawer?.DrawCardInfo();
            onDone?.Invoke();
        });
    }

    public void HideHUD(bool hideCardInfo = true, bool animate = true, Action? onDone = null)
    {
        ContentWillHide();
        if (uiContents != null)
            uiContents.Interactable = false;
        if (hideCardInfo)
            currentCardDrawer?.HideCardInfo(true);
        if (!animate)
        {
            SetAlphas(0f);
            onDone?.Invoke();
            return;
        }
        this.Animate(animationTime, p => SetAlphas(1f - p), EaseType.Linear, onDone);
    }

    public void ShowDeathPopup(Death? death, DeathCause cause)
    {
        if (GamePopups is not { } gamePopups)
        {
            Log.Warning($"[GameUIController] No death popup is bound; the death of the captain ({cause.Kind}) is not shown.");
            return;
        }
        gamePopups.ShowDeathReport(death, cause);
    }

    /// <summary>The settings button: records the click and opens the settings (the HUD stays as it is).</summary>
    public override void ShowSettingsScreen()
    {
        Analytics.UiInteraction("Click", "GameUIController", "SettingsButton", "Settings_From_Game");
        popups?.ShowSettings(() => { });
    }

    private void SetAlphas(float alpha)
    {
        if (uiBackground != null)
            uiBackground.Alpha = alpha;
        if (uiContents != null)
            uiContents.Alpha = alpha;
    }
}
