/*
 * Measures how loud a clip sounds and scales it in place to a chosen level. Integrated filters
 * each channel through KWeight, sums the channels' power block by block, and averages the blocks
 * that pass two gates. Normalize turns the gap between that reading and the target into one gain
 * shared by all channels, which keeps the stereo balance. Filter writes to new arrays, so
 * measuring leaves the clip's samples unchanged.
 */
namespace Starhelm.Tools.Sound;

/// <summary>
/// Integrated loudness in LUFS the broadcast way (ITU-R BS.1770): K-weighting (a high shelf and a low cut),
/// 400 ms blocks overlapping by three quarters, an absolute gate at −70 LUFS and a relative gate 10 LU down.
/// The music is brought to one loudness with it, so no theme jumps out when another crossfades into it.
/// </summary>
public static class Loudness
{
    public static double Integrated(AudioBuffer clip)
    {
        var weighted = clip.Channels.Select(KWeight).ToArray();
        var block = AudioBuffer.Frames(0.4);
        var hop = block / 4;
        var powers = new List<double>();
        // Only whole blocks count, so a leftover end shorter than a block is not measured by
        // itself.
        for (var start = 0; start + block <= clip.Length; start += hop)
        {
            var sum = 0.0;
            foreach (var channel in weighted)
            {
                var energy = 0.0;
                for (var n = start; n < start + block; n++)
                    energy += channel[n] * channel[n];
                // Channel powers are added, not averaged: equal signals on two channels read about
                // 3 LU above one.
                sum += energy / block;
            }
            powers.Add(sum);
        }
        // The floor keeps the logarithm finite on digital silence, giving about -120.7, well under
        // the absolute gate.
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-12));
        var loud = powers.Where(p => Lufs(p) > -70).ToList();
        // Reached by silence and by clips shorter than one block; Average would throw on an empty
        // list.
        if (loud.Count == 0)
            return -70;
        // Averages power, not decibels. The loudest block is never below that mean, so the second
        // gate always keeps something.
        var relativeGate = Lufs(loud.Average()) - 10;
        var gated = loud.Where(p => Lufs(p) > relativeGate).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>Scales a clip to <paramref name="targetLufs"/>.</summary>
    public static void Normalize(AudioBuffer clip, double targetLufs)
    {
        var gain = Math.Pow(10, (targetLufs - Integrated(clip)) / 20);
        foreach (var channel in clip.Channels)
            for (var n = 0; n < channel.Length; n++)
                channel[n] *= gain;
    }

    private static double[] KWeight(double[] input)
    {
        var rate = (double)AudioBuffer.SampleRate;
        var shelf = HighShelf(rate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var lowCut = HighPass(rate, 38.13547087602444, 0.5003270373238773);
        return Filter(Filter(input, shelf), lowCut);
    }

    private static double[] Filter(double[] input, (double B0, double B1, double B2, double A1, double A2) c)
    {
        var output = new double[input.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var n = 0; n < input.Length; n++)
        {
            var x = input[n];
            var y = c.B0 * x + c.B1 * x1 + c.B2 * x2 - c.A1 * y1 - c.A2 * y2;
            // Older samples shift first; otherwise x1 would be overwritten before x2 takes it.
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            output[n] = y;
        }
        return output;
    }

    private static (double, double, double, double, double) HighShelf(double rate, double hz, double db, double q)
    {
        // Square root of the shelf's linear gain: 4 dB gives about 1.259, squared 1.585.
        var a = Math.Pow(10, db / 40);
        var w = 2 * Math.PI * hz / rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var root = 2 * Math.Sqrt(a) * alpha;
        var a0 = (a + 1) - (a - 1) * cos + root;
        return (a * ((a + 1) + (a - 1) * cos + root) / a0, -2 * a * ((a - 1) + (a + 1) * cos) / a0,
            a * ((a + 1) + (a - 1) * cos - root) / a0, 2 * ((a - 1) - (a + 1) * cos) / a0, ((a + 1) - (a - 1) * cos - root) / a0);
    }

    private static (double, double, double, double, double) HighPass(double rate, double hz, double q)
    {
        var w = 2 * Math.PI * hz / rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        // The first three coefficients sum to zero, so a constant offset is removed.
        return ((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }
}
