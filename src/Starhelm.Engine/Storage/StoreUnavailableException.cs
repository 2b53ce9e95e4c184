namespace Starhelm.Engine.Storage;

/// <summary>The store file can be neither written nor read: the game plays on a store in memory.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
