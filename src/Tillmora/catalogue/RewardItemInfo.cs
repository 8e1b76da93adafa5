/*
 * Pairs one calendar day with a reward kind and its amount.
 */
namespace Tillmora.Catalogue;

/// <summary>The reward of one calendar day.</summary>
public sealed class RewardItemInfo
{
    public int Day { get; init; }
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>
    /// Left unset, this is DiamondReward (0), not None (7).
    /// </summary>
    public RewardType Type { get; init; }
    public float Amount { get; init; }
}
