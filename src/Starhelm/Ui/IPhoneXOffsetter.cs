using System.Numerics;
using Starhelm.Engine.Ui;

namespace Starhelm.Ui;

/// <summary>Moves an element on tall screens: a layout rectangle by its anchored position, anything else by its local position.</summary>
public sealed class IPhoneXOffsetter : IPhoneXUIAdaptor
{
    public Vector3 offset;

    public override void Apply() => Move(offset);

    public override void Revert() => Move(-offset);

    private void Move(Vector3 by)
    {
        // A layout rectangle keeps its depth: only the anchored position moves.
        if (Transform is RectTransform rect)
            rect.AnchoredPosition += new Vector2(by.X, by.Y);
        else
            Transform.LocalPosition += by;
    }
}
