namespace Starhelm.Tools.Simulate;

/// <summary>When something first happened over the missions of a run: median and 90th percentile year, and how often never.</summary>
public sealed record MomentFigures(double Median, double P90, double NeverShare, int[] Years)
{
    public static MomentFigures Of(IReadOnlyList<int?> perMission)
    {
        var years = perMission.Where(y => y != null).Select(y => y!.Value).Order().ToArray();
        var never = perMission.Count == 0 ? 1 : perMission.Count(y => y == null) / (double)perMission.Count;
        return new MomentFigures(SimulationReport.Percentile(years, 0.5), SimulationReport.Percentile(years, 0.9), never, years);
    }

    public OrderedDictionary<string, object?> ToJson() => new()
    {
        ["median"] = Math.Round(Median, 1),
        ["p90"] = Math.Round(P90, 1),
        ["never"] = Math.Round(NeverShare, 4),
    };
}
