namespace Tillmora.Catalogue;

/// <summary>Prices, profit and cycle length of one plot.</summary>
public sealed class PlotConfig
{
    /// <summary>"plot#" followed by the plot number.</summary>
    public string PlotID { get; init; } = "";
    /// <summary>Coins to unlock the plot.</summary>
    public double UnlockPrice { get; init; }
    /// <summary>Base price of a plant.</summary>
    public double InitialPrice { get; init; }
    /// <summary>Growth factor of the plant price per plant owned.</summary>
    public float PriceMultiplier { get; init; }
    /// <summary>Base coins per production cycle.</summary>
    public double InitialProfit { get; init; }
    /// <summary>Base cycle length in seconds.</summary>
    public float ProfitTime { get; init; }
}
