using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Starhelm.Engine.Core;
using Starhelm.Util;

namespace Starhelm.Desktop;

/// <summary>
/// What an unhandled error leaves behind: crash-TIMESTAMP.txt in the data folder with the version, the system,
/// the error and the last log lines, and a message to the player. The save is left as the last whole turn wrote it.
/// </summary>
public static class CrashReport
{
    public const int LogLines = 200;
    public const string MessageKey = "crash_message";

    /// <summary>Writes the report; its path, or null when the folder cannot take it (the log still has the error).</summary>
    public static string? Write(string dataDir, Exception error, IReadOnlyList<string> recentLog)
    {
        var now = DateTime.UtcNow;
        var text = new StringBuilder()
            .AppendLine(CultureInfo.InvariantCulture, $"Starhelm {GameVersion.Current} stopped at {now:yyyy-MM-ddTHH:mm:ss.fffZ}.")
            .AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}")
            .AppendLine()
            .AppendLine(error.ToString())
            .AppendLine()
            .AppendLine(CultureInfo.InvariantCulture, $"The last {recentLog.Count} log lines:");
        foreach (var line in recentLog)
            text.AppendLine(line);
        var path = Path.Combine(dataDir, string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss}.txt"));
        try
        {
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The crash report cannot be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Tells the player, in their language, that the game stopped and where the report is.</summary>
    public static void Tell(string? reportPath, Exception error)
    {
        var texts = Localization.Localization.Current;
        var text = texts.Get(MessageKey).Replace("{0}", reportPath ?? "starhelm.log", StringComparison.Ordinal);
        StartupMessage.Show(text, $"The game stopped on an error it could not handle ({error.GetType().Name}: {error.Message}); report: {reportPath ?? "none"}.");
    }
}
