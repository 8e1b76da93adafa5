namespace Tillmora.Catalogue;

/// <summary>The achievements of one achievement type.</summary>
public sealed class AchievementGroupData
{
    public AchievementType Type;
    public string Title = "";
    public string Description = "";
    public string Icon = "";
    /// <summary>Position = the saved achievement index.</summary>
    public List<AchievementItemInfo> Data = new();
}
