using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;

namespace Starhelm.Table;

/// <summary>A HUD text the rules write and pulse (year, captain, years in command).</summary>
public sealed class HudLabel : Component, IHudLabel
{
    public Text? label;

    protected override void Awake() => label ??= GetComponent<Text>();

    public string Text
    {
        get => label?.Value ?? "";
        set
        {
            if (label != null)
                label.Value = value ?? "";
        }
    }

    public float Scale
    {
        get => Transform.LocalScale.X;
        set => Transform.LocalScale = new Vector3(value, value, 1f);
    }
}
