using Starhelm.Tests.Content;
using Starhelm.Tools.Simulate;

namespace Starhelm.Tests.Tools;

/// <summary>
/// The shipped content keeps its balance, on a reduced run (200 captains in missions of 25, one seed) of the check
/// `simulate --captains 500 --seed S --json` makes: random play gives short lives, careful play longer ones that still
/// end mostly at the gauges, and every gauge end kills somebody.
/// </summary>
[Collection("GlobalState")]
public sealed class ShippedBalanceTests
{
    private static SimulationReport Play(bool careful)
    {
        using var world = new GameWorld();
        return new Simulation(new SimulationOptions
        {
            Captains = 200,
            Seed = 1,
            Careful = careful,
            MissionCaptains = SimulateCommand.DefaultMissionCaptains,
            AssetsDir = ShippedContentTests.RepositoryAssets(),
        }).Run();
    }

    [Fact]
    public void Random_answers_give_a_median_command_of_ten_to_thirty_years()
    {
        var report = Play(careful: false);
        Assert.Equal(200, report.Captains);
        Assert.InRange(report.LifespanMedian, 10, 30);
        AssertSharedFigures(report);
    }

    [Fact]
    public void Careful_answers_live_longer_and_still_die_mostly_at_the_gauges()
    {
        var report = Play(careful: true);
        Assert.InRange(report.LifespanMedian, 25, 45);
        Assert.InRange(report.OldAgeShare, 0.02, 0.14);
        Assert.True(report.GaugeShare >= 0.55, $"gauge deaths {report.GaugeShare:P1}");
        Assert.True(report.FatalShare <= 0.25, $"fatal answers {report.FatalShare:P1}");
        AssertSharedFigures(report);
    }

    private static void AssertSharedFigures(SimulationReport report)
    {
        // The reduced run is noisier than the full check: each end must show, and no death may dominate.
        Assert.All(report.GaugeEnds, end => Assert.True(end.Value >= 0.01, $"{end.Key} {end.Value:P1}"));
        Assert.True(report.MaxDeathShare <= 0.15, $"{report.MaxDeath} {report.MaxDeathShare:P1}");
        Assert.All(report.Drift, drift => Assert.InRange(drift.Value, -0.15, 0.15));
        Assert.True(report.DelayedShare >= 0.15, $"delayed {report.DelayedShare:P1}");
        // Later years of command swing harder than the first.
        Assert.True(report.SwingByDecade[2] > report.SwingByDecade[0] * 1.3, string.Join(", ", report.SwingByDecade));
        Assert.All(report.Moments, moment => Assert.True(moment.Value.Figures.NeverShare < 0.5, $"{moment.Key} never in {moment.Value.Figures.NeverShare:P0}"));
    }
}
