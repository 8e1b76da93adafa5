namespace Tillmora.Catalogue;

/// <summary>A crop list tagged with a country.</summary>
public sealed class CropData
{
    public Country Country;
    public List<CropItem> Crops = new();
}
