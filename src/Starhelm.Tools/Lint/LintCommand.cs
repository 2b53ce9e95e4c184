using System.CommandLine;

namespace Starhelm.Tools.Lint;

/// <summary>`lint [--assets DIR]`: checks the content and exits non-zero when anything would go wrong in play.</summary>
public static class LintCommand
{
    public static Command Create()
    {
        var assets = new Option<string?>("--assets") { Description = "The assets folder to check (default: ./assets)" };
        var command = new Command("lint", "Check the game content: definitions, references, translations and pictures") { assets };
        command.SetAction(result => Run(result.GetValue(assets), Console.Out));
        return command;
    }

    public static int Run(string? assetsDirectory, TextWriter output)
    {
        var directory = Path.GetFullPath(assetsDirectory ?? DefaultAssets());
        var report = new ContentLinter(directory).Run();
        foreach (var problem in report.Problems)
            output.WriteLine(problem);
        foreach (var warning in report.Warnings)
            output.WriteLine("warning: " + warning);
        if (!report.Passed)
            output.WriteLine($"{report.Problems.Count} problem(s) in {directory}");
        output.WriteLine(report.Summary);
        return report.Passed ? 0 : 1;
    }

    // The repository's assets when run from its root, else the ones next to the program.
    private static string DefaultAssets() =>
        Directory.Exists("assets") ? "assets" : Starhelm.Engine.Assets.AssetLoader.DefaultRoot();
}
