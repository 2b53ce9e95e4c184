namespace Starhelm.Engine.Maths;

/// <summary>One key of a <see cref="ValueCurve"/>: a time, a value and the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
