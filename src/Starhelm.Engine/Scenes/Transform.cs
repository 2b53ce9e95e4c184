using System.Numerics;

namespace Starhelm.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Rotation is about Z (degrees,
/// counter-clockwise) plus a turn about the vertical axis (degrees; at 90 the object is seen edge-on, past
/// 90 its back shows). Layout subclasses (<c>RectTransform</c>) override <see cref="Layout"/>.
/// </summary>
public class Transform
{
    public Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the Z axis, degrees.</summary>
    public float RotationZ { get; set; }

    /// <summary>Rotation about the vertical (Y) axis, degrees; used for card flips.</summary>
    public float RotationY { get; set; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>The 2D world matrix (scale, rotation about Z, the Y-turn as a horizontal squash, translation).</summary>
    public Matrix3x2 WorldMatrix { get; protected set; } = Matrix3x2.Identity;

    /// <summary>
    /// False from creation, and again after a move to another parent, until a layout pass places it: what is
    /// drawn at an unplaced transform lands at the origin.
    /// </summary>
    public bool IsLaidOut { get; internal set; }

    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            return new Vector3(p, LocalPosition.Z);
        }
    }

    /// <summary>
    /// The layout pass: computes this transform's world matrix from its parent's, then its children's.
    /// Runs once per frame before hit testing and drawing.
    /// </summary>
    public virtual void Layout(in Matrix3x2 parentMatrix)
    {
        WorldMatrix = LocalMatrix() * parentMatrix;
        IsLaidOut = true;
        LayoutChildren();
    }

    protected void LayoutChildren()
    {
        var children = SceneObject.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
                child.Transform.Layout(WorldMatrix);
        }
    }

    /// <summary>Scale, the Y-turn, rotation about Z, then translation by <paramref name="translation"/>.</summary>
    protected Matrix3x2 LocalMatrix(Vector2? translation = null)
    {
        var turn = MathF.Cos(RotationY * MathF.PI / 180f);
        var t = translation ?? new Vector2(LocalPosition.X, LocalPosition.Y);
        return Matrix3x2.CreateScale(LocalScale.X * turn, LocalScale.Y)
            * Matrix3x2.CreateRotation(RotationZ * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(t);
    }

    /// <summary>True when the object is turned so that its back faces the viewer.</summary>
    public bool ShowsBack
    {
        get
        {
            var turn = 0f;
            for (var t = this; t != null; t = t.Parent)
                turn += t.RotationY;
            return MathF.Cos(turn * MathF.PI / 180f) < 0f;
        }
    }
}
