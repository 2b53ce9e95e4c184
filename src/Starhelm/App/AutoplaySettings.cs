namespace Starhelm.App;

/// <summary>How the automatic player plays when the game is started with it.</summary>
public sealed record AutoplaySettings(int CardsPerSecond = 4, bool BalanceResources = false, bool Careful = false);
