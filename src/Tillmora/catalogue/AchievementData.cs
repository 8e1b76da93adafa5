namespace Tillmora.Catalogue;

/// <summary>The achievement groups.</summary>
public sealed class AchievementData
{
    public string Title = "";
    public string Description = "";
    /// <summary>Position = achievement type value.</summary>
    public List<AchievementGroupData> Data = new();
}
