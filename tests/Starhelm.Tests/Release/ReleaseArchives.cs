/*
 * Prepares one archive per platform in its constructor and hands out the paths by runtime
 * identifier.
 */
using Starhelm.Tools.Release;

namespace Starhelm.Tests.Release;

/// <summary>Every platform's archive, built once for the release tests (or taken from STARHELM_RELEASE_DIR).</summary>
public sealed class ReleaseArchives : IDisposable
{
    private readonly TempFolder? built;
    private readonly Dictionary<string, string> archives = [];

    public ReleaseArchives()
    {
        // Without the switch nothing is built and the dictionary stays empty, so Archive would
        // throw for any rid.
        if (Environment.GetEnvironmentVariable(ReleaseFactAttribute.Switch) != "1")
        {
            Folder = "";
            return;
        }
        var given = Environment.GetEnvironmentVariable("STARHELM_RELEASE_DIR");
        if (string.IsNullOrEmpty(given))
        {
            built = new TempFolder();
            given = built.Path;
        }
        Folder = given;
        var builder = new ReleaseBuilder(RepoRoot, Folder, TextWriter.Null);
        foreach (var platform in ReleasePlatform.All)
        {
            var path = Path.Combine(Folder, platform.ArchiveName(ReleaseBuilder.Version));
            // An archive already in the folder is used as it is, so a given folder may hold just
            // some of them and the others are built.
            archives[platform.Rid] = File.Exists(path) ? path : builder.Build(platform);
        }
    }

    public static string RepoRoot { get; } = ReleaseBuilder.FindRepoRoot(AppContext.BaseDirectory)!;

    public string Folder { get; }

    public string Archive(string rid) => archives[rid];

    /// <summary>
    /// Only the temporary folder is removed; a folder given from outside stays.
    /// </summary>
    public void Dispose() => built?.Dispose();
}
