using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Services;

namespace Starhelm.Menu;

/// <summary>
/// One modificator, on the modificator screen's strip or in the in-game list of activable ones: its icon and
/// name once discovered, a darkened icon until then, a recharge fill while it cools down, and a tap that opens
/// its information popup.
/// </summary>
public sealed class ModificatorButton : Component
{
    public string id = "";
    public Text? modName;

    /// <summary>Stands where the name will be while the modificator is undiscovered, so the slot is not a blank.</summary>
    public Text? lockedName;
    public Image? icon;
    public Image? disabledIcon;
    public Image? cooldownIcon;
    public Image? cooldownIconBack;
    public Button? button;
    public Image? selectedBg;
    public SceneObject? isNewNotifcationParent;

    /// <summary>Lit while the modificator is active (the in-game list only).</summary>
    public SceneObject? activeMark;

    /// <summary>Builds a button like this one into a parent; set by the template, since a copy is the template built again.</summary>
    public Func<SceneObject, ModificatorButton>? builder;

    private bool started;

    public Modificator? Modificator => GameController.ModificatorsDeck?.GetElement(id);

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

    /// <summary>A new button like this template, placed after it in the same parent.</summary>
    public ModificatorButton Copy()
    {
        if (builder == null || SceneObject.Parent == null)
            throw new InvalidOperationException($"The modificator button {SceneObject.Name} has no builder to copy it with.");
        var copy = builder(SceneObject.Parent);
        copy.builder = builder;
        return copy;
    }

    public void Refresh()
    {
        var modificator = Modificator;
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
            modName.Value = Starhelm.Localization.Localization.Current.InCapitals(modificator.Name);
            modName.SceneObject.SetActive(discovered);
        }
        lockedName?.SceneObject.SetActive(!discovered);
        var active = GameController.ActiveModificators.Contains(modificator);
        activeMark?.SetActive(active);
        if (cooldownIcon != null && cooldownIconBack != null && discovered)
        {
            var cooldownSprite = modificator.CooldownIcon ?? modificator.Sprite;
            cooldownIcon.Sprite = cooldownSprite;
            cooldownIconBack.Sprite = cooldownSprite;
            var ready = GameController.CanActivateModificator(modificator) || active;
            icon?.SceneObject.SetActive(ready);
            cooldownIconBack.SceneObject.SetActive(!ready);
            if (!ready)
                cooldownIcon.FillAmount = CooldownFill(GameController.TotalTime, modificator);
        }
        else
        {
            icon?.SceneObject.SetActive(discovered);
            cooldownIconBack?.SceneObject.SetActive(false);
        }
        isNewNotifcationParent?.SetActive(discovered && !modificator.viewed);
    }

    /// <summary>
    /// How far the recharge has come: (year − duration − last use) ÷ cooldown, in floating point. A modificator
    /// without a cooldown is never waiting on one, so it reads as full rather than dividing by zero.
    /// </summary>
    public static float CooldownFill(int year, Modificator modificator) =>
        modificator.cooldown <= 0 ? 1f : ((float)year - modificator.duration - modificator.lastUsed) / modificator.cooldown;

    /// <summary>The tap on the modificator screen.</summary>
    public void ShowModificatorInfo()
    {
        Analytics.UiInteraction("Click", "ModificatorsGallery", "ModificatorButton", $"ModificatorInfoPopup_{id}_From_ModificatorsGallery");
        var manager = PopupManager.Instance;
        var modificator = Modificator;
        // A popup handed out is on the manager's stack until it hides, and only a popup that hides lets the
        // menu go: neither is asked for unless the popup is shown.
        if (manager == null || modificator == null || !modificator.IsDiscovered)
            return;
        var popup = manager.GetPopup<ModificatorInfoPopup>();
        HoldMenuDrag(popup);
        modificator.viewed = true;
        popup.Show(modificator);
        isNewNotifcationParent?.SetActive(false);
        GameController.ModificatorsDeck?.SaveElementsState();
        UnviewedElementsNotification.UpdateNotifications();
    }

    /// <summary>Inside the menu, stops it paging until the popup has hidden (the strip also lives outside it).</summary>
    private void HoldMenuDrag(Popup popup)
    {
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<MenuAnimationController>() is not { } menu)
                continue;
            menu.DisableDrag();
            popup.OnPopupDidHide.Add(menu.EnableDrag);
            return;
        }
    }

    /// <summary>The tap in the in-game list: the information popup with the activate button when activation is allowed.</summary>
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
