using System.Diagnostics;

namespace Starhelm.Bench;

/// <summary>
/// The desktop game as a player gets it: `dotnet publish -c Release` with ReadyToRun code for its assemblies,
/// into a folder under the bench's own output. Published once per benchmark run (the parent process does it
/// and tells its children where through <see cref="Variable"/>); publishing again is incremental.
/// </summary>
public static class PublishedGame
{
    public const string Variable = "STARHELM_BENCH_PUBLISHED";

    private static string? folder;

    /// <summary>The published game's folder, publishing it first when this process has not.</summary>
    public static string Folder()
    {
        if (folder != null)
            return folder;
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given) && File.Exists(Path.Combine(given, "Starhelm.Desktop.dll")))
            return folder = given;
        var repo = Path.GetDirectoryName(BenchWorld.AssetsDir)!;
        var output = Path.Combine(AppContext.BaseDirectory, "published-game");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     "publish", Path.Combine(repo, "src", "Starhelm.Desktop", "Starhelm.Desktop.csproj"), "-c", "Release",
                     "-r", RuntimeIdentifier(), "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "--nologo",
                 })
        {
            info.ArgumentList.Add(arg);
        }
        Console.WriteLine($"Publishing the game (Release, ReadyToRun) to {output} ...");
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish failed ({process.ExitCode}):\n{stdout.Result}\n{stderr}");
        Environment.SetEnvironmentVariable(Variable, output);
        return folder = output;
    }

    private static string RuntimeIdentifier() =>
        System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
}
