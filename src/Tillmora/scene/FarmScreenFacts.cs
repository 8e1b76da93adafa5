using Tillmora.Ui;

namespace Tillmora.Scene;

// The facts about the farm screen a game publishes through its GameEvents (see core/GameFacts.cs for
// the rest). They carry the screen and its HUD, so they live with it, above the game state.

/// <summary>The farm screen and its HUD are built, before the plots' first frame: features add their HUD pieces now.</summary>
public readonly record struct FarmBuilding(GameScene Farm, FarmHud Hud);

/// <summary>The farm screen is starting (its camera, background and counters are set); features show what they show at start.</summary>
public readonly record struct FarmOpened(GameScene Farm);

/// <summary>The plant tab opened or closed.</summary>
public readonly record struct PlantTabChanged(GameScene Farm, bool Open);

/// <summary>The harvest truck has stopped by the farm and shows its harvest button.</summary>
public readonly record struct TruckArrived(GameScene Farm);

/// <summary>The truck started taking the harvest.</summary>
public readonly record struct HarvestStarted(GameScene Farm);
