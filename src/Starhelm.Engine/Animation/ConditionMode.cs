namespace Starhelm.Engine.Animation;

public enum ConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If = 0,

    /// <summary>The bool is false.</summary>
    IfNot = 1,
}
