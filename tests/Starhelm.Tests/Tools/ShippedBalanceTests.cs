using Starhelm.Tests.Content;
using Starhelm.Tools.Simulate;

namespace Starhelm.Tests.Tools;

/// <summary>The shipped content keeps its balance: random play gives captains a fair life, careful play a long one.</summary>
[Collection("GlobalState")]
public sealed class ShippedBalanceTests
{
    [Fact]
    public void Random_answers_give_a_median_command_of_ten_to_thirty_five_years()
    {
        using var world = new GameWorld();
        var report = new Simulation(new SimulationOptions { Captains = 200, Seed = 1, AssetsDir = ShippedContentTests.RepositoryAssets() }).Run();
        Assert.Equal(200, report.Captains);
        Assert.InRange(report.LifespanMedian, 10, 35);
    }

    [Fact]
    public void Balanced_answers_give_a_median_above_forty_years_and_some_old_age()
    {
        using var world = new GameWorld();
        var report = new Simulation(new SimulationOptions { Captains = 150, Seed = 3, Balance = true, AssetsDir = ShippedContentTests.RepositoryAssets() }).Run();
        Assert.True(report.LifespanMedian > 40, $"median {report.LifespanMedian}");
        Assert.True(report.OldAgeShare >= 0.03, $"old age {report.OldAgeShare:P1}");
    }
}
