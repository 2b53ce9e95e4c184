/*
 * Reads each project's C# files under src as plain text and checks them with two regular
 * expressions, so nothing has to be loaded or compiled. Each project is one theory case. For a
 * file, the expected namespace is worked out from its folder and the expected type name from its
 * file name, and both are compared with what the regexes find. Mismatches are gathered in a list,
 * so one failure names them all.
 */
using System.Text.RegularExpressions;

namespace Starhelm.Tests.Architecture;

/// <summary>Conventions of the source tree the compiler cannot see: namespaces follow folders, one public type a file.</summary>
public partial class SourceConventionTests
{
    // Tiny families that read best together: the closed set of waits, a draw command and its kind.
    private static readonly string[] Families = ["Tasks/Wait.cs", "Rendering/DrawCommand.cs"];

    public static TheoryData<string> Projects() => ["Starhelm", "Starhelm.Engine", "Starhelm.Engine.MonoGame", "Starhelm.Desktop", "Starhelm.Tools"];

    [Theory]
    [MemberData(nameof(Projects))]
    public void Namespaces_follow_folders_and_each_file_holds_one_public_type_named_after_it(string project)
    {
        var root = Path.Combine(RepositoryFolder(), "src", project);
        var problems = new List<string>();
        foreach (var file in SourceFiles(root))
        {
            var relative = Path.GetRelativePath(root, file);
            var text = File.ReadAllText(file);
            // A file in Rendering under Starhelm.Engine gives "Rendering" and so expects
            // Starhelm.Engine.Rendering; a file directly in the project folder gives an empty
            // string and expects the project name alone.
            var folder = Path.GetDirectoryName(relative)!.Replace(Path.DirectorySeparatorChar, '.');
            var expected = folder.Length == 0 ? project : project + "." + folder;
            // With no match the group is empty, so a file lacking a file-scoped namespace line is
            // reported too.
            var declared = NamespaceLine().Match(text).Groups[1].Value;
            if (declared != expected)
                problems.Add($"{relative}: namespace {declared}, expected {expected}");
            // The capture stops before any type parameters, so a generic type and its plain
            // namesake count as one name.
            var types = PublicTopLevelType().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();
            // Partial parts are "Type.Part.cs"; a generic type's file is "TypeOfT.cs" (or "TypeOf.cs").
            var fileType = Path.GetFileNameWithoutExtension(relative).Split('.')[0];
            if (types.Count == 1 && (types[0] + "OfT" == fileType || types[0] + "Of" == fileType))
                continue;
            // Families are listed with forward slashes, so the path is normalised first. A file
            // with no public type passes both branches.
            if (types.Count > 1 && !Families.Contains(relative.Replace(Path.DirectorySeparatorChar, '/')))
                problems.Add($"{relative}: {types.Count} public types ({string.Join(", ", types)})");
            else if (types.Count == 1 && types[0] != fileType)
                problems.Add($"{relative}: the public type {types[0]} is not named after the file");
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// The separators on both sides make these match whole folder names only: a folder called
    /// "objects" is still read.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    internal static string RepositoryFolder()
    {
        // Climbs from the test output folder to the one holding the solution. At the drive's root
        // GetDirectoryName gives null, which ends the search with an exception instead of an
        // endless loop.
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Starhelm.sln")))
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("The repository folder cannot be found.");
        return folder;
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // Top level only: nested types are indented.
    [GeneratedRegex(@"^public (?:(?:static|sealed|abstract|partial|readonly|ref|record)\s+)*(?:class|struct|interface|enum|record|delegate\s+[\w<>?,\s]+?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex PublicTopLevelType();
}
