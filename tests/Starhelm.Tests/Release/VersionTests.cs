/*
 * Checks that the version in Directory.Build.props reaches the game, the release tool, the archive
 * name and filled-in text unchanged.
 */
using System.Xml.Linq;
using Starhelm.Tools.Release;
using Starhelm.Util;

namespace Starhelm.Tests.Release;

public sealed class VersionTests
{
    private static readonly string RepoRoot = ReleaseBuilder.FindRepoRoot(AppContext.BaseDirectory)!;

    [Fact]
    public void TheVersionIsTheOneTheBuildPropsSet()
    {
        var props = XDocument.Load(Path.Combine(RepoRoot, "Directory.Build.props"));
        // Single() also fails the test when the props hold no Version element or more than one.
        var set = props.Descendants("Version").Single().Value;

        Assert.Equal(set, GameVersion.Current);
        Assert.Equal(set, ReleaseBuilder.Version);
        Assert.Equal($"Starhelm-{set}-linux-x64.tar.gz", ReleasePlatform.Find("linux-x64")!.ArchiveName(GameVersion.Current));
        Assert.Equal($"Starhelm {set} — about", GameVersion.Fill("Starhelm {version} — about"));
    }
}
