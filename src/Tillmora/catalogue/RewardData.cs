namespace Tillmora.Catalogue;

/// <summary>The daily reward calendar.</summary>
public sealed class RewardData
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public IReadOnlyList<RewardItemInfo> Data { get; init; } = [];
    /// <summary>Template names of the crop cards handed out by the calendar.</summary>
    public IReadOnlyList<string> Cards { get; init; } = [];
}
