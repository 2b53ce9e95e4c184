namespace Starhelm.Tools.Sound;

/// <summary>
/// The instruments every clip and the music are made of. Each renders one note, mono, starting at sample 0
/// and lasting <c>seconds</c>; the caller places, pans and sends it.
/// </summary>
public static class Voices
{
    // Glass-like inharmonic partials: ratio, level and how fast each dies relative to the fundamental.
    private static readonly (double Ratio, double Level, double Decay)[] GlassPartials =
    [
        (1.0, 1.0, 1.0), (2.0, 0.28, 0.55), (2.76, 0.42, 0.45), (4.07, 0.18, 0.3), (5.43, 0.1, 0.22), (6.8, 0.05, 0.16),
    ];

    /// <summary>A glassy bell: inharmonic sine partials, a slightly detuned twin for shimmer.</summary>
    public static double[] Bell(double hz, double seconds, double decay, double brightness = 1.0, double shimmerCents = 4)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var twin = Pitch.Cents(shimmerCents);
        for (var p = 0; p < GlassPartials.Length; p++)
        {
            var (ratio, level, decayScale) = GlassPartials[p];
            var f = hz * ratio;
            if (f > 15000) continue;
            var gain = level * Math.Pow(brightness, p);
            var tau = decay * decayScale;
            var w1 = 2 * Math.PI * f / AudioBuffer.SampleRate;
            var w2 = w1 * twin;
            var phase = 0.37 * p;
            for (var n = 0; n < output.Length; n++)
            {
                var t = (double)n / AudioBuffer.SampleRate;
                var env = Envelope.Strike(t, 0.002 + 0.001 * p, tau);
                if (env < 1e-6 && t > 0.01) break;
                output[n] += gain * env * 0.5 * (Math.Sin(w1 * n + phase) + Math.Sin(w2 * n + phase * 1.7));
            }
        }
        return output;
    }

    /// <summary>A soft synth pluck: two detuned saws and a sine under a closing low-pass.</summary>
    public static double[] Pluck(double hz, double seconds, double decay, double brightness = 6.0, ulong seed = 1)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var a = new Oscillator(noise.NextUnit());
        var b = new Oscillator(noise.NextUnit());
        var sub = new Oscillator();
        var filter = new StateVariableFilter(hz * brightness, 0.8);
        var up = Pitch.Cents(7);
        var down = Pitch.Cents(-7);
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            var cutoff = hz * (1.0 + brightness * Math.Exp(-t / (decay * 0.25)));
            filter.Set(Math.Min(cutoff, 12000), 0.8);
            var raw = 0.35 * (a.Saw(hz * up) + b.Saw(hz * down)) + 0.45 * sub.Sine(hz);
            filter.Process(raw);
            output[n] = filter.Low * Envelope.Strike(t, 0.003, decay);
        }
        return output;
    }

    /// <summary>
    /// An airy pad note with slow attack and release: detuned saws through a gently breathing low-pass.
    /// Returns left and right so the detuning spreads the note across the field.
    /// </summary>
    public static (double[] Left, double[] Right) Pad(
        double hz, double seconds, double attack, double release, double cutoff = 1200, ulong seed = 1,
        double? cutoffEnd = null)
    {
        var endCutoff = cutoffEnd ?? cutoff;
        var length = AudioBuffer.Frames(seconds);
        var left = new double[length];
        var right = new double[length];
        var noise = new SeededNoise(seed);
        double[] detune = [-11, -4, 3, 10];
        var hold = Math.Max(0, seconds - attack - release);
        for (var side = 0; side < 2; side++)
        {
            var target = side == 0 ? left : right;
            var filter = new StateVariableFilter(cutoff, 0.6);
            var oscillators = detune.Select(_ => new Oscillator(noise.NextUnit())).ToArray();
            var rates = detune.Select(d => hz * Pitch.Cents(d * (side == 0 ? 1 : -1))).ToArray();
            var breath = noise.Range(0.1, 0.2);
            var breathPhase = noise.NextUnit() * 2 * Math.PI;
            for (var n = 0; n < length; n++)
            {
                var t = (double)n / AudioBuffer.SampleRate;
                var sum = 0.0;
                for (var o = 0; o < oscillators.Length; o++)
                    sum += oscillators[o].Saw(rates[o]);
                if ((n & 15) == 0)
                {
                    var open = Envelope.Glide(cutoff, endCutoff, (double)n / length);
                    filter.Set(open * (1 + 0.25 * Math.Sin(2 * Math.PI * breath * t + breathPhase)), 0.6);
                }
                filter.Process(sum * 0.25);
                target[n] = filter.Low * Envelope.Swell(t, attack, hold, release);
            }
        }
        return (left, right);
    }

    /// <summary>
    /// Breathy noise through two band-passes in series (narrow enough to hear the glide from one frequency to
    /// the other, and no fizz far above it).
    /// </summary>
    public static double[] Whoosh(double seconds, double fromHz, double toHz, double peakAt, double q = 1.2, ulong seed = 7)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var first = new StateVariableFilter(fromHz, q);
        var second = new StateVariableFilter(fromHz, q);
        var soften = new StateVariableFilter(Math.Min(9000, 2.5 * Math.Max(fromHz, toHz)), 0.6);
        for (var n = 0; n < output.Length; n++)
        {
            var p = (double)n / output.Length;
            var f = Envelope.Glide(fromHz, toHz, p);
            first.Set(f, q);
            second.Set(f, q);
            soften.Process(noise.Next());
            first.Process(soften.Low);
            second.Process(first.Band);
            output[n] = second.Band * 1.6 * Envelope.Hump(p, peakAt);
        }
        return output;
    }

    /// <summary>A sine whose pitch glides, for soft tonal sweeps under whooshes.</summary>
    public static double[] Glide(double fromHz, double toHz, double seconds, double peakAt)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var oscillator = new Oscillator();
        for (var n = 0; n < output.Length; n++)
        {
            var p = (double)n / output.Length;
            output[n] = oscillator.Sine(Envelope.Glide(fromHz, toHz, p)) * Envelope.Hump(p, peakAt);
        }
        return output;
    }

    /// <summary>A short sine "tick" with a small downward pitch kick; the basis of clicks.</summary>
    public static double[] Tick(double hz, double seconds, double decay, double kick = 0.08)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var oscillator = new Oscillator();
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            var f = hz * (1 + kick * Math.Exp(-t / 0.006));
            var body = oscillator.Sine(f) + 0.25 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t / (decay * 0.4));
            output[n] = body * Envelope.Strike(t, 0.0015, decay);
        }
        return output;
    }

    /// <summary>A low, round thump: a sine dropping in pitch, for doors and weight.</summary>
    public static double[] Thump(double hz, double seconds, double decay)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var oscillator = new Oscillator();
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            output[n] = oscillator.Sine(hz * (1 + 0.6 * Math.Exp(-t / 0.03))) * Envelope.Strike(t, 0.004, decay);
        }
        return output;
    }

    /// <summary>Noise shaped into a hiss: high-passed, then softened so it stays warm, not harsh.</summary>
    public static double[] Hiss(double seconds, double attack, double hold, double release, double lowCut, double highCut, ulong seed)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var filter = new StateVariableFilter(lowCut, 0.7);
        var soften = new StateVariableFilter(highCut, 0.7);
        var softer = new StateVariableFilter(highCut, 0.7);
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            filter.Process(noise.Next());
            soften.Process(filter.High);
            softer.Process(soften.Low);
            output[n] = softer.Low * Envelope.Swell(t, attack, hold, release);
        }
        return output;
    }

    /// <summary>Saws on several notes under a resonant low-pass that opens and closes: a sci-fi sweep.</summary>
    public static double[] Sweep(double[] hz, double seconds, double fromCut, double peakCut, double peakAt, double q = 3)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var oscillators = hz.Select((_, i) => new Oscillator(0.31 * i)).ToArray();
        var filter = new StateVariableFilter(fromCut, q);
        for (var n = 0; n < output.Length; n++)
        {
            var p = (double)n / output.Length;
            var sum = 0.0;
            for (var i = 0; i < hz.Length; i++)
                sum += oscillators[i].Saw(hz[i]);
            var open = Envelope.Hump(p, peakAt);
            filter.Set(fromCut + (peakCut - fromCut) * open * open, q);
            filter.Process(sum / hz.Length);
            output[n] = filter.Low * Envelope.Hump(p, Math.Min(0.9, peakAt * 1.2));
        }
        return output;
    }

    /// <summary>
    /// A breathy wooden flute: sine and soft harmonics with a slow vibrato, and filtered breath noise that is
    /// strongest as the note begins (the chiff), so the line has air above 5 kHz.
    /// </summary>
    public static double[] Flute(double hz, double seconds, double attack, double release, ulong seed)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var tone = new Oscillator(noise.NextUnit());
        var breath = new StateVariableFilter(Math.Min(hz * 4, 9000), 1.2);
        var air = new StateVariableFilter(7000, 0.7);
        var hold = Math.Max(0, seconds - attack - release);
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.1 * t) * Envelope.Rise(t, 0.6);
            var phase = tone.Sine(hz * vibrato);
            var body = phase + 0.18 * phase * phase * phase - 0.05;
            var raw = noise.Next();
            breath.Process(raw);
            air.Process(raw);
            var chiff = 0.5 * Math.Exp(-t / 0.06);
            var sample = 0.7 * body + (0.12 + chiff) * breath.Band + 0.04 * air.Band;
            output[n] = sample * Envelope.Swell(t, attack, hold, release);
        }
        return output;
    }

    /// <summary>A hand drum: a pitched skin that drops a little, with a slap of bright noise on the attack.</summary>
    public static double[] HandDrum(double hz, double seconds, double decay, double slap, ulong seed)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var skin = new Oscillator();
        var overtone = new Oscillator(0.25);
        var crack = new StateVariableFilter(3500, 1.1);
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            var f = hz * (1 + 0.25 * Math.Exp(-t / 0.02));
            var body = skin.Sine(f) + 0.3 * overtone.Sine(f * 1.59) * Math.Exp(-t / (decay * 0.4));
            crack.Process(noise.Next());
            output[n] = body * Envelope.Strike(t, 0.001, decay) + slap * crack.Band * Envelope.Strike(t, 0.0005, 0.012);
        }
        return output;
    }

    /// <summary>A shaker or a hat: a short burst of high noise, the detail that makes a rhythm sparkle.</summary>
    public static double[] Shaker(double seconds, double attack, double decay, double lowCut, ulong seed)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var filter = new StateVariableFilter(lowCut, 0.7);
        var top = new StateVariableFilter(15000, 0.7);
        for (var n = 0; n < output.Length; n++)
        {
            var t = (double)n / AudioBuffer.SampleRate;
            filter.Process(noise.Next());
            top.Process(filter.High);
            output[n] = top.Low * Envelope.Strike(t, attack, decay);
        }
        return output;
    }

    /// <summary>
    /// Paper: bright noise broken into tiny grains of random loudness (fibres rubbing), shaped by a hump peaking at
    /// <paramref name="peakAt"/>; what makes a swish sound like a card and not like wind.
    /// </summary>
    public static double[] Paper(double seconds, double lowCut, double grainsPerSecond, double peakAt, ulong seed)
    {
        var output = new double[AudioBuffer.Frames(seconds)];
        var noise = new SeededNoise(seed);
        var filter = new StateVariableFilter(lowCut, 0.7);
        var top = new StateVariableFilter(14000, 0.7);
        var grainLength = Math.Max(1, (int)(AudioBuffer.SampleRate / grainsPerSecond));
        var level = 0.0;
        var target = 0.0;
        for (var n = 0; n < output.Length; n++)
        {
            if (n % grainLength == 0)
                target = Math.Pow(noise.NextUnit(), 2.5);
            // A short glide between grains keeps the crackle from clicking.
            level += (target - level) * 0.02;
            filter.Process(noise.Next());
            top.Process(filter.High);
            output[n] = top.Low * level * Envelope.Hump((double)n / output.Length, peakAt);
        }
        return output;
    }

    /// <summary>A metal clank: short inharmonic partials high up, as a latch or a bolt strikes steel.</summary>
    public static double[] Clank(double hz, double seconds, double decay)
    {
        double[] ratios = [1, 1.63, 2.37, 3.11, 4.46, 5.9];
        var output = new double[AudioBuffer.Frames(seconds)];
        for (var p = 0; p < ratios.Length; p++)
        {
            var f = hz * ratios[p];
            if (f > 16000) continue;
            var w = 2 * Math.PI * f / AudioBuffer.SampleRate;
            var tau = decay / (1 + 0.5 * p);
            for (var n = 0; n < output.Length; n++)
            {
                var t = (double)n / AudioBuffer.SampleRate;
                output[n] += Math.Sin(w * n + p) * Envelope.Strike(t, 0.0008, tau) / (1 + 0.4 * p);
            }
        }
        return output;
    }
}
