namespace Starhelm.Tools.Sound;

/// <summary>One-pole low-pass with its matching high-pass; used for damping and DC removal.</summary>
public sealed class OnePole(double cutoff)
{
    private readonly double coefficient = Math.Exp(-2.0 * Math.PI * cutoff / AudioBuffer.SampleRate);
    private double state;

    public double LowPass(double input) => state = input + coefficient * (state - input);

    public double HighPass(double input) => input - LowPass(input);
}
