namespace Tillmora.Catalogue;

/// <summary>The upgrade tables of one country.</summary>
public sealed class UpgradeList
{
    public string Title { get; init; } = "";
    /// <summary>Position 0: the coin-priced table, position 1: the seed-priced table.</summary>
    public IReadOnlyList<UpgradeData> UpgradeData { get; init; } = [];
}
