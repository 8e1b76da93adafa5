namespace Tillmora.Catalogue;

/// <summary>The event of one country.</summary>
public sealed class EventData
{
    public string Title = "";
    public string Icon = "";
    /// <summary>Position = the saved event index.</summary>
    public List<EventGroupData> Data = new();
}
