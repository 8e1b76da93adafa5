namespace Tillmora.Catalogue;

/// <summary>One step of an upgrade group. Only the price and the value are authored; the upgrade screen fills in the rest when it lays the items out.</summary>
public sealed class UpgradeItemInfo
{
    [CatalogueOptional] public UpgradeType Type;
    [CatalogueOptional] public PriceType PriceType;
    [CatalogueOptional] public int GroupIndex;
    [CatalogueOptional] public int UpgradeIndex;
    [CatalogueOptional] public string PlotID = "";
    [CatalogueOptional] public string Title = "";
    [CatalogueOptional] public string Description = "";
    [CatalogueOptional] public string Icon = "";
    public double Price;
    /// <summary>Size of the effect.</summary>
    public float Value;
}
