using Starhelm.Content;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Services;

namespace Starhelm.Table;

/// <summary>
/// One slot under the card: empty, showing an active modificator ("On", or "On_Gold" for one the player can
/// activate), or advertising that a modificator could be activated ("Available"). Its button opens the
/// information on the modificator, or the list of activable ones.
/// </summary>
public sealed class ModificatorIcon : Component, IModificatorSlot
{
    public const string OffState = "Off";
    public const string OnState = "On";
    public const string OnGoldState = "On_Gold";
    public const string AvailableState = "Available";

    public Image? modificatorImage;
    public Animator? myAnimator;
    public Button? myButton;
    public Modificator? activeModificator;

    /// <summary>The HUD whose bindings open the modificator popups.</summary>
    public GameUIController? hud;

    public bool IsActive => activeModificator != null;

    protected override void Awake()
    {
        myButton?.OnClick.AddListener(ShowActivableMods);
        SetInactiveState();
    }

    public void Activate(Modificator modificator)
    {
        if (modificatorImage != null)
        {
            modificatorImage.Sprite = modificator.GameplayIcon;
            modificatorImage.SceneObject.SetActive(true);
        }
        if (myAnimator != null)
        {
            myAnimator.Enabled = true;
            myAnimator.Play(modificator.isActivable ? OnGoldState : OnState);
        }
        activeModificator = modificator;
    }

    public void Deactivate()
    {
        if ((modificatorImage != null && modificatorImage.SceneObject.ActiveSelf) || activeModificator != null)
            SetInactiveState();
    }

    public void ActivableModAvailable(bool any)
    {
        if (activeModificator != null)
            return;
        if (!any)
        {
            SetInactiveState();
            return;
        }
        // An icon that already animates is left as it is.
        if (myAnimator is { Enabled: false })
        {
            myAnimator.Enabled = true;
            myAnimator.Play(AvailableState);
        }
    }

    /// <summary>The slot's button: the active modificator's information, or the activable modificators.</summary>
    public void ShowActivableMods()
    {
        if (activeModificator != null)
        {
            Analytics.UiInteraction("Click", "Game", "ModificatorIcon", $"ActivableModificatorInfo_{activeModificator.id}_From_ModificatorIcon");
            hud?.GamePopups?.ShowActivableModificatorInfo(activeModificator, false);
            return;
        }
        Analytics.UiInteraction("Click", "Game", "ModificatorIcon", "ActivableModificatorsPopup_From_ModificatorIcon");
        hud?.GamePopups?.ShowActivableModificators();
    }

    private void SetInactiveState()
    {
        modificatorImage?.SceneObject.SetActive(false);
        if (myAnimator != null)
        {
            myAnimator.Enabled = true;
            myAnimator.CrossFade(OffState, 0f);
            myAnimator.Advance(0f);
            myAnimator.Enabled = false;
        }
        activeModificator = null;
    }
}
