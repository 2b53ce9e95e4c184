/*
 * Builds the icon subcommand, whose action finds the repository root, draws the packaging SVG
 * through one IconSet and writes the BMP, ICO, ICNS and Linux PNG files into the chosen folder. It
 * returns 2 when no root is found and 0 once the files are written.
 */
using System.CommandLine;

namespace Starhelm.Tools.Release;

/// <summary>starhelm-tools icon: draws the application icon's files (the window icon the game embeds among them).</summary>
public static class IconCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out")
        {
            Description = "the folder the icon files go in",
            DefaultValueFactory = _ => Path.Combine("src", "Starhelm.Desktop"),
        };
        var command = new Command("icon", "Draw the application icon as Icon.bmp (the window's), Starhelm.ico, Starhelm.icns and PNGs") { output };
        command.SetAction(result =>
        {
            var root = ReleaseBuilder.FindRepoRoot(Directory.GetCurrentDirectory());
            if (root == null)
            {
                Console.Error.WriteLine("Run this from inside the source tree (no Starhelm.sln above this folder).");
                return 2;
            }
            // A relative --out is resolved against the current directory, not against the root
            // found above.
            var folder = Path.GetFullPath(result.GetValue(output)!);
            Directory.CreateDirectory(folder);
            // One instance serves these writes because it caches PNGs by size: the 16-pixel image
            // drawn for the .ico is reused for the .icns and the Linux folder.
            var icons = new IconSet(Path.Combine(root, "packaging", "Starhelm.svg"));
            icons.WriteWindowBmp(Path.Combine(folder, "Icon.bmp"));
            icons.WriteIco(Path.Combine(folder, "Starhelm.ico"));
            icons.WriteIcns(Path.Combine(folder, "Starhelm.icns"));
            icons.WriteLinuxIcons(Path.Combine(folder, "icons"));
            Console.WriteLine($"Icon files written to {folder}.");
            return 0;
        });
        return command;
    }
}
