namespace Tillmora.Catalogue;

/// <summary>One upgrade table (all plots, one currency).</summary>
public sealed class UpgradeData
{
    public string Title { get; init; } = "";
    /// <summary>Currency of the table; saved as the upgrade row's type.</summary>
    public PriceType PriceType { get; init; }
    /// <summary>Position N-1 belongs to "plot#N"; position 9 to "plot#10", the upgrades of all plots.</summary>
    public IReadOnlyList<PlotUpgrade> Data { get; init; } = [];
}
