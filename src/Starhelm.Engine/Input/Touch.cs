using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>One finger in one frame. Position is in viewport units: x 0 at the left to 1 at the right, y 0 at the bottom to 1 at the top.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
