using Starhelm.Tools.Sound;

namespace Starhelm.Tests.Sound;

/// <summary>Measures every committed sound asset: format, length, level, clean ends and a seamless music loop.</summary>
public class SoundAssetTests
{
    // Clip id → expected channels and length range in seconds.
    private static readonly Dictionary<string, (int Channels, double Min, double Max)> Expected = new()
    {
        ["gameMusicTheme"] = (2, 60, 80),
        ["guiClick"] = (1, 0.03, 0.12),
        ["guiCancel"] = (1, 0.03, 0.12),
        ["cardLeft"] = (1, 0.15, 0.4),
        ["cardRight"] = (1, 0.15, 0.4),
        ["cardTurn"] = (1, 0.15, 0.4),
        ["newCard"] = (1, 0.15, 0.4),
        ["shipIntro"] = (1, 2, 5),
        ["steamDoor"] = (1, 2, 5),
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

    public static TheoryData<string> ClipIds => new(Expected.Keys);

    private static readonly string AudioFolder = Path.Combine(FindRepositoryRoot(), "assets", "Audio");

    private static WavFile Load(string id)
    {
        var path = Path.Combine(AudioFolder, Starhelm.Audio.SoundClipFiles.FileName(id) + ".wav");
        Assert.True(File.Exists(path), $"missing sound asset {path}");
        return WavFile.Parse(File.ReadAllBytes(path), path);
    }

    [Fact]
    public void The_synthesizer_makes_exactly_the_clips_the_game_asks_for_and_the_assets_hold_no_others()
    {
        Assert.Equal(Expected.Keys.Order(), ClipRecipes.All.Select(r => r.Id).Order());
        var files = Directory.GetFiles(AudioFolder, "*.wav").Select(Path.GetFileNameWithoutExtension).Order();
        Assert.Equal(Expected.Keys.Select(Starhelm.Audio.SoundClipFiles.FileName).Order(), files);
        var total = Directory.GetFiles(AudioFolder).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 15_000_000, $"sound assets take {total} bytes");
    }

    [Theory]
    [MemberData(nameof(ClipIds))]
    public void Each_clip_has_its_format_length_and_a_healthy_peak(string id)
    {
        var clip = Load(id);
        var (channels, min, max) = Expected[id];
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.Seconds, min, max);

        var peakDb = Db(clip.Samples.Max(c => c.Max(Math.Abs)));
        Assert.InRange(peakDb, -12, -0.3);
        Assert.DoesNotContain(clip.Raw, c => c.Any(s => s is short.MaxValue or short.MinValue));
        foreach (var channel in clip.Samples)
            Assert.True(Math.Abs(channel.Average()) < 0.002, $"{id} carries DC");
    }

    [Theory]
    [MemberData(nameof(ClipIds))]
    public void Effects_start_and_end_in_near_silence_so_they_never_click(string id)
    {
        if (id == "gameMusicTheme") return; // the loop is checked for its seam instead
        var clip = Load(id);
        var samples = clip.Samples[0];
        var head = AudioSamples(0.001);
        var tail = AudioSamples(0.003);
        Assert.True(Db(samples.Take(head).Max(Math.Abs)) < -40, $"{id} starts abruptly");
        Assert.True(Db(samples.Skip(samples.Length - tail).Max(Math.Abs)) < -40, $"{id} ends abruptly");
        Assert.True(Math.Abs(samples[0]) < 1e-3 && Math.Abs(samples[^1]) < 1e-3, $"{id} does not begin and end at zero");
    }

    [Fact]
    public void The_music_loops_without_a_jump_or_a_gap_where_its_end_meets_its_start()
    {
        var music = Load("gameMusicTheme");
        var window = AudioSamples(0.25);
        foreach (var channel in music.Samples)
        {
            // The step across the seam must look like any other step of the music, not a cut.
            var steps = new double[channel.Length - 1];
            for (var n = 1; n < channel.Length; n++)
                steps[n - 1] = Math.Abs(channel[n] - channel[n - 1]);
            Array.Sort(steps);
            var ordinary = steps[(int)(steps.Length * 0.999)];
            var seam = Math.Abs(channel[0] - channel[^1]);
            Assert.True(seam <= ordinary, $"seam step {seam:0.0000} exceeds ordinary steps ({ordinary:0.0000})");

            // And no fade-out/fade-in hole: the music is as present just before the loop point as just after
            // (a quarter second each side, so a note starting on the downbeat does not count as a jump).
            var end = Db(Rms(channel.AsSpan(channel.Length - window)));
            var start = Db(Rms(channel.AsSpan(0, window)));
            Assert.True(start > -40 && end > -40, $"the loop point is nearly silent ({end:0.0} → {start:0.0} dB)");
            Assert.InRange(start - end, -4, 4);

            // The first start comes out of silence, so the first sample must be near zero too.
            Assert.True(Db(Math.Abs(channel[0])) < -40, $"the music starts on a step of {Db(Math.Abs(channel[0])):0.0} dB");
        }
    }

    [Fact]
    public void Left_and_right_card_sounds_mirror_each_other_falling_and_rising()
    {
        var left = Load("cardLeft").Samples[0];
        var right = Load("cardRight").Samples[0];
        Assert.Equal(left.Length, right.Length);
        Assert.InRange(Db(Rms(left)) - Db(Rms(right)), -1.5, 1.5);

        // Zero crossings per sample follow the brightness: the left swish starts bright and ends dark, the right the reverse.
        var third = left.Length / 3;
        Assert.True(Crossings(left.AsSpan(0, third)) > 1.5 * Crossings(left.AsSpan(2 * third)), "cardLeft does not fall");
        Assert.True(Crossings(right.AsSpan(2 * third)) > 1.5 * Crossings(right.AsSpan(0, third)), "cardRight does not rise");
    }

    [Fact]
    public void Committed_clips_are_what_the_synthesizer_renders_now()
    {
        // A recipe changed without regenerating the assets shows up here (one short clip keeps the test fast).
        foreach (var id in new[] { "guiClick", "cardLeft" })
        {
            var committed = Load(id);
            var rendered = WavFile.Parse(WavWriter.Encode(ClipRecipes.All.Single(r => r.Id == id).Render()), id + " (rendered)");
            Assert.Equal(committed.Length, rendered.Length);
            // One step of slack absorbs last-bit differences of the maths library between platforms.
            var worst = committed.Raw[0].Zip(rendered.Raw[0], (a, b) => Math.Abs(a - b)).Max();
            Assert.True(worst <= 1, $"{id} differs from a fresh render by {worst} steps: run the synth command");
        }
    }

    [Fact]
    public void Rendering_twice_gives_the_same_samples()
    {
        var first = WavWriter.Encode(ClipRecipes.CardTurn());
        var second = WavWriter.Encode(ClipRecipes.CardTurn());
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_synth_command_writes_only_the_chosen_clips_and_refuses_unknown_ids()
    {
        var folder = Path.Combine(Path.GetTempPath(), "starhelm-synth-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(2, SynthCommand.Run(folder, ["guiClick", "noSuchClip"]));
            Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());

            Assert.Equal(0, SynthCommand.Run(folder, ["GUICLICK", "timelineNormal"]));
            Assert.Equal(["guiClick.wav", "timelineNormal.wav"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            Assert.Equal(File.ReadAllBytes(Path.Combine(AudioFolder, "timelineNormal.wav")).Length,
                File.ReadAllBytes(Path.Combine(folder, "timelineNormal.wav")).Length);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    private static int AudioSamples(double seconds) => (int)Math.Round(seconds * WavFile.SampleRate);

    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    private static double Rms(ReadOnlySpan<double> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    private static double Crossings(ReadOnlySpan<double> samples)
    {
        var count = 0;
        for (var n = 1; n < samples.Length; n++)
            if (samples[n - 1] < 0 != samples[n] < 0) count++;
        return (double)count / samples.Length;
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Starhelm.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Starhelm.sln not found above " + AppContext.BaseDirectory);
    }
}
