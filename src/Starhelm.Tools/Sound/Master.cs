namespace Starhelm.Tools.Sound;

/// <summary>The last stage before a clip is written: mono fold, DC removal, trimming, level, loops and click-free ends.</summary>
public static class Master
{
    /// <summary>
    /// Finishes an effect: folds it to mono (the game pans effects itself), removes DC, trims the silence at
    /// both ends and sets the peak to <see cref="EffectPeakDb"/>.
    /// </summary>
    public static AudioBuffer Effect(AudioBuffer mix)
    {
        var mono = new double[mix.Length];
        for (var n = 0; n < mono.Length; n++)
            mono[n] = mix.ChannelCount == 1 ? mix.Channels[0][n] : 0.5 * (mix.Channels[0][n] + mix.Channels[1][n]);

        var dc = new OnePole(18);
        for (var n = 0; n < mono.Length; n++)
            mono[n] = dc.HighPass(mono[n]);

        var clip = new AudioBuffer(Trim(mono));
        Normalize(clip, EffectPeakDb);
        return clip;
    }

    /// <summary>Every effect peaks here; the mix between them is the players' volumes, not the files.</summary>
    public const double EffectPeakDb = -3;

    /// <summary>What counts as silence, relative to the clip's own peak once it is normalised.</summary>
    public const double SilenceDb = -40;

    /// <summary>
    /// Cuts the silence at both ends (below −40 dBFS once normalised; the gate sits 1 dB above that so the
    /// encoder's noise cannot stretch the silence): 2 ms are kept before the first sound and 100 ms of fading tail
    /// after the last, so an effect answers its action at once and does not hold a player for nothing.
    /// </summary>
    private static double[] Trim(double[] mono)
    {
        var level = mono.Select(Math.Abs).ToArray();
        var (start, end, fadeIn) = TrimBounds(level, level.Max() * Math.Pow(10, (SilenceDb + 1 - EffectPeakDb) / 20));
        return Fade(mono[start..end], fadeIn);
    }

    private static (int Start, int End, int FadeIn) TrimBounds(double[] level, double gate)
    {
        if (level.Max() < gate)
            return (0, level.Length, 0);
        var first = Array.FindIndex(level, s => s >= gate);
        var last = Array.FindLastIndex(level, s => s >= gate);
        var start = Math.Max(0, first - AudioBuffer.Frames(0.002));
        var end = Math.Min(level.Length, last + 1 + AudioBuffer.Frames(0.1));
        return (start, end, first - start);
    }

    private static double[] Fade(double[] samples, int fadeIn)
    {
        fadeIn = Math.Min(fadeIn, samples.Length / 8);
        for (var i = 0; i < fadeIn; i++)
            samples[i] *= Envelope.Rise(i, fadeIn);
        var fadeOut = Math.Min(AudioBuffer.Frames(0.1), samples.Length / 4);
        for (var i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= Envelope.Rise(i, fadeOut);
        return samples;
    }

    /// <summary>
    /// Turns a render that ran past its loop point into a seamless loop: everything after
    /// <paramref name="loopFrames"/> (release and reverb tails) is added back onto the start, so the end of
    /// the loop flows into its beginning exactly as it would on repeat.
    /// </summary>
    public static AudioBuffer Fold(AudioBuffer render, int loopFrames)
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
        return new AudioBuffer(channels);
    }

    /// <summary>
    /// Where a loop should begin so its very first start does not click: the frame closest to zero on every
    /// channel, searched in the 40 ms just before the downbeat. Rotating a loop keeps it seamless.
    /// </summary>
    public static int QuietestStart(AudioBuffer loop)
    {
        var length = loop.Length;
        var search = Math.Min(AudioBuffer.Frames(0.04), length - 1);
        var best = 0;
        var bestLevel = double.MaxValue;
        for (var back = 0; back <= search; back++)
        {
            var n = (length - back) % length;
            var level = loop.Channels.Max(c => Math.Abs(c[n]));
            if (level < bestLevel)
            {
                bestLevel = level;
                best = n;
            }
        }
        return best;
    }

    public static AudioBuffer Rotate(AudioBuffer loop, int start) =>
        new(loop.Channels.Select(c => c[start..].Concat(c[..start]).ToArray()).ToArray());

    /// <summary>A sting: stereo, trimmed like an effect, at the music's loudness.</summary>
    public static AudioBuffer Sting(AudioBuffer mix)
    {
        // Levelled first, so the silence gate is measured where the sting will play.
        Loudness.Normalize(mix, ThemeRenderer.MusicLufs);
        var level = new double[mix.Length];
        for (var n = 0; n < level.Length; n++)
            level[n] = mix.Channels.Max(c => Math.Abs(c[n]));
        var (start, end, fadeIn) = TrimBounds(level, Math.Pow(10, (SilenceDb + 1) / 20));
        var clip = new AudioBuffer(mix.Channels.Select(c => Fade(c[start..end], fadeIn)).ToArray());
        Loudness.Normalize(clip, ThemeRenderer.MusicLufs);
        return clip;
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
