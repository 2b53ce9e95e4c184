/*
 * Opens the packaged builds for Linux, Windows and macOS and checks file lists, permissions,
 * executable headers, icons and metadata; the Linux build is also installed and run up to the
 * first card. The archives come from the shared ReleaseArchives fixture, so a test must not change
 * them and unpacks or writes only in its own TempFolder. Run starts outside programs with a nearly
 * empty environment. The small parsers near the end read plist, Mach-O, ICO and zip content for
 * the checks.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Starhelm.Tools.Release;

namespace Starhelm.Tests.Release;

[Trait("Category", "Release")]
public sealed partial class ReleaseArchiveTests : IClassFixture<ReleaseArchives>
{
    /// <summary>
    /// Three bits each for owner, group and others: 111 101 101 is rwxr-xr-x, octal 755, and the
    /// plain mode below is rw-r--r--, octal 644.
    /// </summary>
    private const UnixFileMode ExecutableMode = (UnixFileMode)0b111_101_101;
    private const UnixFileMode PlainMode = (UnixFileMode)0b110_100_100;

    private readonly ReleaseArchives archives;

    public ReleaseArchiveTests(ReleaseArchives archives)
    {
        this.archives = archives;
    }

    /// <summary>
    /// The top folder inside the Linux and Windows archives: version 1.2.3 for linux-x64 would give
    /// Starhelm-1.2.3-linux-x64. The macOS archives have Starhelm.app there instead.
    /// </summary>
    private static string Top(string rid) => $"Starhelm-{ReleaseBuilder.Version}-{rid}";

    [ReleaseFact]
    public void TheLinuxArchiveKeepsItsExecutableBitsAndReachesTheFirstCardFromAReadOnlyFolderWithASpaceWithoutDotnet()
    {
        var archive = archives.Archive("linux-x64");
        var modes = new Dictionary<string, UnixFileMode>();
        // The modes are read from the tar entries themselves, because unpacking can apply the
        // user's umask and so change what the archive says.
        using (var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress)))
        {
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType == TarEntryType.RegularFile)
                    modes[entry.Name] = entry.Mode;
            }
        }
        var top = Top("linux-x64");
        Assert.Equal(ExecutableMode, modes[$"{top}/Starhelm.Desktop"]);
        Assert.Equal(ExecutableMode, modes[$"{top}/install.sh"]);
        Assert.Equal(PlainMode, modes[$"{top}/libSkiaSharp.so"]);
        Assert.Contains($"{top}/assets/CardsJsonDefinitions.json", modes.Keys);
        Assert.Contains($"{top}/{ReleaseBuilder.NoticesFileName}", modes.Keys);

        using var folder = new TempFolder();
        var games = Path.Combine(folder.Path, "My Games");
        Directory.CreateDirectory(games);
        Assert.Equal(0, Run("tar", ["-xzf", archive, "-C", games], folder.Path, []).ExitCode);
        var executable = Path.Combine(games, top, "Starhelm.Desktop");

        // A quick start without a display comes first, so a build that cannot start at all fails
        // here, before the slower run with a window.
        var version = Run(executable, ["--version"], folder.Path, []);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal($"Starhelm {ReleaseBuilder.Version}", version.Output.Trim());

        // The install folder is read-only to the player: as root (CI), the game runs as nobody.
        Assert.Equal(0, Run("chmod", ["-R", "a-w", games], folder.Path, []).ExitCode);
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        // Permission bits do not stop root, so the read-only folder proves something only if the
        // game runs as another user. That switch needs setpriv; without it the game runs as the
        // current user.
        var asRoot = Environment.UserName == "root" && File.Exists("/usr/bin/setpriv");
        // The game writes its log and the screenshot into the data folder, so the user it runs as
        // has to own it.
        if (asRoot)
            Assert.Equal(0, Run("chown", ["nobody", data], folder.Path, []).ExitCode);
        using var display = VirtualDisplay.Start();
        var shot = Path.Combine(data, "first.png");
        // The wake-up intro takes a few seconds before the first card is dealt.
        string[] arguments = ["--data-dir", data, "--no-analytics", "--scene", "Game", "--screenshot-after", "12", shot, "--quit-after-screenshot"];
        // The data folder is also the working directory, and Run makes that HOME, so the game's
        // home is a place it can write to.
        var game = asRoot
            ? Run("/usr/bin/setpriv", ["--reuid=nobody", "--regid=nogroup", "--clear-groups", executable, .. arguments], data, new() { ["DISPLAY"] = display.Name })
            : Run(executable, arguments, data, new() { ["DISPLAY"] = display.Name });
        // Write permission comes back before the checks on the game's result, so that a failing
        // one still leaves a folder that can be deleted.
        Run("chmod", ["-R", "u+w", games], folder.Path, []);
        Assert.True(game.ExitCode == 0, game.Output);
        Assert.DoesNotContain("[error]", game.Output, StringComparison.Ordinal);
        Assert.Contains("First card shown:", game.Output, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 1000, game.Output);
        // The log line opens with a prefix that ends in a bracket and a space. Splitting once at
        // that point leaves the message itself as element 1.
        Assert.StartsWith($"Starhelm {ReleaseBuilder.Version} starting", File.ReadLines(Path.Combine(data, "starhelm.log")).First().Split("] ", 2)[1]);
    }

    [ReleaseFact]
    public void InstallForTheUserPutsTheEntryIconsAndMetainfoInLocalShare()
    {
        using var folder = new TempFolder();
        var games = Path.Combine(folder.Path, "My Games");
        Directory.CreateDirectory(games);
        Assert.Equal(0, Run("tar", ["-xzf", archives.Archive("linux-x64"), "-C", games], folder.Path, []).ExitCode);
        var unpacked = Path.Combine(games, Top("linux-x64"));
        var home = Path.Combine(folder.Path, "home");
        Directory.CreateDirectory(home);

        // Without --user the script must stop with exit code 2. HOME points into the temporary
        // folder in both runs, which keeps the install out of the real home.
        var refused = Run(Path.Combine(unpacked, "install.sh"), [], folder.Path, new() { ["HOME"] = home });
        Assert.Equal(2, refused.ExitCode);
        var install = Run(Path.Combine(unpacked, "install.sh"), ["--user"], folder.Path, new() { ["HOME"] = home });
        Assert.True(install.ExitCode == 0, install.Output);

        var share = Path.Combine(home, ".local", "share");
        var entry = File.ReadAllLines(Path.Combine(share, "applications", ReleaseBuilder.AppId + ".desktop"));
        // The unpacked path contains the space of My Games, so the command must stand in quotes in
        // the desktop entry.
        Assert.Contains($"Exec=\"{unpacked}/Starhelm.Desktop\"", entry);
        Assert.Contains($"Icon={ReleaseBuilder.AppId}", entry);
        foreach (var size in IconSet.LinuxSizes)
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", ReleaseBuilder.AppId + ".png")), $"{size} px icon");
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "scalable", "apps", ReleaseBuilder.AppId + ".svg")));

        var metainfo = Path.Combine(share, "metainfo", ReleaseBuilder.AppId + ".metainfo.xml");
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(ReleaseBuilder.AppId, component.Element("id")?.Value);
        // Element returns the first match, so the version being built has to be the first release
        // listed in the metainfo.
        Assert.Equal(ReleaseBuilder.Version, component.Element("releases")?.Element("release")?.Attribute("version")?.Value);
        foreach (var required in new[] { "name", "summary", "description", "metadata_license", "project_license", "launchable" })
            Assert.NotNull(component.Element(required));
        // The two validators are used only where they are installed; elsewhere the checks above
        // have to do.
        if (File.Exists("/usr/bin/appstreamcli"))
        {
            var validated = Run("/usr/bin/appstreamcli", ["validate", "--no-net", metainfo], folder.Path, []);
            Assert.True(validated.ExitCode == 0, validated.Output);
        }
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var validated = Run("/usr/bin/desktop-file-validate", [Path.Combine(share, "applications", ReleaseBuilder.AppId + ".desktop")], folder.Path, []);
            // This validator can print warnings and still exit with 0, so its output must be empty
            // as well.
            Assert.True(validated.ExitCode == 0 && validated.Output.Trim().Length == 0, validated.Output);
        }
    }

    [ReleaseFact]
    public void TheWindowsArchiveHoldsTheExecutableWithItsIconTheAssetsAndTheNativeLibraries()
    {
        using var zip = ZipFile.OpenRead(archives.Archive("win-x64"));
        var top = Top("win-x64");
        var names = zip.Entries.Select(entry => entry.FullName).ToHashSet();
        foreach (var file in new[] { "Starhelm.Desktop.exe", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "SDL2.dll", "e_sqlite3.dll", "assets/CardsJsonDefinitions.json", ReleaseBuilder.NoticesFileName })
            Assert.Contains($"{top}/{file}", names);

        Assert.DoesNotContain(names, name => name.EndsWith(".pdb", StringComparison.Ordinal));

        var exe = ReadAll(zip.GetEntry($"{top}/Starhelm.Desktop.exe")!);
        Assert.Equal((byte)'M', exe[0]);
        Assert.Equal((byte)'Z', exe[1]);
        // The 32-bit value at 0x3C is the offset of the PE header. The subsystem lies 0x5C beyond
        // it: 4 bytes of signature, 20 of file header and 68 into the optional header make 92.
        var peHeader = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(peHeader + 0x5C))); // a window program, no console
        // The icon resource keeps each PNG image as it is: the largest one is found whole inside the program.
        using var icons = new TempFolder();
        new IconSet(Path.Combine(ReleaseArchives.RepoRoot, "packaging", "Starhelm.svg")).WriteIco(icons.File("Starhelm.ico"));
        // This relies on the ICO listing its images from small to large, so that the last one is
        // the 256 px image.
        var largest = IcoImages(File.ReadAllBytes(icons.File("Starhelm.ico"))).Last();
        Assert.True(exe.AsSpan().IndexOf(largest) > 0, "the 256 px icon is not in Starhelm.Desktop.exe");

        AssertOneSkiaSharpVersion(ReadText(zip.GetEntry($"{top}/Starhelm.Desktop.deps.json")!));
    }

    [ReleaseFact]
    public void TheMacArchivesHoldAnAppBundleWithAValidInfoPlistForTheirProcessor()
    {
        // Each CPU type is a processor number plus the 64-bit flag 0x01000000: 7 for x86 and 12,
        // or 0x0C, for ARM.
        foreach (var (rid, cpuType) in new[] { ("osx-x64", 0x01000007), ("osx-arm64", 0x0100000C) })
        {
            using var zip = ZipFile.OpenRead(archives.Archive(rid));
            var names = zip.Entries.Select(entry => entry.FullName).ToHashSet();
            var plist = XDocument.Parse(ReadText(zip.GetEntry("Starhelm.app/Contents/Info.plist")!));
            var keys = PlistKeys(plist);
            Assert.Equal("APPL", keys["CFBundlePackageType"]);
            Assert.Equal(ReleaseBuilder.AppId, keys["CFBundleIdentifier"]);
            Assert.Equal(ReleaseBuilder.Version, keys["CFBundleShortVersionString"]);
            Assert.Equal(ReleaseBuilder.Version, keys["CFBundleVersion"]);
            // The plist value is joined on as it stands, so it must match the icon's full file
            // name, any extension included.
            Assert.Contains("Starhelm.app/Contents/Resources/" + keys["CFBundleIconFile"], names);

            var executable = zip.GetEntry("Starhelm.app/Contents/MacOS/" + keys["CFBundleExecutable"]);
            Assert.NotNull(executable);
            // The upper 16 bits of the external attributes hold the Unix mode. The mask 0x1FF
            // keeps the nine permission bits and drops the file type, so octal 100755 becomes 755.
            Assert.Equal(ExecutableMode, (UnixFileMode)((executable.ExternalAttributes >> 16) & 0x1FF));
            var header = ReadAll(executable);
            Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(header)); // 64-bit Mach-O
            Assert.Equal(cpuType, BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4)));
            // Apple silicon runs no unsigned code: the launcher carries its ad-hoc signature.
            Assert.Contains(LoadCommands(header), command => command == 0x1D);
            foreach (var file in new[] { "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libSDL2-2.0.0.dylib", "assets/CardsJsonDefinitions.json", ReleaseBuilder.NoticesFileName })
                Assert.Contains("Starhelm.app/Contents/MacOS/" + file, names);
            AssertOneSkiaSharpVersion(ReadText(zip.GetEntry("Starhelm.app/Contents/MacOS/Starhelm.Desktop.deps.json")!));
        }
    }

    [ReleaseFact]
    public void TheLinuxBuildUsesOneSkiaSharpVersionForTheManagedAndNativeParts()
    {
        using var tar = new TarReader(new GZipStream(File.OpenRead(archives.Archive("linux-x64")), CompressionMode.Decompress));
        // A tar has no index to look a name up in, so the entries are read in turn until the file
        // is found. Reaching the end without it fails the test.
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.Name.EndsWith("/Starhelm.Desktop.deps.json", StringComparison.Ordinal))
            {
                AssertOneSkiaSharpVersion(new StreamReader(entry.DataStream!).ReadToEnd());
                return;
            }
        }
        Assert.Fail("The Linux archive has no deps.json.");
    }

    /// <summary>
    /// Compares the SkiaSharp packages named in a deps.json with the version set in
    /// Directory.Packages.props. The managed package and at least one native package must be found
    /// first, because Assert.All passes on an empty list.
    /// </summary>
    private static void AssertOneSkiaSharpVersion(string depsJson)
    {
        var props = XDocument.Load(Path.Combine(ReleaseArchives.RepoRoot, "Directory.Packages.props"));
        var expected = props.Descendants("SkiaSharpVersion").Single().Value;
        var found = SkiaSharpPackage().Matches(depsJson).Select(match => (match.Groups[1].Value, match.Groups[2].Value)).Distinct().ToList();
        Assert.Contains(found, package => package.Item1 == "SkiaSharp");
        Assert.Contains(found, package => package.Item1.StartsWith("SkiaSharp.NativeAssets.", StringComparison.Ordinal));
        Assert.All(found, package => Assert.Equal(expected, package.Item2));
    }

    /// <summary>
    /// Group 1 is the package name and group 2 its version: "SkiaSharp.NativeAssets.Linux/1.2.3"
    /// gives SkiaSharp.NativeAssets.Linux and 1.2.3. A name such as SkiaSharp.HarfBuzz does not
    /// match, because a slash or .NativeAssets must follow SkiaSharp.
    /// </summary>
    [GeneratedRegex("\"(SkiaSharp(?:\\.NativeAssets\\.[A-Za-z0-9.]+?)?)/([0-9][^\"]*)\"")]
    private static partial Regex SkiaSharpPackage();

    /// <summary>
    /// A plist dict is a flat run of alternating key and value elements, so the loop moves two at a
    /// time and checks that each pair starts with a key. Values are kept as plain text, whatever
    /// their element type, and a repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, string> PlistKeys(XDocument plist)
    {
        var values = new Dictionary<string, string>();
        var items = plist.Root!.Element("dict")!.Elements().ToList();
        for (var i = 0; i + 1 < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            values[items[i].Value] = items[i + 1].Value;
        }
        return values;
    }

    /// <summary>
    /// Lists the load command types of a 64-bit little-endian Mach-O file. The count is at offset
    /// 16 and the commands follow the 32-byte header. Each begins with its type and its full size,
    /// so adding the size leads to the next one. Type 0x1D is the code signature.
    /// </summary>
    private static List<uint> LoadCommands(byte[] machO)
    {
        var commands = new List<uint>();
        var count = BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(16));
        var offset = 32;
        for (var i = 0; i < count; i++)
        {
            commands.Add(BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(offset)));
            offset += (int)BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(offset + 4));
        }
        return commands;
    }

    /// <summary>
    /// Cuts each image out of an ICO in directory order. An entry holds the image's length at + 8
    /// and its offset at + 12, so for the second entry, at 22, they are read from 30 and 34.
    /// </summary>
    private static IEnumerable<byte[]> IcoImages(byte[] ico)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + (16 * i) + 8));
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + (16 * i) + 12));
            yield return ico.AsSpan(offset, length).ToArray();
        }
    }

    /// <summary>
    /// The entry's stream only reads forward, while the header checks need to jump to offsets, so
    /// the content is copied into an array.
    /// </summary>
    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private static string ReadText(ZipArchiveEntry entry)
    {
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }

    /// <summary>Runs a program with only the system's folders on PATH: no dotnet, as on a player's machine.</summary>
    private static (int ExitCode, string Output) Run(string program, string[] arguments, string workingDirectory, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        // Clearing the inherited variables keeps settings such as DOTNET_ROOT away from the
        // program. The caller's values are applied last, so they can replace the PATH and HOME set
        // here.
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = workingDirectory;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If one were left unread, its pipe could
        // fill up and the program would block without ever exiting.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed so that programs started by this one do not outlive the
            // test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in a minute.");
        }
        // Result waits until each stream has been read to its end. Errors follow the normal
        // output, so the text does not show how the two were interleaved.
        return (process.ExitCode, output.Result + errors.Result);
    }
}
