namespace Starhelm.Engine.Core;

/// <summary>Where the player's data lives on each system, and the names of the files in it.</summary>
public static class DataFolder
{
    /// <summary>The saved game (SQLite).</summary>
    public const string StoreFileName = "starhelm.db";

    public const string LogFileName = "starhelm.log";

    /// <summary>
    /// $XDG_DATA_HOME/starhelm (else ~/.local/share/starhelm) on Linux, %APPDATA%\Starhelm on Windows,
    /// ~/Library/Application Support/Starhelm on macOS; an explicit folder overrides it.
    /// </summary>
    public static string Resolve(string? overrideFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return Path.GetFullPath(overrideFolder);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Starhelm");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Starhelm");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseFolder, "starhelm");
    }

    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);
}
