namespace Tillmora.Catalogue;

/// <summary>The achievements of one achievement type.</summary>
public sealed class AchievementGroupData
{
    public AchievementType Type { get; init; }
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>Position = the saved achievement index.</summary>
    public IReadOnlyList<AchievementItemInfo> Data { get; init; } = [];
}
