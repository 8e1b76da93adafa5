namespace Tillmora.Catalogue;

/// <summary>One crop of a crop list.</summary>
public sealed class CropItem
{
    public string PlantID = "";
    public int Level;
    public PlantGroup Type;
    /// <summary>Identifier of the plot the crop grows on.</summary>
    public string Plot = "";
}
