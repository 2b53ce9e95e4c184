using System.Numerics;
using Starhelm.Ui;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Popups;

/// <summary>The pieces every popup template is built from, on the 1080×1920 canvas: backdrop, panel, plate, texts, buttons.</summary>
public static class PopupLayout
{
    public const float PanelWidth = 900f;
    public const float PanelBorder = 96f;
    public const float ButtonBorder = 32f;
    public const float ButtonHeight = 112f;

    public static readonly Color Ink = Color.FromHex("#eef3f5");
    public static readonly Color Teal = Color.FromHex("#5fd9cc");
    public static readonly Color Gold = Color.FromHex("#e6c15a");
    public static readonly Color Steel = Color.FromHex("#9fb3c2");
    public static readonly Color Danger = Color.FromHex("#ff8a7a");
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.07f, 0.62f);

    /// <summary>The backdrop's material; each popup blurs with its own copy of it.</summary>
    public static Material BlurMaterial { get; } = NewBlurMaterial();

    private static Material NewBlurMaterial()
    {
        var m = new Material("PopupBackdropBlur");
        m.SetFloat(Material.BlurRadius, 0f);
        return m;
    }

    public enum ButtonStyle
    {
        Normal = 0,
        Primary = 1,
        Danger = 2,
    }

    /// <summary>The text of a translation key.</summary>
    public static string L(string key) => L10n.Current.Get(key);

    /// <summary>
    /// Keeps a fixed label on <paramref name="key"/>'s text in upper case through language changes, shrinking down to
    /// <paramref name="minSize"/> where a language runs long.
    /// </summary>
    public static Text Upper(Text label, string key, float? minSize = null)
    {
        label.LocalizeDecorated(key, s => s.capitalize = true);
        if (minSize is { } min)
            label.FitFonts(f => f.Standard(min));
        return label;
    }

    /// <summary>The same for a label shown as the table writes it.</summary>
    public static Text Plain(Text label, string key, float? minSize = null)
    {
        label.Localize(key);
        if (minSize is { } min)
            label.FitFonts(f => f.Standard(min));
        return label;
    }

    public static Sprite? Sprite(string path) => Platform.Assets.LoadSprite(path);

    public static RectTransform R(SceneObject o) => (RectTransform)o.Transform;

    /// <summary>
    /// A popup's root, hidden until shown: a full-canvas object with a canvas and a content group, the popup
    /// component, a dimmed and blurred backdrop that catches every click, and the centred panel.
    /// </summary>
    public static T Frame<T>(SceneObject parent, float panelHeight, out SceneObject panel, string? titleKey = null,
        float panelY = 0f) where T : Popup, new()
    {
        var root = new SceneObject(typeof(T).Name, parent, rectTransform: true);
        root.SetActive(false);
        R(root).Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<ContentGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
        });
        var popup = root.AddComponent<T>();
        var backdrop = Stretch(root, "Backdrop");
        popup.blurImage = backdrop.AddComponent<Image>(i =>
        {
            i.Color = Backdrop;
            i.RaycastTarget = true;
            i.Material = BlurMaterial;
        });
        panel = Rect(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, panelHeight), new Vector2(0, panelY));
        Sliced(panel, "UI/Popups/PopupPanel", PanelBorder, Color.FromHex("#1c2a35"));
        // On a tall window the dimmed backdrop covers the bands above and below the canvas too.
        backdrop.BleedOnTall();
        if (titleKey != null)
            Upper(TitlePlate(panel, ""), titleKey, 26);
        return popup;
    }

    /// <summary>The plate across the panel's upper edge, with its text.</summary>
    public static Text TitlePlate(SceneObject panel, string title)
    {
        var plate = Rect(panel, "TitlePlate", new Vector2(0.5f, 1f), new Vector2(640, 128), new Vector2(0, 18), new Vector2(0.5f, 0.5f));
        plate.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite("UI/Popups/TitlePlate");
            i.Color = Sprite("UI/Popups/TitlePlate") == null ? Color.FromHex("#0e5f63") : Color.White;
            i.RaycastTarget = false;
        });
        var text = Label(Stretch(plate, "Title", 70, 14, 70, 18), title, 50, Ink, TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = TextSizes.Minimum;
        text.MaxSize = 50;
        return text;
    }

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent, rectTransform: true);
        R(o).Place(anchor, size, position, pivot);
        return o;
    }

    /// <summary>A rect along the top of <paramref name="parent"/>, <paramref name="top"/> units down from its upper edge.</summary>
    public static SceneObject Row(SceneObject parent, string name, float top, float height, float width = PanelWidth - 140f, float x = 0f) =>
        Rect(parent, name, new Vector2(0.5f, 1f), new Vector2(width, height), new Vector2(x, -top), new Vector2(0.5f, 1f));

    public static SceneObject Stretch(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(name, parent, rectTransform: true);
        R(o).Stretch(left, bottom, right, top);
        return o;
    }

    public static Image Sliced(SceneObject o, string spritePath, float border, Color fallback)
    {
        var sprite = Sprite(spritePath);
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = sprite == null ? fallback : Color.White;
            i.Type = ImageType.Sliced;
            i.Border = new Vector4(border);
            i.RaycastTarget = true;
        });
    }

    public static Image Picture(SceneObject o, Sprite? sprite, Color? color = null)
    {
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.PreserveAspect = true;
            i.HideWithoutSprite = true;
            i.RaycastTarget = false;
        });
    }

    public static Text Label(SceneObject o, string value, float size, Color color, TextAnchor alignment = TextAnchor.UpperCenter)
    {
        return o.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = TextSizes.AtLeastMinimum(size);
            t.MaxSize = t.FontSize;
            t.MinSize = TextSizes.Minimum;
            t.Color = color;
            t.Alignment = alignment;
            t.LineSpacing = 1.15f;
        });
    }

    /// <summary>A body text that shrinks to fit its box.</summary>
    public static Text Body(SceneObject o, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Label(o, value, size, color, alignment);
        t.BestFit = true;
        t.MinSize = TextSizes.Minimum;
        return t;
    }

    /// <summary>A button with the game's button body, the upper-cased text of a key and optionally an icon at its left.</summary>
    public static Button Button(SceneObject parent, string name, string labelKey, Vector2 anchor, Vector2 size, Vector2 position,
        Action onClick, ButtonStyle style = ButtonStyle.Normal, string? iconPath = null, bool clickSound = true)
    {
        var o = Rect(parent, name, anchor, size, position, anchor);
        var body = style switch
        {
            ButtonStyle.Primary => "UI/Buttons/ButtonBodyPrimary",
            ButtonStyle.Danger => "UI/Buttons/ButtonBodyDanger",
            _ => "UI/Buttons/ButtonBody",
        };
        var fallback = style switch
        {
            ButtonStyle.Primary => Color.FromHex("#14857f"),
            ButtonStyle.Danger => Color.FromHex("#9b3b33"),
            _ => Color.FromHex("#2b3d4b"),
        };
        var image = Sliced(o, body, ButtonBorder, fallback);
        var button = o.AddComponent<Button>(b => b.TargetGraphic = image);
        button.OnClick.AddListener(onClick);
        if (clickSound)
            o.AddComponent<UIButtonSound>();
        var textLeft = 24f;
        if (iconPath != null)
        {
            var icon = Rect(o, "Icon", new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(30, 0), new Vector2(0f, 0.5f));
            Picture(icon, Sprite(iconPath));
            textLeft = 104f;
        }
        var text = Label(Stretch(o, "Label", textLeft, 8, 24, 8), "", 38, Ink, TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = TextSizes.Minimum;
        Upper(text, labelKey, TextSizes.Minimum);
        return button;
    }

    /// <summary>
    /// A dark list area inside a panel that scrolls vertically: the returned content hangs from the top and grows
    /// downwards; the caller lays it out (a grid or rows).
    /// </summary>
    public static (SceneObject Frame, ScrollView Scroll, SceneObject Content) VerticalList(SceneObject panel, string name, float left, float top,
        float right, float bottom, float viewportInset)
    {
        var frame = Stretch(panel, name, left, top, right, bottom);
        frame.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#0d151c");
            i.RaycastTarget = true;
        });
        var scroll = frame.AddComponent<ScrollView>(s =>
        {
            s.Horizontal = false;
            s.MovementType = MovementType.Elastic;
        });
        var viewport = Stretch(frame, "Viewport", viewportInset, viewportInset, viewportInset, viewportInset);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        var content = new SceneObject("Content", viewport, rectTransform: true);
        var rc = R(content);
        rc.AnchorMin = new Vector2(0, 1);
        rc.AnchorMax = new Vector2(1, 1);
        rc.Pivot = new Vector2(0.5f, 1);
        rc.SizeDelta = Vector2.Zero;
        scroll.Content = rc;
        scroll.Viewport = R(viewport);
        return (frame, scroll, content);
    }

    /// <summary>The button at the bottom of a panel that closes it (the click comes from the popup's back step).</summary>
    public static Button CloseButton(SceneObject panel, Popup popup, string labelKey = "close", ButtonStyle style = ButtonStyle.Normal,
        float width = 420f) =>
        Button(panel, "CloseButton", labelKey, new Vector2(0.5f, 0f), new Vector2(width, ButtonHeight), new Vector2(0, 56),
            popup.BackButtonClicked, style, clickSound: false);
}
