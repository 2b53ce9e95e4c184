using System.Text.Json.Nodes;

namespace Starhelm.EndToEnd;

public sealed class RuntimeSettingsTests
{
    // The garbage collector reads these from the game's runtimeconfig.json; a name it does not know there is
    // dropped without a word, as GCgen0size was.
    [Fact]
    public void The_game_carries_its_collector_settings_under_the_names_the_runtime_reads()
    {
        var config = Path.ChangeExtension(DesktopApp.AppPath(), ".runtimeconfig.json");
        var properties = JsonNode.Parse(File.ReadAllText(config))!["runtimeOptions"]!["configProperties"]!.AsObject();

        Assert.Equal("6291456", properties["System.GC.Gen0MaxBudget"]?.ToString());
        Assert.Equal("524288", properties["System.GC.LOHThreshold"]?.ToString());
        Assert.False(properties.ContainsKey("GCgen0size"));
    }
}
