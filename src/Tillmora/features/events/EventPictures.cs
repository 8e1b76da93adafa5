using Tillmora.Catalogue;

namespace Tillmora.Features.Events;

/// <summary>The pictures the event popups draw besides those the catalogue names for each goal.</summary>
public static class EventPictures
{
    /// <summary>One picture per reward type, indexed by its value.</summary>
    public static readonly IReadOnlyList<string> Rewards =
    [
        "reward_diamond", // DiamondReward
        "reward_coin", // CoinReward
        "reward_seed", // SeedReward
        "reward_time", // TimeReward
        "reward_xp", // XpReward
        "reward_card", // CardReward
        "reward_rain", // RainReward
    ];

    /// <summary>The mark of a claimed goal and of a taken final reward.</summary>
    public const string Claimed = "event_claimed";

    /// <summary>The picture of a reward type ("" for one without).</summary>
    public static string Reward(RewardType type) => (int)type >= 0 && (int)type < Rewards.Count ? Rewards[(int)type] : "";
}
