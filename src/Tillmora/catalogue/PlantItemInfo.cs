namespace Tillmora.Catalogue;

/// <summary>One plant (a crop or an animal).</summary>
public sealed class PlantItemInfo
{
    /// <summary>Plant identifier such as "#pine"; the key of saved plot and crop rows.</summary>
    public string PlantId = "";
    public string Name = "";
    public string Description = "";
    /// <summary>Picture name of the small crop icon.</summary>
    public string CropIcon = "";
    /// <summary>Picture name of the plant drawn on the plot.</summary>
    public string PlantIcon = "";
    public PlantGroup Group;
    public uint ProfitUnit;
    /// <summary>Sound names played when the plant is tapped.</summary>
    public List<string> PlantSound = new();
}
