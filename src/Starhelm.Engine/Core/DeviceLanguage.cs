namespace Starhelm.Engine.Core;

/// <summary>A language found on the system (its English name) and what said so, for the log.</summary>
public sealed record DeviceLanguage(string Language, string Source);
