using Starhelm.Tests.Content;
using Starhelm.Tools.Lint;

namespace Starhelm.Tests.Tools;

/// <summary>The content the game ships passes every content check, so a broken card or a missing text fails the build.</summary>
[Collection("GlobalState")]
public sealed class ShippedContentTests
{
    [Fact]
    public void The_shipped_assets_pass_lint()
    {
        using var world = new GameWorld();
        var output = new StringWriter();
        var code = LintCommand.Run(RepositoryAssets(), output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains("languages complete 8/8", output.ToString());
    }

    public static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Starhelm.sln")))
                return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("The repository's assets folder was not found above " + AppContext.BaseDirectory);
    }
}
