namespace Tillmora.Catalogue;

/// <summary>One plant (a crop or an animal).</summary>
public sealed class PlantItemInfo
{
    /// <summary>Plant identifier such as "#pine"; the key of saved plot and crop rows.</summary>
    public string PlantId { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>Picture name of the small crop icon.</summary>
    public string CropIcon { get; init; } = "";
    /// <summary>Picture name of the plant drawn on the plot.</summary>
    public string PlantIcon { get; init; } = "";
    public PlantGroup Group { get; init; }
    public uint ProfitUnit { get; init; }
    /// <summary>Sound names played when the plant is tapped.</summary>
    public IReadOnlyList<string> PlantSound { get; init; } = [];
}
