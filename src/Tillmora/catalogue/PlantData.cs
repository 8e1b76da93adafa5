namespace Tillmora.Catalogue;

/// <summary>A list of plants of one group (trees or animals).</summary>
public sealed class PlantData
{
    public string Title = "";
    public List<PlantItemInfo> Data = new();
}
