using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Ui;

/// <summary>Makes a layout rectangle larger on tall screens; an element without one is left alone.</summary>
public sealed class IPhoneXSizeSetter : IPhoneXUIAdaptor
{
    public Vector2 sizeIncrease;

    /// <summary>The size (beyond the anchors' span) the rectangle had when the correction came into force.</summary>
    public Vector2 originalSize;

    public override void Apply()
    {
        if (Transform is not RectTransform rect)
            return;
        originalSize = rect.SizeDelta;
        rect.SizeDelta += sizeIncrease;
    }

    public override void Revert()
    {
        if (Transform is RectTransform rect)
            rect.SizeDelta = originalSize;
    }
}
