using System.Numerics;

namespace Starhelm.Ui;

/// <summary>Gives an element another scale on tall screens, and its own scale back otherwise.</summary>
public sealed class IPhoneXScaler : IPhoneXUIAdaptor
{
    public Vector3 targetScale = Vector3.One;

    /// <summary>The scale the element had when the correction came into force.</summary>
    public Vector3 originalScale = Vector3.One;

    public override void Apply()
    {
        originalScale = Transform.LocalScale;
        Transform.LocalScale = targetScale;
    }

    public override void Revert() => Transform.LocalScale = originalScale;
}
