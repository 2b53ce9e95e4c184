/*
 * Turns the source tree into one downloadable archive per call to Build. Build clears a work
 * folder for the platform, writes the .ico, runs dotnet publish as a child process, adds the
 * notices, then branches on the archive kind: Linux gets desktop files and a .tar.gz, Windows a
 * .zip, macOS a .zip of an app bundle. The order matters, since the packers take whatever files
 * lie in the folder when they run. Text files come from templates under packaging, filled in by
 * Template.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Xml.Linq;
using Starhelm.Util;

namespace Starhelm.Tools.Release;

/// <summary>Publishes the desktop game self-contained for one platform and packs the archive a player downloads.</summary>
public sealed class ReleaseBuilder
{
    /// <summary>
    /// Names the .desktop and .metainfo.xml files both under packaging/linux and in the archive, so
    /// changing it means renaming those templates too.
    /// </summary>
    public const string AppId = "io.github.starhelm.Starhelm";

    public const string NoticesFileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>
    /// Mode 0755. Folder entries in the tarball use it as well, because a folder without the
    /// execute bit cannot be entered.
    /// </summary>
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly string repoRoot;
    private readonly string outputFolder;
    private readonly TextWriter progress;
    private readonly IconSet icons;

    public ReleaseBuilder(string repoRoot, string outputFolder, TextWriter progress)
    {
        this.repoRoot = repoRoot;
        this.outputFolder = Path.GetFullPath(outputFolder);
        this.progress = progress;
        // Kept for the builder's lifetime, so PNGs drawn for one platform are reused by the next.
        icons = new IconSet(Path.Combine(repoRoot, "packaging", "Starhelm.svg"));
    }

    public static string Version => GameVersion.Current;

    /// <summary>The folder holding Starhelm.sln at or above the start folder.</summary>
    public static string? FindRepoRoot(string start)
    {
        // Climbs one parent at a time; Parent is null at the top of the drive, which ends the loop
        // and gives null.
        for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Starhelm.sln")))
                return folder.FullName;
        }
        return null;
    }

    /// <summary>Builds the platform's archive and gives its path.</summary>
    public string Build(ReleasePlatform platform)
    {
        var work = Path.Combine(outputFolder, "work", platform.Rid);
        // Files left from an earlier run would otherwise be packed too, since the packers take
        // everything in the folder.
        if (Directory.Exists(work))
            Directory.Delete(work, recursive: true);
        Directory.CreateDirectory(work);
        var iconFolder = Path.Combine(work, "icon");
        Directory.CreateDirectory(iconFolder);
        var ico = Path.Combine(iconFolder, "Starhelm.ico");
        // Must exist before Publish, which hands its path to the Windows build as the executable's
        // icon.
        icons.WriteIco(ico);

        var publish = Path.Combine(work, "publish");
        Publish(platform, publish, ico);

        File.WriteAllText(Path.Combine(publish, NoticesFileName), Template(NoticesFileName));

        var archive = Path.Combine(outputFolder, platform.ArchiveName(Version));
        // Does nothing when there is no such file. An old archive has to go because
        // ZipArchiveMode.Create refuses to open over an existing file.
        File.Delete(archive);
        var top = $"Starhelm-{Version}-{platform.Rid}";
        switch (platform.Kind)
        {
            case ArchiveKind.LinuxTarball:
                AddLinuxIntegration(publish);
                WriteTarGz(archive, publish, top, platform.ExecutableName);
                break;
            case ArchiveKind.WindowsZip:
                WriteZip(archive, publish, top, executables: []);
                break;
            case ArchiveKind.MacAppZip:
                var bundle = Path.Combine(work, "Starhelm.app");
                MakeAppBundle(bundle, publish);
                // The executable is matched by its path inside the bundle, so "Starhelm.app/" is
                // not part of it.
                WriteZip(archive, bundle, "Starhelm.app", executables: ["Contents/MacOS/" + platform.ExecutableName]);
                break;
        }
        progress.WriteLine($"{platform.Rid}: {archive} ({new FileInfo(archive).Length / (1024.0 * 1024.0):0.0} MB)");
        return archive;
    }

    private void Publish(ReleasePlatform platform, string publish, string ico)
    {
        var project = Path.Combine(repoRoot, "src", "Starhelm.Desktop", "Starhelm.Desktop.csproj");
        string[] arguments =
        [
            "publish", project, "-c", "Release", "-r", platform.Rid, "--self-contained", "true", "-o", publish,
            "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:PublishDocumentationFile=false", "-p:PublishReferencesDocumentationFiles=false",
            "-nologo", "-v:quiet",
        ];
        if (platform.Kind == ArchiveKind.WindowsZip)
            arguments = [.. arguments, $"-p:ApplicationIcon={ico}"];
        progress.WriteLine($"{platform.Rid}: dotnet {string.Join(' ', arguments)}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = repoRoot,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Passing arguments one by one keeps a path with spaces whole; the joined line printed
        // above is only for reading.
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        // Both streams are read while the process runs. Waiting first could hang: once a pipe's
        // buffer is full, dotnet blocks on writing and never exits.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        // ReleaseCommand catches InvalidOperationException and prints its message, so dotnet's own
        // output is put in it.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"Publishing {platform.Rid} failed (dotnet exited with {process.ExitCode}):\n{output.Result}{errors.Result}");
        // Native packages bring their debug symbols (SkiaSharp's alone is 88 MB); a player has no use for them.
        foreach (var symbols in Directory.EnumerateFiles(publish, "*.pdb", SearchOption.AllDirectories))
            File.Delete(symbols);
        if (!Directory.Exists(Path.Combine(publish, "assets")))
            throw new InvalidOperationException($"The {platform.Rid} publish folder has no assets folder.");
    }

    /// <summary>
    /// An unset or empty variable falls back to the dotnet found on the PATH.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private string Template(string relativePath) =>
        File.ReadAllText(Path.Combine(repoRoot, "packaging", relativePath))
            .Replace("@VERSION@", Version, StringComparison.Ordinal)
            .Replace("@SKIA@", SkiaSharpVersion(), StringComparison.Ordinal)
            .Replace("@DATE@", DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// Single throws unless the props file has exactly one SkiaSharpVersion element.
    /// </summary>
    private string SkiaSharpVersion() =>
        XDocument.Load(Path.Combine(repoRoot, "Directory.Packages.props")).Descendants("SkiaSharpVersion").Single().Value;

    /// <summary>
    /// Adds to the publish folder itself, so it has to run before WriteTarGz lists the files.
    /// WriteTarGz recognises install.sh by that name at the folder's root.
    /// </summary>
    private void AddLinuxIntegration(string publish)
    {
        icons.WriteLinuxIcons(Path.Combine(publish, "icons"));
        File.WriteAllText(Path.Combine(publish, AppId + ".desktop"), Template(Path.Combine("linux", AppId + ".desktop")));
        File.WriteAllText(Path.Combine(publish, AppId + ".metainfo.xml"), Template(Path.Combine("linux", AppId + ".metainfo.xml")));
        File.WriteAllText(Path.Combine(publish, "install.sh"), Template(Path.Combine("linux", "install.sh")));
    }

    private void MakeAppBundle(string bundle, string publish)
    {
        var contents = Path.Combine(bundle, "Contents");
        var resources = Path.Combine(contents, "Resources");
        // Creates Contents on the way, which the two files written straight into it rely on.
        Directory.CreateDirectory(resources);
        // The game looks for assets beside its executable, so the whole publish folder goes in MacOS.
        CopyFolder(publish, Path.Combine(contents, "MacOS"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), Template(Path.Combine("macos", "Info.plist")));
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
        icons.WriteIcns(Path.Combine(resources, "Starhelm.icns"));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path carries the subfolders over: "assets/a.png" under from lands at
            // "assets/a.png" under to. Empty folders are not copied.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>
    /// Gives paths relative to the folder, with forward slashes on every system, because they
    /// become archive entry names and are compared with the executables' paths. Ordinal sorting
    /// makes the entry order independent of the file system and culture.
    /// </summary>
    private static IEnumerable<string> FilesIn(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(folder, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    private static void WriteTarGz(string archive, string folder, string top, string executable)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        // Disposal runs in reverse order: the tar is ended, then gzip flushes its last block, then
        // the file closes.
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var relative in FilesIn(folder))
        {
            // A file at the root has an empty parent and goes straight under top. On Windows
            // GetDirectoryName brings backslashes back, hence the second replacement.
            var parent = Path.GetDirectoryName(relative)?.Replace('\\', '/');
            AddFolderEntries(tar, folders, string.IsNullOrEmpty(parent) ? top : $"{top}/{parent}");
            var entry = new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{relative}")
            {
                Mode = relative == executable || relative == "install.sh" ? Executable : Plain,
                ModificationTime = DateTimeOffset.UtcNow,
                DataStream = File.OpenRead(Path.Combine(folder, relative)),
            };
            tar.WriteEntry(entry);
            entry.DataStream.Dispose();
        }
    }

    /// <summary>
    /// Writes a folder's entry after those of its parents, once each. For "top/a/b" it recurses to
    /// "top/a" and then "top", which has no slash and stops the recursion, so the entries come out
    /// as top/, top/a/, top/a/b/.
    /// </summary>
    private static void AddFolderEntries(TarWriter tar, HashSet<string> written, string folder)
    {
        if (written.Contains(folder))
            return;
        var slash = folder.LastIndexOf('/');
        if (slash > 0)
            AddFolderEntries(tar, written, folder[..slash]);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder + "/") { Mode = Executable, ModificationTime = DateTimeOffset.UtcNow });
        written.Add(folder);
    }

    private static void WriteZip(string archive, string folder, string top, IReadOnlyCollection<string> executables)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var relative in FilesIn(folder))
        {
            var entry = zip.CreateEntry($"{top}/{relative}", CompressionLevel.SmallestSize);
            // The upper 16 bits are the Unix mode: a regular file, executable or not, which macOS's unzip keeps.
            var mode = executables.Contains(relative) ? Executable : Plain;
            // 0755 is 0x1ED, so an executable gets 0x81ED0000 and a plain file (0644, 0x1A4) gets
            // 0x81A40000. The top bit is set, so the int is negative.
            entry.ExternalAttributes = (int)((0x8000u | (uint)mode) << 16);
            using var source = File.OpenRead(Path.Combine(folder, relative));
            // Closed at the end of each pass, as a zip in Create mode allows one open entry at a
            // time.
            using var target = entry.Open();
            source.CopyTo(target);
        }
    }
}
