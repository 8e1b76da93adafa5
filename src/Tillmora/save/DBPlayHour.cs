using SQLite;

namespace Tillmora.Save;

/// <summary>
/// One hour of play, for the statistics: the coins earned and the seconds played in that UTC hour. The
/// save keeps the newest few hundred hours only (see <see cref="Tillmora.Features.Settings.PlayStats"/>).
/// </summary>
public class DBPlayHour
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    /// <summary>Whole hours since 0001-01-01 UTC.</summary>
    public long Hour { get; set; }

    public double Coins { get; set; }

    public double PlaySeconds { get; set; }
}

/// <summary>What the statistics count over the farm's whole life beyond the player row. At most one row.</summary>
public class DBPlayTotals
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    public double PlaySeconds { get; set; }

    public long PlantsBought { get; set; }

    /// <summary>The highest production a farm reached, in coins a second.</summary>
    public double BestCoinsPerSecond { get; set; }
}
