namespace Tillmora.Catalogue;

/// <summary>The daily-goal groups.</summary>
public sealed class GoalData
{
    public string Title = "";
    public string Description = "";
    /// <summary>One group per goal type, in the order of the type values.</summary>
    public List<GoalGroupData> Data = new();
}
