using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Ui;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Popups;

/// <summary>What every popup template is built on, on the 1080×1920 canvas: the backdrop, the panel, its title plate, rows and close button.</summary>
public static class PopupLayout
{
    public const float PanelWidth = 900f;
    public const float PanelBorder = 96f;
    public const float ButtonHeight = 112f;

    /// <summary>Where a panel's close button stands above the panel's lower edge.</summary>
    public const float CloseButtonBottom = 56f;

    /// <summary>The backdrop's material; each popup blurs with its own copy of it.</summary>
    public static Material BlurMaterial { get; } = NewBlurMaterial();

    private static Material NewBlurMaterial()
    {
        var m = new Material("PopupBackdropBlur");
        m.SetFloat(Material.BlurRadius, 0f);
        return m;
    }

    /// <summary>
    /// A popup's root, hidden until shown: a full-canvas object with a canvas and a content group, the popup
    /// component, a dimmed and blurred backdrop that catches every click, and the centred panel.
    /// </summary>
    public static T Frame<T>(SceneObject parent, float panelHeight, out SceneObject panel, string? titleKey = null,
        float panelY = 0f) where T : Popup, new()
    {
        var root = new SceneObject(typeof(T).Name, parent, rectTransform: true);
        root.SetActive(false);
        root.RectTransform().Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<ContentGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
        });
        var popup = root.AddComponent<T>();
        // Its controls are the keyboard's and the pad's while it is up; the screen below waits.
        root.AddComponent<FocusScope>();
        var backdrop = root.AddStretchedChild("Backdrop");
        popup.blurImage = backdrop.AddComponent<Image>(i =>
        {
            i.Color = Theme.Backdrop;
            i.RaycastTarget = true;
            i.Material = BlurMaterial;
        });
        panel = root.AddPlacedChild("Panel", RectTransformLayout.Centre, new Vector2(PanelWidth, panelHeight), new Vector2(0, panelY));
        Sliced(panel, "UI/Popups/PopupPanel", PanelBorder, Theme.Panel);
        // On a tall window the dimmed backdrop covers the bands above and below the canvas too.
        backdrop.BleedOnTall();
        if (titleKey != null)
            LocalizeInCapitals(TitlePlate(panel, ""), titleKey, 26);
        return popup;
    }

    /// <summary>The plate across the panel's upper edge, with its text.</summary>
    public static Text TitlePlate(SceneObject panel, string title)
    {
        var plate = panel.AddPlacedChild("TitlePlate", new Vector2(0.5f, 1f), new Vector2(640, 128), new Vector2(0, 18), RectTransformLayout.Centre);
        plate.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite("UI/Popups/TitlePlate");
            i.Color = Sprite("UI/Popups/TitlePlate") == null ? Theme.TitlePlate : Color.White;
            i.RaycastTarget = false;
        });
        var text = Label(plate.AddStretchedChild("Title", 70, 14, 70, 18), title, 50, Theme.Ink, TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = TextSizes.Minimum;
        text.MaxSize = 50;
        return text;
    }

    /// <summary>A rect along the top of <paramref name="parent"/>, <paramref name="top"/> units down from its upper edge.</summary>
    public static SceneObject Row(SceneObject parent, string name, float top, float height, float width = PanelWidth - 140f, float x = 0f) =>
        parent.AddPlacedChild(name, new Vector2(0.5f, 1f), new Vector2(width, height), new Vector2(x, -top), new Vector2(0.5f, 1f));

    /// <summary>The button at the bottom of a panel that closes it (the click comes from the popup's back step).</summary>
    public static Button CloseButton(SceneObject panel, Popup popup, string labelKey = "close", ButtonStyle style = ButtonStyle.Normal,
        float width = 420f) =>
        Button(panel, "CloseButton", labelKey, new Vector2(0.5f, 0f), new Vector2(width, ButtonHeight), new Vector2(0, CloseButtonBottom),
            popup.BackButtonClicked, style, clickSound: false);
}
