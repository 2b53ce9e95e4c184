namespace Starhelm.Tools.Sound;

/// <summary>Amplitude and parameter shapes over time (seconds).</summary>
public static class Envelope
{
    /// <summary>0 → 1 over <paramref name="duration"/> along a raised cosine; clicks need soft corners.</summary>
    public static double Rise(double t, double duration)
    {
        if (t <= 0) return 0;
        if (t >= duration) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / duration);
    }

    /// <summary>1 → 0 over <paramref name="duration"/> along a raised cosine.</summary>
    public static double Fall(double t, double duration) => 1.0 - Rise(t, duration);

    /// <summary>A soft attack followed by an exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Strike(double t, double attack, double tau) =>
        t <= 0 ? 0 : Rise(t, attack) * Math.Exp(-Math.Max(0, t - attack) / tau);

    /// <summary>Attack, hold at 1, release, all with soft corners; zero outside 0..attack+hold+release.</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t <= 0) return 0;
        if (t < attack) return Rise(t, attack);
        if (t < attack + hold) return 1;
        return Fall(t - attack - hold, release);
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> as p goes 0 → 1.</summary>
    public static double Glide(double from, double to, double p) =>
        from * Math.Pow(to / from, Math.Clamp(p, 0, 1));

    /// <summary>A one-humped shape peaking at <paramref name="peak"/> (0..1) of the span.</summary>
    public static double Hump(double p, double peak)
    {
        if (p <= 0 || p >= 1) return 0;
        return p < peak
            ? Math.Sin(0.5 * Math.PI * p / peak)
            : Math.Cos(0.5 * Math.PI * (p - peak) / (1 - peak));
    }
}
