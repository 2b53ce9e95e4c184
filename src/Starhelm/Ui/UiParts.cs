using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Ui;

/// <summary>The pieces the game's screens are built from: pictures, texts, translated labels, buttons and lists.</summary>
public static class UiParts
{
    public const float ButtonBorder = 32f;

    public enum ButtonStyle
    {
        Normal = 0,
        Primary = 1,
        Danger = 2,
    }

    /// <summary>The text of a translation key in the current language.</summary>
    public static string Translated(string key) => L10n.Current.Get(key);

    /// <summary>
    /// Keeps a fixed label on <paramref name="key"/>'s text in capitals through language changes, shrinking down to
    /// <paramref name="minSize"/> where a language runs long.
    /// </summary>
    public static Text LocalizeInCapitals(Text label, string key, float? minSize = null)
    {
        label.LocalizeDecorated(key, s => s.capitalize = true);
        if (minSize is { } min)
            label.FitFonts(f => f.Standard(min));
        return label;
    }

    /// <summary>The same for a label shown as the translation writes it.</summary>
    public static Text LocalizeAsWritten(Text label, string key, float? minSize = null)
    {
        label.Localize(key);
        if (minSize is { } min)
            label.FitFonts(f => f.Standard(min));
        return label;
    }

    public static Sprite? Sprite(string path) => Platform.Assets.LoadSprite(path);

    /// <summary>A plain picture or colour that lets the pointer through unless <paramref name="raycastTarget"/>.</summary>
    public static Image AddImage(this SceneObject o, Color color, Sprite? sprite = null, bool raycastTarget = false) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.RaycastTarget = raycastTarget;
        });

    /// <summary>A plain text at its size, with no fitting of its own.</summary>
    public static Text AddText(this SceneObject o, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        o.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
        });

    /// <summary>A nine-sliced picture that catches the pointer, or <paramref name="fallback"/> where the picture is missing.</summary>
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

    /// <summary>A picture kept in its proportions and hidden while it has none.</summary>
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

    /// <summary>A text that may shrink to 24 (or its own size, if smaller) where its box asks for it.</summary>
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

    /// <summary>A button with the game's button body, the text of a key in capitals and optionally an icon at its left.</summary>
    public static Button Button(SceneObject parent, string name, string labelKey, Vector2 anchor, Vector2 size, Vector2 position,
        Action onClick, ButtonStyle style = ButtonStyle.Normal, string? iconPath = null, bool clickSound = true)
    {
        var o = parent.AddPlacedChild(name, anchor, size, position, anchor);
        var body = style switch
        {
            ButtonStyle.Primary => "UI/Buttons/ButtonBodyPrimary",
            ButtonStyle.Danger => "UI/Buttons/ButtonBodyDanger",
            _ => "UI/Buttons/ButtonBody",
        };
        var fallback = style switch
        {
            ButtonStyle.Primary => Theme.ButtonPrimary,
            ButtonStyle.Danger => Theme.ButtonDanger,
            _ => Theme.ButtonNormal,
        };
        var image = Sliced(o, body, ButtonBorder, fallback);
        var button = o.AddComponent<Button>(b => b.TargetGraphic = image);
        button.OnClick.AddListener(onClick);
        if (clickSound)
            o.AddComponent<UIButtonSound>();
        var textLeft = 24f;
        if (iconPath != null)
        {
            var icon = o.AddPlacedChild("Icon", new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(30, 0), new Vector2(0f, 0.5f));
            Picture(icon, Sprite(iconPath));
            textLeft = 104f;
        }
        var text = Label(o.AddStretchedChild("Label", textLeft, 8, 24, 8), "", 38, Theme.Ink, TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = TextSizes.Minimum;
        LocalizeInCapitals(text, labelKey, TextSizes.Minimum);
        return button;
    }

    /// <summary>
    /// A dark list area inside a panel that scrolls vertically: the returned content hangs from the top and grows
    /// downwards; the caller lays it out (a grid or rows).
    /// </summary>
    public static (SceneObject Frame, ScrollView Scroll, SceneObject Content) VerticalList(SceneObject panel, string name, float left, float top,
        float right, float bottom, float viewportInset)
    {
        var frame = panel.AddStretchedChild(name, left, top, right, bottom);
        frame.AddImage(Theme.Well, raycastTarget: true);
        var scroll = frame.AddComponent<ScrollView>(s =>
        {
            s.Horizontal = false;
            s.MovementType = MovementType.Elastic;
        });
        var viewport = frame.AddStretchedChild("Viewport", viewportInset, viewportInset, viewportInset, viewportInset);
        viewport.AddComponent<RectMask>();
        viewport.AddImage(Color.Clear, raycastTarget: true);
        var content = new SceneObject("Content", viewport, rectTransform: true);
        var contentRect = content.RectTransform();
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        scroll.Content = contentRect;
        scroll.Viewport = viewport.RectTransform();
        return (frame, scroll, content);
    }
}
