namespace Starhelm.Tools.Sound;

/// <summary>The last stage before a clip is written: mono fold, DC removal, level, and click-free ends.</summary>
public static class Master
{
    /// <summary>
    /// Finishes an effect: folds it to mono (the game pans effects itself), removes DC, sets the peak to
    /// <paramref name="peakDb"/> dBFS and fades the last milliseconds to zero.
    /// </summary>
    public static AudioBuffer Effect(AudioBuffer mix, double peakDb)
    {
        var mono = new double[mix.Length];
        for (var n = 0; n < mono.Length; n++)
            mono[n] = mix.ChannelCount == 1 ? mix.Channels[0][n] : 0.5 * (mix.Channels[0][n] + mix.Channels[1][n]);

        var dc = new OnePole(18);
        for (var n = 0; n < mono.Length; n++)
            mono[n] = dc.HighPass(mono[n]);

        var fade = Math.Min(AudioBuffer.Frames(0.02), mono.Length / 8);
        for (var i = 0; i < fade; i++)
            mono[mono.Length - 1 - i] *= Envelope.Rise(i, fade);

        var clip = new AudioBuffer(mono);
        Normalize(clip, peakDb);
        return clip;
    }

    /// <summary>
    /// Turns a render that ran past its loop point into a seamless loop: everything after
    /// <paramref name="loopFrames"/> (release and reverb tails) is added back onto the start, so the end of
    /// the loop flows into its beginning exactly as it would on repeat.
    /// </summary>
    public static AudioBuffer Loop(AudioBuffer render, int loopFrames, double peakDb)
    {
        var channels = new double[render.ChannelCount][];
        for (var c = 0; c < channels.Length; c++)
        {
            var source = render.Channels[c];
            var folded = new double[loopFrames];
            for (var n = 0; n < source.Length; n++)
                folded[n % loopFrames] += source[n];
            // Removing the mean keeps the loop periodic, where a running high-pass would not.
            var mean = folded.Average();
            for (var n = 0; n < loopFrames; n++)
                folded[n] -= mean;
            channels[c] = folded;
        }
        var clip = new AudioBuffer(StartNearSilence(channels));
        Normalize(clip, peakDb);
        return clip;
    }

    /// <summary>
    /// Rotates a loop so it begins where every channel is closest to zero, searched in the 40 ms just before
    /// the downbeat. The loop stays seamless (it is the same cycle) and the very first start does not click.
    /// </summary>
    private static double[][] StartNearSilence(double[][] channels)
    {
        var length = channels[0].Length;
        var search = Math.Min(AudioBuffer.Frames(0.04), length - 1);
        var best = 0;
        var bestLevel = double.MaxValue;
        for (var back = 0; back <= search; back++)
        {
            var n = (length - back) % length;
            var level = channels.Max(c => Math.Abs(c[n]));
            if (level < bestLevel)
            {
                bestLevel = level;
                best = n;
            }
        }
        return channels.Select(c => c[best..].Concat(c[..best]).ToArray()).ToArray();
    }

    public static void Normalize(AudioBuffer clip, double peakDb)
    {
        var peak = clip.Channels.Max(c => c.Max(Math.Abs));
        if (peak <= 0) return;
        var gain = Math.Pow(10, peakDb / 20) / peak;
        foreach (var channel in clip.Channels)
            for (var n = 0; n < channel.Length; n++)
                channel[n] *= gain;
    }
}
