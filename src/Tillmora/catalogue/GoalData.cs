namespace Tillmora.Catalogue;

/// <summary>The daily-goal groups.</summary>
public sealed class GoalData
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>One group per goal type, in the order of the type values.</summary>
    public IReadOnlyList<GoalGroupData> Data { get; init; } = [];
}
