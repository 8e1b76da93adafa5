namespace Tillmora.Catalogue;

/// <summary>One goal of a country event, in levels.</summary>
public sealed class EventGroupData
{
    public GoalType Type;
    public string Title = "";
    public string Icon = "";
    /// <summary>Position = the saved level index.</summary>
    public List<EventItemInfo> Data = new();
}
