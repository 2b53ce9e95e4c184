namespace Starhelm.Rules.Screen;

/// <summary>
/// How many gauges are running their fill animation. Each gauge raises it when a fill starts and lowers it when
/// the fill ends; the death popup waits for it to reach 0. The count belongs to the mission state.
/// </summary>
public static class GaugeAnimations
{
    public static int AnimatingCount
    {
        get => MissionState.Current.GaugesAnimating;
        set => MissionState.Current.GaugesAnimating = Math.Max(0, value);
    }

    public static bool IsAnimating => AnimatingCount > 0;
}
