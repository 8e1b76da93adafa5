namespace Tillmora.Catalogue;

/// <summary>Catalogue root: the upgrade tables and the milestones.</summary>
public sealed class PlotUpgradeData
{
    /// <summary>One per country, found by title; position 4 is built from the upgrade tables while the catalogue loads.</summary>
    public IReadOnlyList<UpgradeList> upgradeList { get; init; } = [];
    public MilestoneData milestoneData { get; init; } = new();
}
