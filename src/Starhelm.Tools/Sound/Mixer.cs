namespace Starhelm.Tools.Sound;

/// <summary>
/// A stereo mixing desk for one clip: voices are placed in time and across the field, with sends to an
/// echo and to a reverb (the echo also feeds the reverb, so repeats sit in the same space).
/// </summary>
public sealed class Mixer
{
    /// <summary>Every clip starts with this much silence, so no player ever starts on a non-zero sample.</summary>
    public const double Lead = 0.002;

    private readonly double[] dryLeft, dryRight, reverbLeft, reverbRight, echoLeft, echoRight;

    public Mixer(double seconds)
    {
        var length = AudioBuffer.Frames(seconds);
        dryLeft = new double[length];
        dryRight = new double[length];
        reverbLeft = new double[length];
        reverbRight = new double[length];
        echoLeft = new double[length];
        echoRight = new double[length];
    }

    public int Length => dryLeft.Length;

    /// <summary>Adds a mono voice at <paramref name="at"/> seconds; pan runs from -1 (left) to 1 (right).</summary>
    public void Add(double[] voice, double at, double gain, double pan = 0, double reverb = 0, double echo = 0)
    {
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        var left = Math.Cos(angle) * Math.Sqrt(2) * gain;
        var right = Math.Sin(angle) * Math.Sqrt(2) * gain;
        AddPair(voice, voice, at, left, right, reverb, echo);
    }

    /// <summary>Adds a stereo voice (a pad) at <paramref name="at"/> seconds.</summary>
    public void Add((double[] Left, double[] Right) voice, double at, double gain, double reverb = 0, double echo = 0) =>
        AddPair(voice.Left, voice.Right, at, gain, gain, reverb, echo);

    private void AddPair(double[] l, double[] r, double at, double gainLeft, double gainRight, double reverb, double echo)
    {
        var start = AudioBuffer.Frames(at + Lead);
        var count = Math.Min(l.Length, Length - start);
        // A voice cut off while still ringing would click; its last few milliseconds always fade out.
        var fade = Math.Min(AudioBuffer.Frames(0.006), l.Length / 4);
        for (var i = 0; i < count; i++)
        {
            var tail = l.Length - 1 - i;
            var shape = tail < fade ? Envelope.Rise(tail, fade) : 1.0;
            var sl = l[i] * gainLeft * shape;
            var sr = r[i] * gainRight * shape;
            var n = start + i;
            dryLeft[n] += sl;
            dryRight[n] += sr;
            reverbLeft[n] += sl * reverb;
            reverbRight[n] += sr * reverb;
            echoLeft[n] += sl * echo;
            echoRight[n] += sr * echo;
        }
    }

    /// <summary>Runs the sends through their effects and returns the stereo mix.</summary>
    public AudioBuffer Render(Reverb? reverb = null, double reverbWet = 1, PingPongDelay? delay = null, double delayWet = 1)
    {
        var left = (double[])dryLeft.Clone();
        var right = (double[])dryRight.Clone();
        if (delay is not null)
        {
            var outLeft = new double[Length];
            var outRight = new double[Length];
            delay.Process(echoLeft, echoRight, outLeft, outRight, delayWet);
            for (var n = 0; n < Length; n++)
            {
                left[n] += outLeft[n];
                right[n] += outRight[n];
                reverbLeft[n] += outLeft[n] * 0.6;
                reverbRight[n] += outRight[n] * 0.6;
            }
        }
        reverb?.Process(reverbLeft, reverbRight, left, right, reverbWet);
        return new AudioBuffer(left, right);
    }
}
