/*
 * Checks three views of a sound file against each other: the header facts from SoundFileInfo, the
 * samples from PcmDecoder and the clips AudioSystem loads. Shipped files give the expected values,
 * and damaged ones are written into a temporary folder. A recording sink, added to the static log
 * in the constructor, catches the warnings that the tests then search. Dispose takes the sink out
 * again, resets the audio system and deletes the folder.
 */
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Tests.Popups;

namespace Starhelm.Tests.Audio;

/// <summary>Reading the shipped Ogg Vorbis files, and what a damaged one does: a logged name and silence, never a crash.</summary>
[Collection("GlobalState")]
public sealed class SoundFileTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(PopupWorld.RepoAssets(), "Audio", "cardTurn.ogg");
    private static readonly string ShippedMusic = Path.Combine(PopupWorld.RepoAssets(), "Audio", "menuTheme.ogg");

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with its own folder
    /// and an empty log.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("starhelm-ogg").FullName;
    private readonly RecordingLogSink log = new();

    public SoundFileTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        AudioSystem.ResetForTests();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_clip_takes_its_length_from_the_ogg_header_and_streams_in_pieces_that_add_up_to_it()
    {
        var info = SoundFileInfo.Read(ShippedMusic)!.Value;
        Assert.Equal((2, 44100), (info.Channels, info.SampleRate));
        Assert.Equal(info.Length, AudioSystem.LoadFile("menu", ShippedMusic)!.Length);

        // Read as the streaming voice reads it: a fifth of a second at a time, then round again for the loop.
        using var decoder = PcmDecoder.Open(ShippedMusic);
        // At 44100 frames a second a fifth of a second is 8820 frames, and stereo needs two shorts
        // for each.
        var piece = new short[8820 * 2];
        long samples = 0;
        int got;
        while ((got = decoder.Read(piece)) > 0)
            samples += got;
        // Read counts single samples, not frames, hence the doubling for two channels.
        Assert.Equal(info.Frames * 2, samples);
        decoder.Rewind();
        // The loop above ran until Read gave 0, so a full piece here proves that Rewind went back
        // to the start.
        Assert.Equal(piece.Length, decoder.Read(piece));
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("header only")]
    [InlineData("cut short")]
    public void A_damaged_sound_file_is_refused_or_read_as_far_as_it_goes_and_named_in_the_log(string damage)
    {
        var path = Path.Combine(folder, "damaged.ogg");
        var good = File.ReadAllBytes(Shipped);
        // Three depths of damage: bytes with no Ogg signature, the signature followed by zeros,
        // and the first third of a real file.
        var bytes = damage switch
        {
            "noise" => Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 % 251)).ToArray(),
            "header only" => [.. "OggS"u8, .. new byte[60]],
            _ => good[..(good.Length / 3)],
        };
        File.WriteAllBytes(path, bytes);

        var clip = AudioSystem.LoadFile("Audio/damaged", path);
        if (clip == null)
        {
            // A refusal must be traceable: one warning has to hold both the path and the clip's
            // name.
            Assert.Contains(log.At(LogLevel.Warning), line => line.Contains(path, StringComparison.Ordinal) && line.Contains("Audio/damaged", StringComparison.Ordinal));
            return;
        }
        // A file cut short still plays what it holds, and no more than the whole clip.
        Assert.Equal("cut short", damage);
        // Whether the length comes out short or whole is left open; it only may not exceed that of
        // the undamaged clip.
        Assert.InRange(clip.Length, 0f, SoundFileInfo.Read(Shipped)!.Value.Length);
        using var decoder = PcmDecoder.Open(path);
        Assert.True(decoder.ReadAll().Length <= SoundFileInfo.Read(Shipped)!.Value.Frames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headers_read_ahead_load_the_same_clips_and_name_the_same_problems(bool ahead)
    {
        var audio = Directory.CreateDirectory(Path.Combine(folder, "Audio")).FullName;
        File.Copy(Shipped, Path.Combine(audio, "turn.ogg"));
        File.Copy(ShippedMusic, Path.Combine(audio, "menu.ogg"));
        // The signature is right but the file ends before a complete header, so the damage shows
        // only on parsing.
        File.WriteAllBytes(Path.Combine(audio, "broken.ogg"), [.. "OggS"u8, 0, 2, 9, 9, 9, 9]);
        // The context is replaced by a copy before Assets is set; the other way round, the loader
        // would change in the context other tests use.
        using var scope = PlatformContext.Replace(PlatformContext.Current.Copy());
        Platform.Assets = new Starhelm.Engine.Assets.AssetLoader(folder);
        // The list includes a broken and a missing clip, since reading ahead must not throw on
        // either. All the assertions below hold for both cases.
        if (ahead)
            AudioSystem.ReadHeadersAhead(["Audio/turn", "Audio/menu", "Audio/broken", "Audio/missing"]);

        Assert.Equal(SoundFileInfo.Read(Shipped)!.Value.Length, AudioSystem.LoadClip("Audio/turn")!.Length);
        Assert.Equal(SoundFileInfo.Read(ShippedMusic)!.Value.Length, AudioSystem.LoadClip("Audio/menu")!.Length);
        Assert.Null(AudioSystem.LoadClip("Audio/broken"));
        Assert.Null(AudioSystem.LoadClip("Audio/missing"));
        // Single also rules out a double report, once on reading ahead and again on loading.
        var warning = Assert.Single(log.At(LogLevel.Warning), line => line.Contains("broken.ogg", StringComparison.Ordinal));
        Assert.Contains("neither Ogg Vorbis nor WAV, or it is damaged", warning, StringComparison.Ordinal);
    }
}
