using Starhelm.Engine.Maths;

namespace Starhelm.Engine.Animation;

/// <summary>One property of one object (a slash path below the animator's object; "" for itself) over the clip's time.</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, ValueCurve Curve);
