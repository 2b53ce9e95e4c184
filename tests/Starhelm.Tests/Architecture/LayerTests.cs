using System.Reflection;
using NetArchTest.Rules;
using Starhelm.Rules;

namespace Starhelm.Tests.Architecture;

/// <summary>
/// The arrows between the projects and between the game's folders. The README's Layout section draws the same
/// picture; a change to one is a change to both.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// The game's folders from the bottom up. A folder may use its own layer and the layers below it, never one
    /// above. The model layer is one on purpose: records read the mission state, the mission state owns the
    /// decks, and records write the history.
    /// </summary>
    public static readonly string[][] GameLayers =
    [
        ["Starhelm.Util"],
        ["Starhelm.Localization"],
        ["Starhelm.Services"],
        ["Starhelm.Content", "Starhelm.Rules", "Starhelm.Rules.Screen", "Starhelm.Timeline.History"],
        ["Starhelm.Audio"],
        ["Starhelm.Ui"],
        ["Starhelm.Popups"],
        ["Starhelm.Table", "Starhelm.Menu"],
        ["Starhelm.Timeline"],
        ["Starhelm.App"],
    ];

    private static readonly Assembly Game = typeof(MissionState).Assembly;

    public static TheoryData<string> GameNamespaces() => [.. GameLayers.SelectMany(layer => layer)];

    [Theory]
    [MemberData(nameof(GameNamespaces))]
    public void A_folder_uses_only_its_own_layer_and_the_layers_below(string folder)
    {
        var layer = Array.FindIndex(GameLayers, l => l.Contains(folder));
        var above = GameLayers.Skip(layer + 1).SelectMany(l => l).ToArray();
        AssertNoDependency(folder, above);
    }

    [Fact]
    public void The_card_table_and_the_menu_know_nothing_of_each_other()
    {
        AssertNoDependency("Starhelm.Table", ["Starhelm.Menu"]);
        AssertNoDependency("Starhelm.Menu", ["Starhelm.Table"]);
    }

    [Fact]
    public void Every_namespace_of_the_game_has_its_place_in_a_layer()
    {
        var placed = GameLayers.SelectMany(l => l).ToHashSet();
        var namespaces = Game.GetTypes().Select(t => t.Namespace).Where(n => n != null && n.StartsWith("Starhelm", StringComparison.Ordinal)).Distinct();
        Assert.All(namespaces, n => Assert.Contains(n!, placed));
    }

    [Theory]
    [InlineData("Starhelm.Engine", new[] { "Starhelm", "Starhelm.Engine.MonoGame", "MonoGame.Framework", "Starhelm.Tools", "Starhelm.Desktop" })]
    [InlineData("Starhelm", new[] { "Starhelm.Engine.MonoGame", "MonoGame.Framework", "Starhelm.Tools", "Starhelm.Desktop" })]
    [InlineData("starhelm-tools", new[] { "Starhelm.Engine.MonoGame", "MonoGame.Framework", "Starhelm.Desktop" })]
    public void The_projects_point_one_way(string project, string[] forbidden)
    {
        var references = Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Empty(references.Intersect(forbidden));
    }

    private static void AssertNoDependency(string folder, string[] forbiddenNamespaces)
    {
        // Named type by type: a namespace given as a dependency also stands for every namespace under it.
        var forbidden = Game.GetTypes().Where(t => forbiddenNamespaces.Contains(t.Namespace)).Select(t => t.FullName!).ToArray();
        if (forbidden.Length == 0)
            return;
        var result = Types.InAssembly(Game).That().ResideInNamespaceMatching("^" + folder.Replace(".", "\\.", StringComparison.Ordinal) + "$")
            .Should().NotHaveDependencyOnAny(forbidden).GetResult();
        Assert.True(result.IsSuccessful,
            $"{folder} must not use {string.Join(", ", forbiddenNamespaces)}: " + string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []));
    }
}
