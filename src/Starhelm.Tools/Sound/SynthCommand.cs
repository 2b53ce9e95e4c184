using System.CommandLine;
using System.Diagnostics;

namespace Starhelm.Tools.Sound;

/// <summary><c>synth</c>: renders every sound of the game into WAV files (the same bytes on every run).</summary>
public static class SynthCommand
{
    public static Command Create()
    {
        var outOption = new Option<string>("--out")
        {
            Description = "Folder the WAV files are written to",
            DefaultValueFactory = _ => Path.Combine("assets", "Audio"),
        };
        var clipOption = new Option<string[]>("--clip")
        {
            Description = "Render only these clip ids (default: all)",
            AllowMultipleArgumentsPerToken = true,
        };
        var command = new Command("synth", "Synthesize the game's music and sound effects as WAV files");
        command.Options.Add(outOption);
        command.Options.Add(clipOption);
        command.SetAction(parse => Run(parse.GetValue(outOption)!, parse.GetValue(clipOption) ?? []));
        return command;
    }

    public static int Run(string folder, IReadOnlyCollection<string> only)
    {
        var unknown = only.Where(id => ClipRecipes.All.All(r => !r.Id.Equals(id, StringComparison.OrdinalIgnoreCase))).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"synth: unknown clip id(s): {string.Join(", ", unknown)}");
            return 2;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"synth: cannot create the output folder '{folder}': {e.Message}");
            return 1;
        }
        var chosen = ClipRecipes.All
            .Where(r => only.Count == 0 || only.Any(id => id.Equals(r.Id, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        var results = new (string Id, AudioBuffer Clip, TimeSpan Took)[chosen.Count];
        Parallel.For(0, chosen.Count, i =>
        {
            var watch = Stopwatch.StartNew();
            results[i] = (chosen[i].Id, chosen[i].Render(), watch.Elapsed);
        });
        foreach (var (id, clip, took) in results)
        {
            var path = Path.Combine(folder, Starhelm.Audio.SoundClipFiles.FileName(id) + ".wav");
            try
            {
                WavWriter.Write(path, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"synth: cannot write '{path}': {e.Message}");
                return 1;
            }
            var peak = clip.Channels.Max(c => c.Max(Math.Abs));
            Console.WriteLine(FormattableString.Invariant(
                $"{id,-26} {clip.Seconds,7:0.000} s  {(clip.ChannelCount == 1 ? "mono  " : "stereo")}  peak {20 * Math.Log10(peak),6:0.0} dBFS  ({took.TotalSeconds:0.0} s)"));
        }
        return 0;
    }
}
