namespace Tillmora.Catalogue;

/// <summary>One achievement.</summary>
public sealed class AchievementItemInfo
{
    public string Title = "";
    public string Description = "";
    public string Icon = "";
    public int RewardDiamond;
    public int RewardExp;
    /// <summary>Progress needed.</summary>
    public double Value;
}
