namespace Tillmora.Catalogue;

/// <summary>The upgrade groups of one plot.</summary>
public sealed class PlotUpgrade
{
    public string PlotID { get; init; } = "";
    /// <summary>The position is the group index saved with a bought upgrade.</summary>
    public IReadOnlyList<PlotUpgradeGroup> Data { get; init; } = [];
}
