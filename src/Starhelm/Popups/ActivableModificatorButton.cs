/*
 * Draws one modificator from its deck record and the game controller's current state each time
 * Refresh runs. Start does the first refresh and later enablings do the rest, so a button shown
 * again is brought up to date. ShowActivableModificatorInfo looks the modificator up afresh and
 * passes the controller's present answer on activation to the information popup.
 */
using System.Globalization;
using Starhelm.App;
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;

namespace Starhelm.Popups;

/// <summary>
/// One modificator of the activable-modificators popup: its icon and name when discovered, a recharge fill
/// while it cools down, and a tap that opens its information popup with the activate button when allowed.
/// </summary>
public sealed class ActivableModificatorButton : Component
{
    public string id = "";
    public Text? modName;
    public Image? icon;
    public Image? disabledIcon;
    public Image? cooldownIcon;
    public Image? cooldownIconBack;
    public Button? button;
    public SceneObject? activeMark;

    /// <summary>
    /// Set by Start; until then OnEnable leaves the drawing to it.
    /// </summary>
    private bool started;

    protected override void OnEnable()
    {
        if (started)
            Refresh();
    }

    protected override void Start()
    {
        started = true;
        Refresh();
    }

    public Modificator? Modificator => GameController.ModificatorsDeck?.GetElement(id);

    public void Refresh()
    {
        var modificator = Modificator;
        // Null when there is no deck, for one; the button then keeps its last look.
        if (modificator == null)
            return;
        var discovered = modificator.IsDiscovered;
        if (icon != null)
            icon.Sprite = modificator.Sprite;
        if (disabledIcon != null)
        {
            disabledIcon.Sprite = modificator.Sprite;
            disabledIcon.SceneObject.SetActive(!discovered);
        }
        if (button != null)
            button.Interactable = discovered;
        if (modName != null)
        {
            modName.Value = discovered ? modificator.Name.ToUpper(CultureInfo.CurrentCulture) : "?";
        }
        var active = GameController.ActiveModificators.Contains(modificator);
        activeMark?.SetActive(active);
        if (discovered && cooldownIcon != null && cooldownIconBack != null)
        {
            cooldownIcon.Sprite = modificator.CooldownIcon ?? modificator.Sprite;
            cooldownIconBack.Sprite = modificator.CooldownIcon ?? modificator.Sprite;
            // A modificator that is active counts as ready even when it cannot be activated again,
            // so its normal icon shows instead of the cooldown picture.
            var ready = GameController.CanActivateModificator(modificator) || active;
            icon?.SceneObject.SetActive(ready);
            cooldownIconBack.SceneObject.SetActive(!ready);
            // Recharging is counted from the end of the effect, not from its start: used at 10
            // with duration 5 and cooldown 20, at time 25 the fill is (25 - 5 - 10) / 20 = 0.5. A
            // cooldown of zero is skipped, as it would be the divisor.
            if (!ready && modificator.cooldown > 0)
                cooldownIcon.FillAmount = (GameController.TotalTime - modificator.duration - modificator.lastUsed) / (float)modificator.cooldown;
        }
        else
        {
            // Undiscovered, or without both cooldown images: discovery alone decides whether the
            // icon shows.
            icon?.SceneObject.SetActive(discovered);
            cooldownIconBack?.SceneObject.SetActive(false);
        }
    }

    public void ShowActivableModificatorInfo()
    {
        Analytics.UiInteraction("Click", "ActivableModificatorsPopup", "ModificatorButton", $"ActivableModInfo_{id}_From_ActivableModPopup");
        var modificator = Modificator;
        var manager = PopupManager.Instance;
        if (modificator == null || manager == null)
            return;
        manager.GetPopup<ActivableModificatorInfoPopup>().Show(modificator, GameController.CanActivateModificator(modificator));
    }
}
