namespace Tillmora.Catalogue;

/// <summary>A list of plants of one group (trees or animals).</summary>
public sealed class PlantData
{
    public string Title { get; init; } = "";
    public IReadOnlyList<PlantItemInfo> Data { get; init; } = [];
}
