/*
 * Builds the release subcommand, whose action settles the platforms, then the repository root, and
 * only then hands each platform in turn to one ReleaseBuilder. An unknown platform or a missing
 * root returns 2 before anything is built, a build that throws InvalidOperationException returns
 * 1, and success returns 0.
 */
using System.CommandLine;

namespace Starhelm.Tools.Release;

/// <summary>starhelm-tools release: the archives a player downloads, one per platform.</summary>
public static class ReleaseCommand
{
    public static Command Create()
    {
        var rids = new Option<string[]>("--rid")
        {
            Description = "a platform to release for (linux-x64, win-x64, osx-x64, osx-arm64); all when none is given",
            AllowMultipleArgumentsPerToken = false,
        };
        var output = new Option<string>("--out")
        {
            Description = "the folder the archives go in",
            DefaultValueFactory = _ => Path.Combine("artifacts", "release"),
        };
        var command = new Command("release", "Publish the game self-contained and pack one archive per platform") { rids, output };
        command.SetAction(result =>
        {
            // A null or empty list falls back to the Rid of each entry in ReleasePlatform.All.
            var asked = result.GetValue(rids) is { Length: > 0 } given ? given : ReleasePlatform.All.Select(platform => platform.Rid).ToArray();
            var platforms = new List<ReleasePlatform>();
            // All names are checked before the first build, so a typo in the last one costs no
            // publishing time. A name given twice is built twice.
            foreach (var rid in asked)
            {
                if (ReleasePlatform.Find(rid) is not { } platform)
                {
                    Console.Error.WriteLine($"There is no release for \"{rid}\"; choose from {string.Join(", ", ReleasePlatform.All.Select(known => known.Rid))}.");
                    return 2;
                }
                platforms.Add(platform);
            }
            var root = ReleaseBuilder.FindRepoRoot(Directory.GetCurrentDirectory());
            if (root == null)
            {
                Console.Error.WriteLine("Run the release from inside the source tree (no Starhelm.sln above this folder).");
                return 2;
            }
            var builder = new ReleaseBuilder(root, Path.GetFullPath(result.GetValue(output)!), Console.Out);
            try
            {
                // The first failure ends the loop: archives already finished stay on disk, and
                // later platforms are not tried.
                foreach (var platform in platforms)
                    builder.Build(platform);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            return 0;
        });
        return command;
    }
}
