using Tillmora.Engine.UI;

namespace Tillmora.Ui;

/// <summary>
/// The coin, seed and diamond counters at the top of the farm screen. The counters are drawn by the
/// farm's HUD; until then a refresh only records that the values changed.
/// </summary>
public class InfoWidget : UINode
{
    public InfoWidget()
        : base("InfoWidget")
    {
    }

    /// <summary>How many times the coin and diamond counters were asked to refresh.</summary>
    public int CoinRefreshes { get; private set; }

    public int SeedRefreshes { get; private set; }

    /// <summary>Redraws the coin and diamond counters.</summary>
    public virtual void UpdateCoins() => CoinRefreshes++;

    /// <summary>Redraws the seed counter.</summary>
    public virtual void UpdateSeeds() => SeedRefreshes++;
}
