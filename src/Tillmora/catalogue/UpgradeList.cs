namespace Tillmora.Catalogue;

/// <summary>The upgrade tables of one country.</summary>
public sealed class UpgradeList
{
    public string Title = "";
    /// <summary>Position 0: the coin-priced table, position 1: the seed-priced table.</summary>
    public List<UpgradeData> UpgradeData = new();
}
