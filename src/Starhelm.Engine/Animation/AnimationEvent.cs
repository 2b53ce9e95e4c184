namespace Starhelm.Engine.Animation;

/// <summary>
/// A call at a moment of a clip: <see cref="Function"/> with <see cref="Parameter"/> goes to every component of
/// the animator's object that receives animation events ("PlaySound" with "steamDoor", "OnAnimationFinished").
/// </summary>
public sealed record AnimationEvent(float Time, string Function, string Parameter = "");
