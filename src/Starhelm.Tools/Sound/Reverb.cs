namespace Starhelm.Tools.Sound;

/// <summary>
/// A stereo feedback-delay-network reverb: eight damped delay lines mixed by a Hadamard matrix after a short
/// allpass diffuser. Dense and smooth on bells and pads, which is what the "space" of every clip comes from.
/// </summary>
public sealed class Reverb
{
    private static readonly double[] LineMs = [31.7, 37.9, 41.3, 47.9, 53.1, 59.3, 67.1, 73.7];
    private static readonly double[] DiffuserMs = [4.3, 5.9, 7.7, 11.3];

    private readonly double[][] lines;
    private readonly int[] positions;
    private readonly double[] gains;
    private readonly OnePole[] damping;
    private readonly Allpass[] diffuserLeft;
    private readonly Allpass[] diffuserRight;
    private readonly double[] preDelay;
    private readonly OnePole inputToneLeft;
    private readonly OnePole inputToneRight;
    private int preDelayPosition;

    /// <param name="seconds">Time for the tail to fall by 60 dB.</param>
    /// <param name="size">Scales the delay lines: 0.5 a small room, 1 a hall, 1.6 a cathedral.</param>
    /// <param name="brightness">Cutoff of the damping inside the loop, in Hz.</param>
    /// <param name="preDelaySeconds">Gap before the tail starts, so attacks stay clear.</param>
    public Reverb(double seconds, double size = 1.0, double brightness = 6000, double preDelaySeconds = 0.02)
    {
        lines = new double[LineMs.Length][];
        positions = new int[LineMs.Length];
        gains = new double[LineMs.Length];
        damping = new OnePole[LineMs.Length];
        for (var i = 0; i < LineMs.Length; i++)
        {
            var length = Math.Max(8, (int)(LineMs[i] * size * AudioBuffer.SampleRate / 1000));
            lines[i] = new double[length];
            gains[i] = Math.Pow(10, -3.0 * length / (seconds * AudioBuffer.SampleRate));
            damping[i] = new OnePole(brightness);
        }
        diffuserLeft = DiffuserMs.Select(ms => new Allpass((int)(ms * AudioBuffer.SampleRate / 1000), 0.6)).ToArray();
        diffuserRight = DiffuserMs.Select(ms => new Allpass((int)(ms * 1.13 * AudioBuffer.SampleRate / 1000), 0.6)).ToArray();
        preDelay = new double[Math.Max(1, AudioBuffer.Frames(preDelaySeconds)) * 2];
        // Softening what enters keeps the first reflections as warm as the tail.
        inputToneLeft = new OnePole(brightness * 1.5);
        inputToneRight = new OnePole(brightness * 1.5);
    }

    /// <summary>Runs the reverb over a stereo input and adds its wet output, times <paramref name="wet"/>.</summary>
    public void Process(double[] inLeft, double[] inRight, double[] outLeft, double[] outRight, double wet)
    {
        Span<double> taps = stackalloc double[8];
        for (var n = 0; n < inLeft.Length; n++)
        {
            // Pre-delay holds left and right interleaved.
            var delayedLeft = preDelay[preDelayPosition];
            var delayedRight = preDelay[preDelayPosition + 1];
            preDelay[preDelayPosition] = inLeft[n];
            preDelay[preDelayPosition + 1] = inRight[n];
            preDelayPosition = (preDelayPosition + 2) % preDelay.Length;

            var left = inputToneLeft.LowPass(delayedLeft);
            var right = inputToneRight.LowPass(delayedRight);
            foreach (var a in diffuserLeft) left = a.Process(left);
            foreach (var a in diffuserRight) right = a.Process(right);

            for (var i = 0; i < 8; i++)
                taps[i] = lines[i][positions[i]];

            Hadamard(taps);

            for (var i = 0; i < 8; i++)
            {
                var input = (i & 1) == 0 ? left : right;
                var line = lines[i];
                line[positions[i]] = damping[i].LowPass(taps[i] * gains[i]) + input * 0.5;
                positions[i] = (positions[i] + 1) % line.Length;
            }

            var l = lines[0][positions[0]] - lines[2][positions[2]] + lines[4][positions[4]] - lines[6][positions[6]];
            var r = lines[1][positions[1]] - lines[3][positions[3]] + lines[5][positions[5]] - lines[7][positions[7]];
            outLeft[n] += wet * l * 0.5;
            outRight[n] += wet * r * 0.5;
        }
    }

    private static void Hadamard(Span<double> x)
    {
        for (var size = 1; size < 8; size *= 2)
        {
            for (var i = 0; i < 8; i += size * 2)
            {
                for (var j = i; j < i + size; j++)
                {
                    var a = x[j];
                    var b = x[j + size];
                    x[j] = a + b;
                    x[j + size] = a - b;
                }
            }
        }
        var norm = 1.0 / Math.Sqrt(8);
        for (var i = 0; i < 8; i++) x[i] *= norm;
    }

    private sealed class Allpass(int length, double gain)
    {
        private readonly double[] buffer = new double[Math.Max(1, length)];
        private int position;

        public double Process(double input)
        {
            var delayed = buffer[position];
            var v = input + gain * delayed;
            buffer[position] = v;
            position = (position + 1) % buffer.Length;
            return delayed - gain * v;
        }
    }
}
