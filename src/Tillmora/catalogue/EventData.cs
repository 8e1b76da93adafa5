namespace Tillmora.Catalogue;

/// <summary>The event of one country.</summary>
public sealed class EventData
{
    public string Title { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>Position = the saved event index.</summary>
    public IReadOnlyList<EventGroupData> Data { get; init; } = [];
}
