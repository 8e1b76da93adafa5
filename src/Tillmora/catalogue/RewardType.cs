/*
 * Names the reward kinds shared by calendar days, shop extras and wheel sectors.
 */
namespace Tillmora.Catalogue;

/// <summary>What a reward gives.</summary>
public enum RewardType
{
    DiamondReward = 0,
    CoinReward = 1,
    SeedReward = 2,
    TimeReward = 3,
    XpReward = 4,
    CardReward = 5,
    RainReward = 6,
    None = 7
}
