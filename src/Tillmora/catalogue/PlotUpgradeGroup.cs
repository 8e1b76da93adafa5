namespace Tillmora.Catalogue;

/// <summary>A group of upgrades bought one after the other.</summary>
public sealed class PlotUpgradeGroup
{
    public UpgradeType Type { get; init; }
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    public IReadOnlyList<UpgradeItemInfo> Items { get; init; } = [];
}
