namespace Tillmora.Catalogue;

/// <summary>A crop list tagged with a country.</summary>
public sealed class CropData
{
    public Country Country { get; init; }
    public IReadOnlyList<CropItem> Crops { get; init; } = [];
}
