namespace Tillmora.Catalogue;

/// <summary>One goal of a country event, in levels.</summary>
public sealed class EventGroupData
{
    public GoalType Type { get; init; }
    public string Title { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>Position = the saved level index.</summary>
    public IReadOnlyList<EventItemInfo> Data { get; init; } = [];
}
