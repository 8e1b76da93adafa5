using SQLite;

namespace Tillmora.Save;

/// <summary>One row per plot and country.</summary>
public class DBPlotsState
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>"plot#" followed by the plot number 1 to 9.</summary>
    public string? PlotID { get; set; }

    /// <summary>Catalogue plant identifier; empty text when the plot is empty.</summary>
    public string? PlantID { get; set; }

    /// <summary>A <c>PlantGroup</c> value.</summary>
    public int PlantGroup { get; set; }

    public double PlantProfit { get; set; }

    /// <summary>Timestamp of the last production accounting.</summary>
    public long ProfitTimer { get; set; }

    public double ProfitTime { get; set; }

    public int ProfitUnit { get; set; }

    public int PlantQuantity { get; set; }

    public bool AutoProfit { get; set; }

    public float PriceFactor { get; set; }

    public double ProfitFactor { get; set; }

    public float TimeFactor { get; set; }

    public bool Harvesting { get; set; }

    public string? Country { get; set; }

    /// <summary>Empties the plot, keeping its identity, country, unit and harvest flag.</summary>
    public void Empty()
    {
        PlantGroup = 0;
        PlantQuantity = 1;
        PriceFactor = 1;
        ProfitFactor = 1;
        ProfitTimer = 0;
        ProfitTime = 0;
        PlantProfit = 0;
        TimeFactor = 1;
        PlantID = string.Empty;
        AutoProfit = false;
    }
}
