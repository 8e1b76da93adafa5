namespace Tillmora.Catalogue;

/// <summary>
/// One step of an upgrade group. Only the price and the value are authored; the upgrade screen lists
/// copies of the steps with the rest filled in (the catalogue's own steps are never changed).
/// </summary>
public sealed class UpgradeItemInfo
{
    [CatalogueOptional] public UpgradeType Type { get; init; }
    [CatalogueOptional] public PriceType PriceType { get; init; }
    [CatalogueOptional] public int GroupIndex { get; init; }
    [CatalogueOptional] public int UpgradeIndex { get; init; }
    [CatalogueOptional] public string PlotID { get; init; } = "";
    [CatalogueOptional] public string Title { get; init; } = "";
    [CatalogueOptional] public string Description { get; init; } = "";
    [CatalogueOptional] public string Icon { get; init; } = "";
    public double Price { get; init; }
    /// <summary>Size of the effect.</summary>
    public float Value { get; init; }

    public UpgradeType GetUpgradeType() => Type;
    public PriceType GetPriceType() => PriceType;
    public int GetGroupIndex() => GroupIndex;
    public int GetUpgradeIndex() => UpgradeIndex;
    public string GetPlotID() => PlotID;
    public string GetTitle() => Title;
    public string GetDescription() => Description;
    public string GetIcon() => Icon;
}
