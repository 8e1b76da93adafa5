namespace Tillmora.Catalogue;

/// <summary>Prices, profit and cycle length of one plot.</summary>
public sealed class PlotConfig
{
    /// <summary>"plot#" followed by the plot number.</summary>
    public string PlotID = "";
    /// <summary>Coins to unlock the plot.</summary>
    public double UnlockPrice;
    /// <summary>Base price of a plant.</summary>
    public double InitialPrice;
    /// <summary>Growth factor of the plant price per plant owned.</summary>
    public float PriceMultiplier;
    /// <summary>Base coins per production cycle.</summary>
    public double InitialProfit;
    /// <summary>Base cycle length in seconds.</summary>
    public float ProfitTime;
}
