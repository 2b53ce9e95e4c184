namespace Starhelm.EndToEnd;

/// <summary>Window tests share one X display and run one at a time (they move the one mouse pointer).</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XServer>
{
}
