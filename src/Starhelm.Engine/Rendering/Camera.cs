using System.Numerics;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Rendering;

/// <summary>The scene's camera: its offset moves everything drawn (the camera shake uses it).</summary>
public sealed class Camera : Component, IDrawable
{
    public Vector3 Position
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public void Draw(DrawList list) => list.CameraOffset = new Vector2(Position.X, Position.Y);
}
