namespace Tillmora.Farm;

// The facts about plots a game publishes through its GameEvents (see core/GameFacts.cs for the rest).
// They carry the plot itself, so they live with it, above the game state.

/// <summary>A plot's stored coins were collected.</summary>
public readonly record struct PlotCollected(Plot Plot, double Coins);

/// <summary>A plot produced coins (the payout of one or more cycles) in credited time that began at the stored time <paramref name="Now"/> (its factors are those of that time).</summary>
public readonly record struct CoinsProduced(Plot Plot, double Coins, long Now);

/// <summary>A plot was unlocked by buying its first plant; <paramref name="FirstTime"/> when this plot was never unlocked before.</summary>
public readonly record struct PlotUnlocked(Plot Plot, string PlantID, bool FirstTime);

/// <summary>More plants were bought for a plot.</summary>
public readonly record struct PlantsBought(Plot Plot, int Quantity);
