namespace Tillmora.Catalogue;

/// <summary>The achievement groups.</summary>
public sealed class AchievementData
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>Position = achievement type value.</summary>
    public IReadOnlyList<AchievementGroupData> Data { get; init; } = [];
}
