namespace Tillmora.Catalogue;

/// <summary>The daily reward calendar.</summary>
public sealed class RewardData
{
    public string Title = "";
    public string Description = "";
    public List<RewardItemInfo> Data = new();
    /// <summary>Template names of the crop cards handed out by the calendar.</summary>
    public List<string> Cards = new();
}
