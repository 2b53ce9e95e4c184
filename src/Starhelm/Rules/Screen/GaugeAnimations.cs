namespace Starhelm.Rules.Screen;

/// <summary>
/// How many gauges are running their fill animation. Each gauge raises it when a fill starts and lowers it when
/// the fill ends; the death popup waits for it to reach 0.
/// </summary>
public static class GaugeAnimations
{
    private static int animatingCount;

    public static int AnimatingCount
    {
        get => animatingCount;
        set => animatingCount = Math.Max(0, value);
    }

    public static bool IsAnimating => animatingCount > 0;

    internal static void ResetForTests() => animatingCount = 0;
}
