using System.Text.Json.Nodes;

namespace Starhelm.EndToEnd;

public sealed class RuntimeSettingsTests
{
    // The runtime reads these from the game's runtimeconfig.json; a name it does not know there is dropped
    // without a word, as GCgen0size was.
    [Fact]
    public void The_game_carries_its_memory_settings_under_the_names_the_runtime_reads()
    {
        var config = Path.ChangeExtension(DesktopApp.AppPath(), ".runtimeconfig.json");
        var properties = JsonNode.Parse(File.ReadAllText(config))!["runtimeOptions"]!["configProperties"]!.AsObject();

        Assert.Equal("6291456", properties["System.GC.Gen0MaxBudget"]?.ToString());
        Assert.Equal("524288", properties["System.GC.LOHThreshold"]?.ToString());
        Assert.Equal("1048576", properties["System.GC.RegionSize"]?.ToString());
        Assert.Equal("1000", properties["System.Runtime.TieredCompilation.CallCountThreshold"]?.ToString());
        Assert.False(properties.ContainsKey("GCgen0size"));
    }
}
