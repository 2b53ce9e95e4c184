/*
 * Defines the synth command and does its work: Create maps the command line to a SynthOptions, and
 * Run carries it out. Run checks the clip ids and makes the folders first, then renders the chosen
 * clips in parallel into memory, and only then writes, encodes and measures them one by one in
 * recipe order. It returns 2 for an unknown id, 1 when a folder, a WAV file or an encode fails,
 * and 0 otherwise; a failed spectrogram is only reported.
 */
using System.CommandLine;
using System.Diagnostics;
using Starhelm.Audio;
using Starhelm.Engine.Audio;

namespace Starhelm.Tools.Sound;

/// <summary>
/// <c>synth</c>: renders every sound of the game into WAV intermediates (the same bytes on every run, kept out of
/// the assets), then encodes them into the .ogg files the game ships.
/// </summary>
public static class SynthCommand
{
    public static Command Create()
    {
        var outOption = new Option<string>("--out")
        {
            Description = "Folder the .ogg files are written to",
            DefaultValueFactory = _ => Path.Combine("assets", "Audio"),
        };
        var wavOption = new Option<string>("--wav-out")
        {
            Description = "Folder for the WAV intermediates",
            DefaultValueFactory = _ => Path.Combine("out", "audio-wav"),
        };
        var clipOption = new Option<string[]>("--clip")
        {
            Description = "Render only these clip ids (default: all)",
            AllowMultipleArgumentsPerToken = true,
        };
        var spectrogramOption = new Option<string?>("--spectrograms")
        {
            Description = "Also draw a spectrogram (PNG, with sox) of each clip into this folder",
        };
        var noEncodeOption = new Option<bool>("--no-encode") { Description = "Write only the WAV files" };
        var command = new Command("synth", "Synthesize the game's music and sound effects (WAV, then Ogg Vorbis)");
        command.Options.Add(outOption);
        command.Options.Add(wavOption);
        command.Options.Add(clipOption);
        command.Options.Add(spectrogramOption);
        command.Options.Add(noEncodeOption);
        // The switch is negative but SynthOptions.Encode is positive, hence the negation. Run's
        // return value becomes the result of the command.
        command.SetAction(parse => Run(new SynthOptions(parse.GetValue(outOption)!, parse.GetValue(wavOption)!,
            parse.GetValue(clipOption) ?? [], parse.GetValue(spectrogramOption), !parse.GetValue(noEncodeOption))));
        return command;
    }

    public static int Run(SynthOptions options)
    {
        var only = options.Clips;
        // Ids match without regard to case. One unknown id refuses the whole request before any
        // folder is made or clip rendered.
        var unknown = only.Where(id => ClipRecipes.All.All(r => !r.Id.Equals(id, StringComparison.OrdinalIgnoreCase))).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"synth: unknown clip id(s): {string.Join(", ", unknown)}");
            return 2;
        }
        // Unwanted folders are null here and OfType drops them, so with --no-encode the .ogg
        // folder is not created.
        var folders = new[] { options.WavFolder, options.Encode ? options.OggFolder : null, options.SpectrogramFolder };
        foreach (var folder in folders.OfType<string>())
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"synth: cannot create the folder '{folder}': {e.Message}");
                return 1;
            }
        }
        var chosen = ClipRecipes.All
            .Where(r => only.Count == 0 || only.Any(id => id.Equals(r.Id, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        // Each task fills only the slot of its own index, so no lock is needed, and the output
        // below keeps recipe order whichever render ends first.
        var results = new (string Id, AudioBuffer Clip, TimeSpan Took)[chosen.Count];
        // The long themes first, so the short effects fill the gaps between them.
        Parallel.ForEach(Enumerable.Range(0, chosen.Count).OrderBy(i => i < Soundtrack.Clips.Count ? 0 : 1),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
            {
                // This is wall time, so a render that waits for a result shared with another clip
                // counts the wait too.
                var watch = Stopwatch.StartNew();
                results[i] = (chosen[i].Id, chosen[i].Render(), watch.Elapsed);
            });
        foreach (var (id, clip, took) in results)
        {
            var name = SoundClipFiles.FileName(id);
            var wav = Path.Combine(options.WavFolder, name + ".wav");
            try
            {
                WavWriter.Write(wav, clip.Channels, AudioBuffer.SampleRate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"synth: cannot write '{wav}': {e.Message}");
                return 1;
            }
            // Encode returns null on success, so the pattern matches only an error message.
            // Stopping here leaves the files written so far in place.
            if (options.Encode && OggEncoder.Encode(wav, Path.Combine(options.OggFolder, name + ".ogg"), id) is { } failure)
            {
                Console.Error.WriteLine("synth: " + failure);
                return 1;
            }
            if (options.SpectrogramFolder != null &&
                OggEncoder.Spectrogram(wav, Path.Combine(options.SpectrogramFolder, name + ".png"), id) is { } drawFailure)
                Console.Error.WriteLine("synth: " + drawFailure);
            // The largest absolute sample over the channels, turned into decibels below: a peak of
            // 0.5 prints as -6.0 dBFS.
            var peak = clip.Channels.Max(c => c.Max(Math.Abs));
            var lufs = Loudness.Integrated(clip);
            Console.WriteLine(FormattableString.Invariant(
                $"{id,-26} {clip.Seconds,7:0.000} s  {(clip.ChannelCount == 1 ? "mono  " : "stereo")}  peak {20 * Math.Log10(peak),6:0.0} dBFS  {lufs,6:0.0} LUFS  ({took.TotalSeconds:0.0} s)"));
        }
        return 0;
    }
}
