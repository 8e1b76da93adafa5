namespace Tillmora.Catalogue;

/// <summary>One crop of a crop list.</summary>
public sealed class CropItem
{
    public string PlantID { get; init; } = "";
    public int Level { get; init; }
    public PlantGroup Type { get; init; }
    /// <summary>Identifier of the plot the crop grows on.</summary>
    public string Plot { get; init; } = "";
}
