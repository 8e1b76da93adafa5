namespace Tillmora.Catalogue;

/// <summary>Kind of daily goal and of country-event goal. An empty daily-goal slot is stored as -1, which is none of these.</summary>
public enum GoalType
{
    SunnyActive = 0,
    RainyActive = 1,
    WeatherActive = 2,
    SunnyCollect = 3,
    SpendSeedUpgrade = 4,
    SpendCashUpgrade = 5,
    SpendDiamondUpgrade = 6,
    GainSeed = 7,
    GainCoin = 8,
    GainDiamond = 9,
    LevelUp = 10,
    HarvestTime = 11,
    PlantCrop = 12,
    UnlockPlot = 13,
    DailyComeback = 14,
    ParticipateInEvent = 15,
    CompleteAllGoals = 16,
    None = 17
}
