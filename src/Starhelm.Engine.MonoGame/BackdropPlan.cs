namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Decides how a frame gets its backdrop blur. The blur is a chain of halved copies of what is drawn under it,
/// the last of them softened; a stronger blur is the same chain one step longer. So while the scene under a
/// popup draws exactly what it drew when the chain was made (the same key), a fading popup only adds steps to
/// the chain it has, and a blur it already softened is drawn again as it is. A popup whose blur has settled
/// keeps it even when something moves behind it (blurring the whole frame again costs a software renderer
/// more than a frame).
/// </summary>
internal sealed class BackdropPlan
{
    /// <summary>The most halvings a blur uses.</summary>
    public const int MostLevels = 5;

    private long madeKey;
    private int rawLevels;
    private readonly bool[] softened = new bool[MostLevels + 1];
    private float lastRadius = -1f;
    private long lastFrame = -2;

    public enum Step
    {
        /// <summary>The scene under the blur is new: the chain is made again from it.</summary>
        Make,

        /// <summary>The chain is the scene's: it is made longer from its last level and that level softened.</summary>
        Extend,

        /// <summary>The softened level is there: drawn as it is.</summary>
        Reuse,
    }

    /// <summary>How many halvings a blur of <paramref name="radius"/> takes.</summary>
    public static int LevelsFor(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2f), 1, MostLevels - 1) + 1;

    /// <summary>How many levels of the chain are made (each halves the one before).</summary>
    public int RawLevels => rawLevels;

    /// <summary>
    /// What frame <paramref name="frame"/> must do for a blur of <paramref name="radius"/> over a scene whose
    /// drawing is summed up by <paramref name="key"/> (0: unknown, always made again).
    /// </summary>
    public Step Decide(long key, float radius, long frame)
    {
        var levels = LevelsFor(radius);
        var settled = radius == lastRadius && frame == lastFrame + 1 && softened[levels];
        lastRadius = radius;
        lastFrame = frame;
        if (settled)
            return Step.Reuse;
        if (key == 0 || key != madeKey || rawLevels == 0)
            return Step.Make;
        return softened[levels] ? Step.Reuse : Step.Extend;
    }

    /// <summary>The chain was made again, <paramref name="levels"/> long, from the scene of <paramref name="key"/>, and its last level softened.</summary>
    public void Made(long key, int levels)
    {
        madeKey = key;
        rawLevels = levels;
        Array.Clear(softened);
        softened[levels] = true;
    }

    /// <summary>The chain is now <paramref name="levels"/> long (or was already) and that level is softened.</summary>
    public void Extended(int levels)
    {
        rawLevels = Math.Max(rawLevels, levels);
        softened[levels] = true;
    }

    /// <summary>Nothing kept is valid any more (the window changed size).</summary>
    public void Forget()
    {
        madeKey = 0;
        rawLevels = 0;
        Array.Clear(softened);
        lastRadius = -1f;
    }
}
