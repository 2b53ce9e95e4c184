/*
 * Drives an AudioPlayer through a UI harness and checks the voices it starts on a recording
 * device, which stands in for real sound output. The constructor puts that device into the static
 * AudioSystem before each test and Dispose resets it. Time passes only through ui.Step, at 60
 * frames a second, so clip positions and endings can be worked out exactly. The silent device and
 * the loading of WAV files are tested directly, without a player.
 */
using Starhelm.Engine.Audio;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Audio;

/// <summary>
/// The device is static state, so these tests must not run in parallel with others that use it;
/// sharing a collection makes xUnit run them one after another.
/// </summary>
[Collection("GlobalState")]
public sealed class AudioPlayerTests : IDisposable
{
    private readonly RecordingAudioDevice device = new();

    public AudioPlayerTests() => AudioSystem.Device = device;

    public void Dispose() => AudioSystem.ResetForTests();

    private static AudioPlayer MakePlayer(UiHarness ui) => new global::Starhelm.Engine.Scenes.SceneObject("Speaker", ui.Root).AddComponent<AudioPlayer>();

    [Fact]
    public void The_silent_device_reuses_a_voice_only_once_it_is_stopped()
    {
        // Hides the recording device of the same name: this test needs the silent device's own
        // reuse of voices.
        var device = new SilentAudioDevice();
        var clip = new AudioClip("silence", "silence.wav", 1f);
        var first = device.Play(clip, 1f, 1f, 0f, loop: false);
        var second = device.Play(clip, 0.5f, 1f, 0.3f, loop: false);
        Assert.NotSame(first, second);
        first.Stop();
        first.Stop(); // a second stop must not offer it twice
        var third = device.Play(clip, 0.25f, 2f, -1f, loop: false);
        var fourth = device.Play(clip, 1f, 1f, 0f, loop: false);
        Assert.Same(first, third);
        // Had the second Stop offered the voice again, the fourth sound would have taken the voice
        // the third is still using.
        Assert.NotSame(third, fourth);
        Assert.True(third.IsAlive);
        // A reused voice must carry the new call's settings, with nothing left from the first
        // sound.
        Assert.Equal((0.25f, 2f, -1f), (third.Volume, third.Pitch, third.Pan));
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void A_clips_level_scales_it_on_every_player_and_stays_through_volume_changes()
    {
        var ui = new UiHarness();
        var player = MakePlayer(ui);
        player.Volume = 0.8f;
        var tick = new AudioClip("tick", "", 0.1f) { Level = 0.5f };
        player.PlayOneShot(tick, 0.5f);
        player.Clip = new AudioClip("theme", "", 10f) { Level = 0.25f };
        player.Play();
        // Player volume times clip level times the one-shot's own scale: 0.8 × 0.5 × 0.5 = 0.2 for
        // the tick, and 0.8 × 0.25 = 0.2 for the theme.
        Assert.Equal([0.2f, 0.2f], device.Played.Select(v => v.Volume), new FloatTolerance());
        player.Volume = 0.4f;
        // Halving the player's volume halves both voices, which shows that level and one-shot
        // scale are applied again and not lost.
        Assert.Equal([0.1f, 0.1f], device.Played.Select(v => v.Volume), new FloatTolerance());
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Nearly equal floats cannot be given matching hashes by value, so one constant keeps the
        /// rule that equal items hash alike.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void One_shots_overlap_and_end_with_their_clips()
    {
        var ui = new UiHarness();
        var player = MakePlayer(ui);
        var blip = new AudioClip("blip", "", 0.5f);
        player.Volume = 0.8f;
        player.PlayOneShot(blip, 0.5f);
        // A quarter of a second: the first blip is half over when the second starts.
        ui.Step(15);
        player.PlayOneShot(blip);
        Assert.Equal(2, player.OneShotCount);
        Assert.True(player.IsPlaying);
        Assert.Equal([0.4f, 0.8f], device.Played.Select(v => v.Volume));

        // At 35 frames the first blip is past its 0.5 s, while the second has played only 20
        // frames, a third of a second.
        ui.Step(20);
        Assert.Equal(1, player.OneShotCount);
        Assert.True(device.Played[0].Stopped);
        ui.Step(20);
        Assert.False(player.IsPlaying);
        // A null clip is ignored: the device still has just the two voices from before.
        player.PlayOneShot(null);
        Assert.Equal(2, device.Played.Count);
    }

    [Fact]
    public void Music_pauses_where_it_was_and_its_position_follows_the_pitch()
    {
        var ui = new UiHarness();
        var player = MakePlayer(ui);
        player.Clip = new AudioClip("music", "", 10f);
        player.Loop = true;
        player.Pitch = 2f;
        player.Play();
        ui.Step(60);
        // One second at pitch 2 moves the position by two seconds of the clip.
        Assert.Equal(2f, player.Time, 2);

        player.Pause();
        Assert.False(player.IsPlaying);
        Assert.True(device.Played[0].Paused);
        ui.Step(60);
        Assert.Equal(2f, player.Time, 2);
        player.UnPause();
        Assert.False(device.Played[0].Paused);
        ui.Step(270);
        // 4.5 s more at double speed: 2 + 9 wraps round the 10 s loop to 1.
        Assert.Equal(1f, player.Time, 2);
        Assert.True(player.IsPlaying);

        player.Volume = 0.3f;
        player.PanStereo = -0.5f;
        // Changes reach the voice already playing, without starting it again.
        Assert.Equal(0.3f, device.Played[0].Volume);
        Assert.Equal(-0.5f, device.Played[0].Pan);
        player.Stop();
        Assert.True(device.Played[0].Stopped);
        Assert.False(player.IsPlaying);
        // Stop returns to the beginning, where Pause kept the position.
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        var ui = new UiHarness();
        var player = MakePlayer(ui);
        player.Clip = new AudioClip("sting", "", 1f);
        player.Play();
        ui.Step(30);
        Assert.True(player.IsPlaying);
        // Frame 61 is one past the clip's full second, so rounding in the summed frame times does
        // not decide the result.
        ui.Step(31);
        Assert.False(player.IsPlaying);
        Assert.True(device.Played[0].Stopped);
    }

    [Fact]
    public void Clips_read_their_length_from_the_file_and_bad_files_are_refused()
    {
        var folder = Directory.CreateTempSubdirectory("starhelm-audio").FullName;
        try
        {
            var good = Path.Combine(folder, "tone.wav");
            WriteWav(good, rate: 8000, samples: 4000);
            var clip = AudioSystem.LoadFile("tone", good);
            Assert.NotNull(clip);
            // 4000 samples at 8000 a second last 0.5 s.
            Assert.Equal(0.5f, clip.Length, 3);

            var bad = Path.Combine(folder, "bad.wav");
            File.WriteAllText(bad, "not a sound");
            Assert.Null(AudioSystem.LoadFile("bad", bad));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void WriteWav(string path, int rate, int samples)
    {
        var wav = WavWriter.Encode([new double[samples]], rate);
        // An unknown chunk before the data is skipped: one is put between the format and the data.
        byte[] list = [.. "LIST"u8, 4, 0, 0, 0, .. "INFO"u8];
        // The first 36 bytes are the RIFF header (12) and the format chunk (24), so the cut falls
        // just before the data chunk.
        var bytes = wav[..36].Concat(list).Concat(wav[36..]).ToArray();
        // The size at offset 4 counts all bytes after the first eight, so it has to be rewritten
        // once the extra chunk is in.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        File.WriteAllBytes(path, bytes);
    }
}
