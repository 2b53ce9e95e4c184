using System.Reflection;

namespace Starhelm.Util;

/// <summary>The game's version, set once in the build and read from the assembly.</summary>
public static class GameVersion
{
    /// <summary>The placeholder an about text carries where the version goes.</summary>
    public const string Placeholder = "{version}";

    /// <summary>The version without the build's source revision (the part after "+").</summary>
    public static string Current { get; } = Read();

    /// <summary>The text with every version placeholder filled in.</summary>
    public static string Fill(string text) => text.Replace(Placeholder, Current, StringComparison.Ordinal);

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
            return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
