namespace Starhelm.Tools.Simulate;

/// <summary>What one simulated run plays: how long, by which choice rules, on which content and store.</summary>
public sealed record SimulationOptions
{
    public int? Captains { get; init; }

    public int? Years { get; init; }

    public int? Seed { get; init; }

    public bool AvoidNextCard { get; init; }

    public bool Balance { get; init; }

    /// <summary>Play as a careful reader of the cards (never a visibly fatal answer), not at random.</summary>
    public bool Careful { get; init; }

    public bool IgnoreRarity { get; init; }

    /// <summary>Captains per mission: a run of more captains plays several missions on seeds derived from its own; null plays one.</summary>
    public int? MissionCaptains { get; init; }

    /// <summary>The data folder of the run's own store; null plays on a fresh store in memory.</summary>
    public string? DataDir { get; init; }

    public string AssetsDir { get; init; } = "assets";

    /// <summary>Simulated seconds per frame; the clock never waits on wall time.</summary>
    public float FrameTime { get; init; } = 0.05f;
}
