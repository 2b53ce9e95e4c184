/*
 * Process advances two integrator states by one sample and leaves the result in Low, Band and
 * High; Set replaces only the coefficients, so the cutoff can move while a signal runs without
 * resetting those states.
 */
namespace Starhelm.Tools.Sound;

/// <summary>
/// Trapezoidal state-variable filter: stable under fast cutoff sweeps, which whooshes and plucks rely on.
/// </summary>
public sealed class StateVariableFilter
{
    private double ic1, ic2;
    private double g, k, a1, a2, a3;

    public StateVariableFilter(double cutoff, double q = 0.707) => Set(cutoff, q);

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Set(double cutoff, double q)
    {
        // Stopping at 0.45 of the sample rate keeps the tangent below short of its pole at half
        // the rate.
        cutoff = Math.Clamp(cutoff, 10.0, AudioBuffer.SampleRate * 0.45);
        g = Math.Tan(Math.PI * cutoff / AudioBuffer.SampleRate);
        k = 1.0 / q;
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(double input)
    {
        var v3 = input - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
