namespace Tillmora.Catalogue;

/// <summary>Action a tutorial step waits for.</summary>
public enum TutorialAction
{
    UnlockPlot = 0,
    BuyPlant = 1,
    CollectCoins = 2,
    PlantMore = 3,
    Shopping = 4,
    ActiveRainny = 5,
    ActiveSunny = 6,
    HarvestFarm = 7,
    OpenWorldMap = 8,
    TutorDone = 9
}
