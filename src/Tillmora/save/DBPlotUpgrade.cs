using SQLite;

namespace Tillmora.Save;

/// <summary>One bought upgrade group of a plot and country.</summary>
public class DBPlotUpgrade
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>"plot#1" to "plot#9", or "plot#10" for the upgrades of all plots.</summary>
    public string? PlotID { get; set; }

    /// <summary>A <c>PriceType</c> value: the currency of the upgrade table the group belongs to.</summary>
    public int Type { get; set; }

    public int GroupUpgradeIndex { get; set; }

    /// <summary>Position of the highest item bought in the group.</summary>
    public int UpgradeIndex { get; set; }

    public string? Country { get; set; }
}
