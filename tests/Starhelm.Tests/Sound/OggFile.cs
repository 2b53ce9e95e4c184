using NVorbis;

namespace Starhelm.Tests.Sound;

/// <summary>
/// A shipped sound decoded in full with NVorbis (not through the game's streaming reader, so the two cannot share
/// a mistake). Samples are not clamped: a decoded value at or past full scale shows a clip that clips.
/// </summary>
internal sealed class OggFile
{
    private OggFile(int channels, int sampleRate, double[][] samples)
    {
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public double[][] Samples { get; }

    public int Length => Samples[0].Length;

    public double Seconds => (double)Length / SampleRate;

    public static OggFile Read(string path)
    {
        using var reader = new VorbisReader(path) { ClipSamples = false };
        var channels = reader.Channels;
        var interleaved = new List<float>();
        var buffer = new float[4096 * channels];
        int got;
        while ((got = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            interleaved.AddRange(buffer.AsSpan(0, got));
        var frames = interleaved.Count / channels;
        var samples = new double[channels][];
        for (var c = 0; c < channels; c++)
        {
            samples[c] = new double[frames];
            for (var n = 0; n < frames; n++)
                samples[c][n] = interleaved[n * channels + c];
        }
        return new OggFile(channels, reader.SampleRate, samples);
    }
}
