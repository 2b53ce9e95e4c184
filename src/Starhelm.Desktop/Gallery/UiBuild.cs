/*
 * Makes scene objects under a parent with their rectangle already placed or stretched; Rect and
 * Stretch return the object, which Image and Text then take to add a component and fill in its
 * values.
 */
using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Desktop.Gallery;

/// <summary>Short hands for building interface objects in code.</summary>
internal static class UiBuild
{
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // Asking for a rectTransform here is what lets the cast below succeed.
        var o = new SceneObject(name, parent, rectTransform: true);
        ((RectTransform)o.Transform).Place(anchor, size, position, pivot);
        return o;
    }

    public static SceneObject Stretch(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(name, parent, rectTransform: true);
        ((RectTransform)o.Transform).Stretch(left, bottom, right, top);
        return o;
    }

    public static Image Image(SceneObject o, Color color, Sprite? sprite = null, bool raycast = false) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            // False unless the caller asks, so an image becomes a raycast target only by choice.
            i.RaycastTarget = raycast;
        });

    public static Text Text(SceneObject o, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        o.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
        });

    /// <summary>
    /// Works on objects built as Rect and Stretch build them; a Transform of another type throws
    /// InvalidCastException.
    /// </summary>
    public static RectTransform R(SceneObject o) => (RectTransform)o.Transform;
}
