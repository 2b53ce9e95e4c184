/*
 * Pairs a parameter name with the test applied to it, If unless given.
 */
namespace Starhelm.Engine.Animation;

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode = ConditionMode.If);
