namespace Tillmora.Catalogue;

/// <summary>The goals of one goal type.</summary>
public sealed class GoalGroupData
{
    public GoalType Type;
    public string Title = "";
    public string Icon = "";
    /// <summary>Harvest count used when goals are drawn.</summary>
    public int Harvest;
    public List<GoalItemInfo> Data = new();
}
