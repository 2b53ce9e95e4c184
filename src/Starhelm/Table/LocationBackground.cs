using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;

namespace Starhelm.Table;

/// <summary>The picture of the current place behind the whole table.</summary>
public sealed class LocationBackground : Component, ILocationBackground
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public Sprite? Sprite
    {
        get => image?.Sprite;
        set
        {
            if (image != null)
                image.Sprite = value;
        }
    }
}
