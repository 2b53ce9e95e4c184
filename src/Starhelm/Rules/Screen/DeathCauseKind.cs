namespace Starhelm.Rules.Screen;

public enum DeathCauseKind
{
    /// <summary>A gauge reached 0 or 100.</summary>
    Gauge = 0,

    /// <summary>An old-age card ended the command.</summary>
    OldAge = 1,

    /// <summary>An answer asked for a death.</summary>
    Answer = 2,
}
