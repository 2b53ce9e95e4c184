namespace Starhelm.Tools.Sound;

/// <summary>Samples of one clip, one array per channel, in the range -1..1 at <see cref="SampleRate"/>.</summary>
public sealed class AudioBuffer
{
    public const int SampleRate = 44100;

    public AudioBuffer(params double[][] channels)
    {
        if (channels.Length is < 1 or > 2)
            throw new ArgumentException("A clip is mono or stereo.", nameof(channels));
        if (channels.Any(c => c.Length != channels[0].Length))
            throw new ArgumentException("Every channel needs the same length.", nameof(channels));
        Channels = channels;
    }

    public double[][] Channels { get; }

    public int ChannelCount => Channels.Length;

    public int Length => Channels[0].Length;

    public double Seconds => (double)Length / SampleRate;

    /// <summary>Sample frames in a span of time, rounded to the nearest frame.</summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);
}
