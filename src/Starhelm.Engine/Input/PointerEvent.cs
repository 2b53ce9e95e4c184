using System.Numerics;

namespace Starhelm.Engine.Input;

/// <summary>One mouse event, in the order it happened. Position is in viewport units, like a touch's.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
