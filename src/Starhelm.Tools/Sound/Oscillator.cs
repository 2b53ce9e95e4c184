namespace Starhelm.Tools.Sound;

/// <summary>A phase accumulator with band-limited waveforms (PolyBLEP), so bright notes do not alias.</summary>
public sealed class Oscillator(double phase = 0)
{
    private double phase = phase - Math.Floor(phase);

    /// <summary>Advances by one sample at <paramref name="hz"/> and returns a saw in -1..1.</summary>
    public double Saw(double hz)
    {
        var dt = hz / AudioBuffer.SampleRate;
        var value = 2.0 * phase - 1.0 - Blep(phase, dt);
        Advance(dt);
        return value;
    }

    /// <summary>A band-limited triangle (integrated square), softer than the saw.</summary>
    public double Triangle(double hz)
    {
        var dt = hz / AudioBuffer.SampleRate;
        var square = (phase < 0.5 ? 1.0 : -1.0) + Blep(phase, dt) - Blep((phase + 0.5) % 1.0, dt);
        triangleState = dt * square + (1 - dt * 0.5) * triangleState;
        Advance(dt);
        return triangleState * 4.0;
    }

    public double Sine(double hz)
    {
        var value = Math.Sin(2.0 * Math.PI * phase);
        Advance(hz / AudioBuffer.SampleRate);
        return value;
    }

    private double triangleState;

    private void Advance(double dt)
    {
        phase += dt;
        phase -= Math.Floor(phase);
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
