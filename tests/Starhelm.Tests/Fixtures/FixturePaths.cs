using System.Runtime.CompilerServices;

namespace Starhelm.Tests.Fixtures;

/// <summary>Where the fixture files live in the source tree (they are read in place, not copied).</summary>
public static class FixturePaths
{
    public static string Content => Path.Combine(Here(), "Content");

    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
