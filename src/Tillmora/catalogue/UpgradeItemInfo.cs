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

    public void SetUpgradeType(UpgradeType type) => Type = type;
    public UpgradeType GetUpgradeType() => Type;
    public void SetPriceType(PriceType priceType) => PriceType = priceType;
    public PriceType GetPriceType() => PriceType;
    public void SetGroupIndex(int groupIndex) => GroupIndex = groupIndex;
    public int GetGroupIndex() => GroupIndex;
    public void SetUpgradeIndex(int upgradeIndex) => UpgradeIndex = upgradeIndex;
    public int GetUpgradeIndex() => UpgradeIndex;
    public void SetPlotID(string plotID) => PlotID = plotID;
    public string GetPlotID() => PlotID;
    public void SetTitle(string title) => Title = title;
    public string GetTitle() => Title;
    public void SetDescription(string description) => Description = description;
    public string GetDescription() => Description;
    public void SetIcon(string icon) => Icon = icon;
    public string GetIcon() => Icon;
}
