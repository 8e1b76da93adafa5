/*
 * Holds the texts, icon, rewards and threshold of one achievement level, which
 * AchievementGroupData lists by saved index with rising thresholds.
 */
namespace Tillmora.Catalogue;

/// <summary>One achievement.</summary>
public sealed class AchievementItemInfo
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    public int RewardDiamond { get; init; }
    public int RewardExp { get; init; }
    /// <summary>Progress needed.</summary>
    public double Value { get; init; }
}
