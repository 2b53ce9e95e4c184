/*
 * Builds the shipped font files by running the external pyftsubset tool once per face. Run
 * collects the game's characters, writes them to a temporary text file, has Subset cut each face
 * listed by ShippedFonts, then writes the licence and reads the new files back to list characters
 * left without a glyph. Problems with the source fonts or the tool end the command with exit code
 * 1; characters without a glyph are only listed.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Starhelm.Tools.Fonts;

/// <summary>
/// <c>fonts</c>: cuts the game's fonts out of the system's Noto faces, keeping only the characters the game's
/// tables use, and writes their licence beside them. Run it again whenever a text gains a new character.
/// </summary>
public static class FontsCommand
{
    private const string DebianLatin = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
    private const string DebianCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string DebianLicence = "/usr/share/doc/fonts-noto-cjk/copyright";

    public static Command Create()
    {
        var assets = new Option<string>("--assets") { Description = "The assets folder (default: ./assets)", DefaultValueFactory = _ => "assets" };
        var sources = new Option<string>("--sources") { Description = "Source folder scanned for texts written in code (default: ./src)", DefaultValueFactory = _ => "src" };
        var latin = new Option<string>("--latin") { Description = "The Noto Sans file to cut from (fonts-noto-core)", DefaultValueFactory = _ => DebianLatin };
        var cjk = new Option<string>("--cjk") { Description = "The Noto Sans CJK collection to cut from (fonts-noto-cjk)", DefaultValueFactory = _ => DebianCjk };
        var command = new Command("fonts", "Subset the shipped fonts to the characters the game's texts use (needs pyftsubset from fonttools)")
        {
            assets, sources, latin, cjk,
        };
        command.SetAction(result => Run(result.GetValue(assets)!, result.GetValue(sources), result.GetValue(latin)!, result.GetValue(cjk)!, Console.Out));
        return command;
    }

    public static int Run(string assetsDirectory, string? sourceDirectory, string latinSource, string cjkSource, TextWriter output)
    {
        // Both sources are checked before anything is created, so a missing one leaves the assets
        // folder as it was.
        foreach (var source in new[] { latinSource, cjkSource })
        {
            if (!File.Exists(source))
            {
                Console.Error.WriteLine($"fonts: the source font {source} is missing (install fonts-noto-core and fonts-noto-cjk)");
                return 1;
            }
        }
        var characters = GameCharacters.All(assetsDirectory, sourceDirectory);
        var folder = Path.Combine(assetsDirectory, ShippedFonts.Folder);
        Directory.CreateDirectory(folder);
        var textFile = Path.GetTempFileName();
        try
        {
            var text = new StringBuilder();
            // A code point above U+FFFF becomes a surrogate pair here, which a plain cast to char
            // would cut short.
            foreach (var c in characters)
                text.Append(char.ConvertFromUtf32(c));
            // No byte order mark is written, as it would count as one more character to keep.
            File.WriteAllText(textFile, text.ToString(), new UTF8Encoding(false));
            foreach (var (file, source, face) in ShippedFonts.Faces(latinSource, cjkSource))
            {
                var target = Path.Combine(folder, file);
                // The first failure ends the command; faces already cut stay in the folder, and
                // the finally block still deletes the temporary file.
                if (!Subset(source, face, textFile, target))
                    return 1;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{target}: {new FileInfo(target).Length / 1024} KiB"));
            }
        }
        finally
        {
            File.Delete(textFile);
        }
        WriteLicence(Path.Combine(folder, ShippedFonts.Licence));

        // Reads the files just written rather than the sources, so this must follow the loop that
        // cuts them.
        var fonts = ShippedFonts.Read(assetsDirectory);
        // A character is missing when Latin lacks it and at least one of the two CJK faces does
        // too: one found only in the Chinese face is still listed, because the Japanese face
        // cannot draw it. Union keeps a character lacking in both from being listed twice.
        var missing = ShippedFonts.Missing(characters, fonts, ShippedFonts.ChineseFace)
            .Union(ShippedFonts.Missing(characters, fonts, ShippedFonts.JapaneseFace)).ToList();
        output.WriteLine($"{characters.Count} characters; {missing.Count} have no glyph in Noto");
        foreach (var c in missing)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  U+{c:X4} '{char.ConvertFromUtf32(c)}'"));
        return 0;
    }

    /// <summary>
    /// True only when pyftsubset exits with 0; otherwise the reason has gone to the error stream
    /// and the caller has only to stop.
    /// </summary>
    private static bool Subset(string source, int face, string textFile, string target)
    {
        var info = new ProcessStartInfo("pyftsubset") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[]
        {
            source, $"--font-number={face.ToString(CultureInfo.InvariantCulture)}", $"--text-file={textFile}", $"--output-file={target}",
            // The rasterizer neither hints nor shapes: hints and layout tables would only add weight.
            "--no-hinting", "--layout-features=", "--name-IDs=*", "--notdef-outline",
        })
        {
            // ArgumentList quotes each argument itself, so paths with spaces arrive whole.
            info.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(info)!;
            // Read to the end before waiting: a child that fills the error pipe blocks until
            // someone reads it, and waiting first could then hang both.
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0)
                return true;
            Console.Error.WriteLine($"fonts: pyftsubset failed on {source} (face {face}): {errors.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the program cannot be started.
            Console.Error.WriteLine("fonts: pyftsubset was not found (install fonttools)");
        }
        return false;
    }

    // The licence text as Debian ships it with the fonts, without the copyright file's indentation.
    private static void WriteLicence(string target)
    {
        var text = new StringBuilder();
        text.AppendLine("The fonts in this folder are subsets of Noto Sans and Noto Sans CJK (Simplified Chinese and Japanese faces).");
        text.AppendLine("Noto Sans: Copyright 2015 Google LLC. All Rights Reserved.");
        text.AppendLine("Noto Sans CJK: Copyright 2014-2021 Adobe (http://www.adobe.com/).");
        text.AppendLine("They are licensed under the SIL Open Font License, Version 1.1, reproduced below.");
        text.AppendLine();
        if (File.Exists(DebianLicence))
        {
            // The licence paragraph is the "License:" line followed by indented text (not the field of a Files stanza).
            var lines = File.ReadAllLines(DebianLicence);
            // The search leaves out the last line, since a heading there could have no text below
            // it.
            var at = Array.FindIndex(lines, 0, lines.Length - 1, (line) => line.StartsWith("License: SIL-1.1", StringComparison.Ordinal));
            // Skips headings not followed by an indented line, going on from the next line until
            // one has its text below it or at becomes -1.
            while (at >= 0 && at + 1 < lines.Length && !lines[at + 1].StartsWith(' '))
                at = Array.FindIndex(lines, at + 1, line => line.StartsWith("License: SIL-1.1", StringComparison.Ordinal));
            // The text runs up to the first line that is not indented; with at at -1 the loop
            // copies nothing.
            for (var i = at + 1; at >= 0 && i < lines.Length && lines[i].StartsWith(' '); i++)
            {
                var body = lines[i].Trim();
                text.AppendLine(body == "." ? "" : body);
            }
        }
        File.WriteAllText(target, text.ToString(), new UTF8Encoding(false));
    }
}
