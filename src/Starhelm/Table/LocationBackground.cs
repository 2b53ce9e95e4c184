using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Ui;

namespace Starhelm.Table;

/// <summary>The picture of the current place behind the whole table.</summary>
public sealed class LocationBackground : Component, ILocationBackground
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>Shown when the place has no picture.</summary>
    public static readonly Color Plain = Theme.Night;

    /// <summary>The picture is dimmed so the card and the white texts over it stay the brightest things.</summary>
    public static readonly Color Dimmed = Color.FromHex("#6e767c");

    public Sprite? Sprite
    {
        get => image?.Sprite;
        set
        {
            if (image == null)
                return;
            image.Sprite = value;
            image.Color = value == null ? Plain : Dimmed;
        }
    }
}
