/*
 * Checks the shipped .ogg files against the expected table, the game's own clip lists and the
 * synthesizer that renders them. Theories take their ids from that table and from the soundtrack:
 * loops are tested at their seam, everything else at its trimmed ends. Load decodes a file once
 * and shares the result between tests, so the decoded samples must not be modified. The remaining
 * tests compare clips with each other, re-render some, and run the synth command into temporary
 * folders. The helpers at the end supply the level, crossing-rate and filter measurements.
 */
using Starhelm.Audio;
using Starhelm.Engine.Audio;
using Starhelm.Tools.Sound;

namespace Starhelm.Tests.Sound;

/// <summary>Measures every shipped sound as the game decodes it: format, length, level, trimmed ends, seamless loops.</summary>
public class SoundAssetTests
{
    // Clip id → expected channels and length range in seconds.
    private static readonly Dictionary<string, (int Channels, double Min, double Max)> Expected = new()
    {
        ["gameMusicTheme"] = (2, 40, 80),
        // A place's theme runs two and a half minutes before it repeats.
        ["shipTheme"] = (2, 150, 200),
        ["aurenTheme"] = (2, 150, 200),
        ["miravelTheme"] = (2, 150, 200),
        ["shipTense"] = (2, 15, 60),
        ["aurenTense"] = (2, 15, 60),
        ["miravelTense"] = (2, 15, 60),
        ["journeyTheme"] = (2, 25, 80),
        ["menuTheme"] = (2, 40, 80),
        ["timelineTheme"] = (2, 30, 80),
        ["deathSting"] = (2, 2, 10),
        ["newCaptainSting"] = (2, 2, 10),
        ["guiClick"] = (1, 0.03, 0.12),
        ["guiCancel"] = (1, 0.03, 0.15),
        ["cardLeft"] = (1, 0.15, 0.4),
        ["cardRight"] = (1, 0.15, 0.4),
        ["cardTurn"] = (1, 0.15, 0.4),
        ["newCard"] = (1, 0.15, 0.4),
        ["shipIntro"] = (1, 2, 5),
        ["steamDoor"] = (1, 1, 5),
        ["splashAnimation"] = (1, 2, 5),
        ["deathPopup"] = (1, 0.5, 2),
        ["achievementUnlockedPopup"] = (1, 0.5, 2),
        ["modificatorUnlockedPopup"] = (1, 0.5, 2),
        ["extraInfoPopup"] = (1, 0.5, 2),
        ["newCardsPopup"] = (1, 0.5, 2),
        // The timeline retriggers its tick every clip length while a year scrolls by (0.2 s): it must be short.
        ["timelineNormal"] = (1, 0.02, 0.1),
        ["timelineSpecial"] = (1, 0.1, 0.6),
    };

    /// <summary>
    /// A theme with no tense bars has no tense layer, so it contributes its own id alone.
    /// </summary>
    private static readonly string[] Loops = Soundtrack.Themes.Select(t => t.Id)
        .Concat(Soundtrack.Themes.Where(t => t.TenseBars > 0).Select(Soundtrack.TenseId)).ToArray();

    /// <summary>
    /// Stings are music that doesn't loop: they get the trimming checks of the one-shots but the
    /// loudness check of the themes, instead of the effects' peak level.
    /// </summary>
    private static readonly string[] Stings = ["deathSting", "newCaptainSting"];

    public static TheoryData<string> ClipIds => new(Expected.Keys);

    public static TheoryData<string> LoopIds => new(Loops);

    /// <summary>
    /// Whatever the table lists that is not a loop lands here, stings included, so a new effect
    /// gets the trimming checks as soon as it has a table entry.
    /// </summary>
    public static TheoryData<string> OneShotIds => new(Expected.Keys.Except(Loops));

    /// <summary>
    /// Resolved in the static initializer, so if the repository root can't be found, the tests of
    /// this class fail with a type initialization error that wraps the real one.
    /// </summary>
    private static readonly string AudioFolder = Path.Combine(FindRepositoryRoot(), "assets", "Audio");

    // Decoding the long themes takes a while; each test class run decodes each file once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<OggFile>> Decoded = new();

    private static string PathOf(string id) => Path.Combine(AudioFolder, SoundClipFiles.FileName(id) + ".ogg");

    /// <summary>
    /// GetOrAdd may call its factory twice when tests race, but just one Lazy is stored, and that
    /// one decodes the file. A decoding failure is cached too, and is thrown again for each later
    /// caller.
    /// </summary>
    private static OggFile Load(string id)
    {
        var path = PathOf(id);
        Assert.True(File.Exists(path), $"missing sound asset {path}");
        return Decoded.GetOrAdd(id, _ => new Lazy<OggFile>(() => OggFile.Read(path))).Value;
    }

    [Fact]
    public void The_synthesizer_makes_exactly_the_clips_the_game_asks_for_and_the_assets_hold_only_their_ogg_files()
    {
        // Both sides are sorted, so order is free, but a missing, extra or doubled id fails.
        Assert.Equal(Expected.Keys.Order(), ClipRecipes.All.Select(r => r.Id).Order());
        Assert.Equal(Expected.Keys.Order(), SoundManager.ClipIds.Order());
        // This listing covers the top folder with no filter, so a stray file of another type fails
        // the comparison. The size total below also descends into subfolders.
        var files = Directory.GetFiles(AudioFolder).Select(Path.GetFileName).Order();
        Assert.Equal(Expected.Keys.Select(id => SoundClipFiles.FileName(id) + ".ogg").Order(), files);
        var total = Directory.GetFiles(AudioFolder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 24_000_000, $"sound assets take {total} bytes");
    }

    [Theory]
    [MemberData(nameof(ClipIds))]
    public void Each_clip_decodes_to_its_format_and_length_and_never_reaches_full_scale(string id)
    {
        var clip = Load(id);
        var (channels, min, max) = Expected[id];
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.Seconds, min, max);
        // The largest absolute sample over all channels. The limit of 0.98 is about -0.18 dBFS,
        // and since the decoder doesn't clamp, an overshoot shows its true height.
        var peak = clip.Samples.Max(c => c.Max(Math.Abs));
        Assert.True(peak < 0.98, $"{id} peaks at {Db(peak):0.00} dBFS once decoded");
        // The mean of a channel should sit near zero; an offset would waste headroom and can click
        // where the clip starts or stops.
        foreach (var channel in clip.Samples)
            Assert.True(Math.Abs(channel.Average()) < 0.002, $"{id} carries DC");
        // And the game's own reader agrees on the length.
        Assert.Equal(clip.Length, SoundFileInfo.Read(PathOf(id))!.Value.Frames);
    }

    [Theory]
    [MemberData(nameof(OneShotIds))]
    public void Effects_and_stings_are_trimmed_start_at_once_and_fade_out_cleanly(string id)
    {
        var clip = Load(id);
        // One value per frame, taken from the louder channel, so a stereo clip counts as silent
        // where both sides are quiet.
        var level = Enumerable.Range(0, clip.Length).Select(n => clip.Samples.Max(c => Math.Abs(c[n]))).ToArray();
        // -40 dB as an amplitude, which is 0.01.
        var silence = Math.Pow(10, -40 / 20.0);
        var leading = Array.FindIndex(level, s => s >= silence);
        // Counts the quiet frames after the last loud one: with 1000 frames and the last loud one
        // at index 989, that is 10. If no frame is loud, the search returns -1 and the whole
        // length counts as trailing silence.
        var trailing = clip.Length - 1 - Array.FindLastIndex(level, s => s >= silence);
        Assert.True(leading <= Samples(0.010), $"{id} opens with {leading * 1000.0 / clip.SampleRate:0.0} ms of silence");
        Assert.True(trailing <= Samples(0.150), $"{id} ends with {trailing * 1000.0 / clip.SampleRate:0.0} ms of silence");
        // The first millisecond (44 frames) must stay below -30 dB, yet the sound must pass -40 dB
        // within 10 ms: a quick fade-in satisfies both.
        Assert.True(Db(level.Take(Samples(0.001)).Max()) < -30, $"{id} starts abruptly");
        Assert.True(Db(level.Skip(clip.Length - Samples(0.003)).Max()) < -40, $"{id} ends abruptly");
        if (!Stings.Contains(id))
        {
            // Effects share one peak level (the mix between them is the players'); the encoder moves peaks a little.
            Assert.InRange(Db(level.Max()), Master.EffectPeakDb - 1.5, Master.EffectPeakDb + 1.5);
        }
    }

    [Theory]
    [MemberData(nameof(LoopIds))]
    public void Each_loop_meets_its_start_with_an_ordinary_step_and_no_hole(string id)
    {
        var music = Load(id);
        // A quarter second is 11025 frames. The slices below need a loop at least that long, which
        // the table's minimum lengths ensure.
        var window = Samples(0.25);
        foreach (var channel in music.Samples)
        {
            // Sizes of the jumps between neighbouring samples, one fewer than there are samples.
            var steps = new double[channel.Length - 1];
            for (var n = 1; n < channel.Length; n++)
                steps[n - 1] = Math.Abs(channel[n] - channel[n - 1]);
            Array.Sort(steps);
            // The 99th percentile after sorting: with 1000 steps, index 990. Using it instead of
            // the maximum keeps a few sharp drum hits from excusing an audible click at the seam.
            var ordinary = steps[(int)(steps.Length * 0.99)];
            // When the clip repeats, its first sample follows its last, so this is the step heard
            // at the loop point.
            var seam = Math.Abs(channel[0] - channel[^1]);
            Assert.True(seam <= ordinary, $"{id}: the seam steps by {seam:0.0000}, more than the 99th percentile ({ordinary:0.0000})");

            // No fade-out and fade-in hole either: a quarter second each side of the loop point is about as present
            // as the piece as a whole (a drum on the downbeat may make the start louder, which is music, not a seam).
            var whole = Db(Rms(channel));
            var end = Db(Rms(channel.AsSpan(channel.Length - window)));
            var start = Db(Rms(channel.AsSpan(0, window)));
            // 12 dB below the whole piece is about a quarter of its RMS amplitude.
            Assert.True(end > whole - 12 && start > whole - 12,
                $"{id}: the loop point is a hole ({end:0.0} → {start:0.0} dB around it, {whole:0.0} dB overall)");
        }
    }

    [Fact]
    public void Tense_layers_repeat_a_whole_number_of_times_per_theme_so_they_stay_in_step()
    {
        foreach (var theme in Soundtrack.Themes.Where(t => t.TenseBars > 0))
        {
            // Lengths are compared in exact frames because a leftover would accumulate: a layer
            // one frame too long slips by another frame at each repeat.
            var calm = Load(theme.Id).Length;
            var tense = Load(Soundtrack.TenseId(theme)).Length;
            Assert.True(calm % tense == 0, $"{theme.Id} ({calm} frames) is not a whole number of {Soundtrack.TenseId(theme)} ({tense})");
            Assert.True(calm / tense >= 2, $"{Soundtrack.TenseId(theme)} should be a short loop, not a copy of its theme");
        }
    }

    [Fact]
    public void Every_piece_of_music_sounds_at_one_loudness_and_tense_layers_a_little_under_it()
    {
        foreach (var id in Loops.Concat(Stings))
        {
            var clip = Load(id);
            // Integrated loudness is measured over the whole clip, and the 0.6 tolerance below
            // applies in both directions.
            var lufs = Loudness.Integrated(new AudioBuffer(clip.Samples));
            // The target follows from the id's ending, case included: shipTense is expected
            // TenseBelowTheme under MusicLufs, shipTheme and the stings at MusicLufs itself.
            var target = id.EndsWith("Tense", StringComparison.Ordinal)
                ? ThemeRenderer.MusicLufs - ThemeRenderer.TenseBelowTheme
                : ThemeRenderer.MusicLufs;
            Assert.True(Math.Abs(lufs - target) < 0.6, $"{id} plays at {lufs:0.0} LUFS, not {target}");
        }
    }

    [Fact]
    public void Left_and_right_card_sounds_mirror_each_other_falling_and_rising()
    {
        var left = Load("cardLeft").Samples[0];
        var right = Load("cardRight").Samples[0];
        // The lengths may differ by 5 ms either way, about 220 frames, and the levels by 1.5 dB.
        Assert.InRange(left.Length - right.Length, -Samples(0.005), Samples(0.005));
        Assert.InRange(Db(Rms(left)) - Db(Rms(right)), -1.5, 1.5);

        // Below the paper grain they share (a 3 kHz low-pass), the left swish is the brighter one at the start and
        // the right one at the end: one falls where the other rises.
        var third = Math.Min(left.Length, right.Length) / 3;
        // Crossings stand in for brightness, as a higher pitch changes sign more often.
        // Unfiltered, the shared grain would dominate both counts and hide the sweep.
        var darkLeft = LowPass(left, 3000);
        var darkRight = LowPass(right, 3000);
        Assert.True(Crossings(darkLeft.AsSpan(0, third)) > 1.3 * Crossings(darkRight.AsSpan(0, third)), "cardLeft does not start brighter");
        // Starts at two thirds of the shorter clip, so both spans stay in range and cover the same
        // moments.
        Assert.True(Crossings(darkRight.AsSpan(2 * third, third)) > 1.3 * Crossings(darkLeft.AsSpan(2 * third, third)), "cardRight does not end brighter");
    }

    [Fact]
    public void Every_theme_states_the_main_motif()
    {
        Assert.All(Soundtrack.Themes, t => Assert.Contains(t.Melody, m => m.Phrase == Motif.Phrase.Call));
    }

    [Fact]
    public void Shipped_clips_are_what_the_synthesizer_and_the_pinned_encoder_make_now()
    {
        // A recipe changed without regenerating the assets shows up here (two short clips keep the test fast).
        var folder = Directory.CreateTempSubdirectory("starhelm-synth").FullName;
        try
        {
            // Both clips are mono in the table, which is why comparing channel 0 is enough in the
            // fallback below.
            foreach (var id in new[] { "guiClick", "cardLeft" })
            {
                var wav = Path.Combine(folder, id + ".wav");
                var rendered = ClipRecipes.All.Single(r => r.Id == id).Render();
                WavWriter.Write(wav, rendered.Channels, AudioBuffer.SampleRate);
                var ogg = Path.Combine(folder, id + ".ogg");
                // Encode returns null on success and a message on failure. Just the "not
                // installed" message leads to the looser comparison; a different failure fails the
                // test.
                if (OggEncoder.Encode(wav, ogg, id) is { } failure)
                {
                    // Without the encoder the decoded samples still have to follow the render closely.
                    Assert.Contains("not installed", failure, StringComparison.Ordinal);
                    var shipped = Load(id).Samples[0];
                    Assert.Equal(rendered.Length, shipped.Length);
                    // RMS of the sample-by-sample difference. It must lie 20 dB under the render,
                    // so a tenth of its amplitude. The equal lengths asserted above matter, since
                    // Zip would silently stop at the shorter one.
                    var error = Rms(shipped.Zip(rendered.Channels[0], (a, b) => a - b).ToArray());
                    Assert.True(Db(error) - Db(Rms(rendered.Channels[0])) < -20, $"{id} differs from a fresh render: run the synth command");
                    continue;
                }
                Assert.True(File.ReadAllBytes(ogg).SequenceEqual(File.ReadAllBytes(PathOf(id))),
                    $"{id} differs from a fresh render and encoding: run the synth command (with vorbis-tools 1.4.2)");
            }
        }
        finally
        {
            // Runs after a failed assertion as well, so no rendered files stay behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Rendering_twice_gives_the_same_bytes()
    {
        // Each line renders afresh, so unseeded noise or state left over from the first render
        // would make the bytes differ.
        var first = WavWriter.Encode(ClipRecipes.CardTurn().Channels, AudioBuffer.SampleRate);
        var second = WavWriter.Encode(ClipRecipes.CardTurn().Channels, AudioBuffer.SampleRate);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_synth_command_writes_only_the_chosen_clips_and_refuses_unknown_ids()
    {
        var root = Directory.CreateTempSubdirectory("starhelm-synth").FullName;
        var ogg = Path.Combine(root, "ogg");
        var wav = Path.Combine(root, "wav");
        try
        {
            // One unknown id rejects the whole request with exit code 2: guiClick is valid, yet no
            // WAV may appear for it. An empty folder is tolerated.
            Assert.Equal(2, SynthCommand.Run(new SynthOptions(ogg, wav, ["guiClick", "noSuchClip"])));
            Assert.False(Directory.Exists(wav) && Directory.EnumerateFiles(wav).Any());

            // Ids match regardless of case, and the file takes the clip's own spelling: GUICLICK
            // gives guiClick.wav.
            Assert.Equal(0, SynthCommand.Run(new SynthOptions(ogg, wav, ["GUICLICK", "timelineNormal"], Encode: false)));
            Assert.Equal(["guiClick.wav", "timelineNormal.wav"], Directory.GetFiles(wav).Select(Path.GetFileName).Order());
            Assert.False(Directory.Exists(ogg), "--no-encode made .ogg files");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Converts seconds to frames at the fixed 44.1 kHz rate that the format test demands of each
    /// clip: 0.010 s gives 441.
    /// </summary>
    private static int Samples(double seconds) => (int)Math.Round(seconds * 44100);

    /// <summary>
    /// Amplitude to decibels relative to full scale: 1 gives 0, 0.1 gives -20. The floor of 1e-9
    /// turns digital silence into -180 instead of negative infinity, so differences of levels stay
    /// finite.
    /// </summary>
    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    /// <summary>
    /// Expects at least one sample; an empty span divides zero by zero and gives NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<double> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Sign changes per sample, so spans of different length compare. A 440 Hz tone changes sign
    /// about 880 times a second, giving roughly 0.02. Zero counts as positive.
    /// </summary>
    private static double Crossings(ReadOnlySpan<double> samples)
    {
        var count = 0;
        for (var n = 1; n < samples.Length; n++)
            if (samples[n - 1] < 0 != samples[n] < 0) count++;
        return (double)count / samples.Length;
    }

    private static double[] LowPass(double[] samples, double hz)
    {
        // Two one-pole stages are enough to keep the grain's crackle out of the crossing count.
        var a = Math.Exp(-2 * Math.PI * hz / 44100);
        // Returns a new array, because the input is the cached clip that other tests read.
        var output = new double[samples.Length];
        double first = 0, second = 0;
        for (var n = 0; n < samples.Length; n++)
        {
            // Moves the state towards the input by the fraction 1 - a. At 3000 Hz a is about 0.65,
            // so each sample closes some 35 percent of the gap; the second stage repeats this on
            // the first one's result.
            first = samples[n] + a * (first - samples[n]);
            second = first + a * (second - first);
            output[n] = second;
        }
        return output;
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent that holds the solution
    /// file, so the tests don't depend on the working directory.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Starhelm.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Starhelm.sln not found above " + AppContext.BaseDirectory);
    }
}
