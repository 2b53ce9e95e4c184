using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine.Animation;

/// <summary>A named property a clip can animate: the name keys blending, the setter writes the value.</summary>
public sealed record AnimatedProperty(string Name, PropertySetter Set)
{
    public static readonly AnimatedProperty PositionX = new("PositionX", (o, v) => o.Transform.LocalPosition = o.Transform.LocalPosition with { X = v });
    public static readonly AnimatedProperty PositionY = new("PositionY", (o, v) => o.Transform.LocalPosition = o.Transform.LocalPosition with { Y = v });
    public static readonly AnimatedProperty AnchoredX = new("AnchoredX", (o, v) => { if (o.Transform is RectTransform r) r.AnchoredPosition = r.AnchoredPosition with { X = v }; });
    public static readonly AnimatedProperty AnchoredY = new("AnchoredY", (o, v) => { if (o.Transform is RectTransform r) r.AnchoredPosition = r.AnchoredPosition with { Y = v }; });
    public static readonly AnimatedProperty ScaleX = new("ScaleX", (o, v) => o.Transform.LocalScale = o.Transform.LocalScale with { X = v });
    public static readonly AnimatedProperty ScaleY = new("ScaleY", (o, v) => o.Transform.LocalScale = o.Transform.LocalScale with { Y = v });
    public static readonly AnimatedProperty Scale = new("Scale", (o, v) => o.Transform.LocalScale = new Vector3(v, v, o.Transform.LocalScale.Z));
    public static readonly AnimatedProperty RotationZ = new("RotationZ", (o, v) => o.Transform.RotationZ = v);
    public static readonly AnimatedProperty RotationY = new("RotationY", (o, v) => o.Transform.RotationY = v);

    /// <summary>The opacity of the object's content group.</summary>
    public static readonly AnimatedProperty GroupAlpha = new("GroupAlpha", (o, v) => { if (o.GetComponent<ContentGroup>() is { } g) g.Alpha = v; });

    /// <summary>The alpha of the object's graphic colour.</summary>
    public static readonly AnimatedProperty ColorAlpha = new("ColorAlpha", (o, v) => { if (o.GetComponent<Graphic>() is { } g) g.Color = g.Color with { A = v }; });

    /// <summary>The fill amount of the object's image.</summary>
    public static readonly AnimatedProperty FillAmount = new("FillAmount", (o, v) => { if (o.GetComponent<Image>() is { } i) i.FillAmount = v; });

    /// <summary>Active when the value is above one half.</summary>
    public static readonly AnimatedProperty Active = new("Active", (o, v) => o.SetActive(v > 0.5f));
}
