namespace Starhelm.Tools.Release;

/// <summary>A runtime the game is released for and the kind of archive a player of it expects.</summary>
public sealed record ReleasePlatform(string Rid, ArchiveKind Kind)
{
    public static readonly IReadOnlyList<ReleasePlatform> All =
    [
        new("linux-x64", ArchiveKind.LinuxTarball),
        new("win-x64", ArchiveKind.WindowsZip),
        new("osx-x64", ArchiveKind.MacAppZip),
        new("osx-arm64", ArchiveKind.MacAppZip),
    ];

    /// <summary>The executable's file name inside the publish folder.</summary>
    public string ExecutableName => Kind == ArchiveKind.WindowsZip ? "Starhelm.Desktop.exe" : "Starhelm.Desktop";

    public string ArchiveName(string version) =>
        $"Starhelm-{version}-{Rid}" + (Kind == ArchiveKind.LinuxTarball ? ".tar.gz" : ".zip");

    public static ReleasePlatform? Find(string rid) => All.FirstOrDefault(platform => platform.Rid == rid);
}
