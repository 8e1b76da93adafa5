namespace Tillmora.Catalogue;

/// <summary>The goals of one goal type.</summary>
public sealed class GoalGroupData
{
    public GoalType Type { get; init; }
    public string Title { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>Harvest count used when goals are drawn.</summary>
    public int Harvest { get; init; }
    public IReadOnlyList<GoalItemInfo> Data { get; init; } = [];
}
