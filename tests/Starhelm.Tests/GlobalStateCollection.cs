namespace Starhelm.Tests;

/// <summary>Tests that touch class-level state (platform services, game state, singletons) run one at a time.</summary>
[CollectionDefinition("GlobalState", DisableParallelization = true)]
public sealed class GlobalStateCollection
{
}
