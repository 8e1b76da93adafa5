namespace Tillmora.Catalogue;

/// <summary>A group of upgrades bought one after the other.</summary>
public sealed class PlotUpgradeGroup
{
    public UpgradeType Type;
    public string Title = "";
    public string Description = "";
    public string Icon = "";
    public List<UpgradeItemInfo> Items = new();
}
