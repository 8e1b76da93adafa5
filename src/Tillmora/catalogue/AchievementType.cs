namespace Tillmora.Catalogue;

/// <summary>Achievement group; also the group's position in the achievement catalogue.</summary>
public enum AchievementType
{
    UnlockPlot = 0,
    HarvestFarm = 1,
    UpLevel = 2,
    SpendCoin = 3,
    SpendSeed = 4,
    BuyAutoCrop = 5,
    EarnCoinTotal = 6,
    SpendDiamondTimes = 7,
    None = 8
}
