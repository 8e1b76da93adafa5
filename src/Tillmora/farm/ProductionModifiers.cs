using Tillmora.Save;

namespace Tillmora.Farm;

/// <summary>Where in the profit formula a modifier's factor goes.</summary>
public enum ProductionStage
{
    /// <summary>Multiplies the plot's own profit factor (the shop's profit booster).</summary>
    Booster,

    /// <summary>The lasting factors of the farm (seeds, crop level): they also pay the time machine.</summary>
    Lasting,

    /// <summary>Timed boosts (rain, rainbow, sun): live production only, never the time machine.</summary>
    Boost,
}

/// <summary>
/// The plot, the rows and the moment a production factor is asked about. Factors are asked at one
/// instant (<see cref="Now"/>); <see cref="From"/> is where the credited time began, which only
/// <see cref="IProductionModifier.AddChanges"/> looks at.
/// </summary>
public readonly record struct ProductionMoment(Plot Plot, DBGameData Area, DBGameData Player, long Now)
{
    /// <summary>The start of the time being credited (the plot's last credit); <see cref="Now"/> for an instant.</summary>
    public long From { get; init; } = Now;

    /// <summary>Adds a stored time to <paramref name="changes"/> when it lies strictly between <see cref="From"/> and <see cref="Now"/>.</summary>
    public void AddIfInside(List<long> changes, long time)
    {
        var ticks = SaveTime.Ticks(time);
        if (time != SaveTime.NotSet && ticks > SaveTime.Ticks(From) && ticks < SaveTime.Ticks(Now))
        {
            changes.Add(time);
        }
    }
}

/// <summary>
/// Something that changes what plots produce. The profit of n cycles is the plot's base profit times n
/// times its profit factor times every Booster factor, then every Lasting factor, then every Boost factor;
/// time credited to a cycle passes through every modifier's <see cref="CreditedSeconds"/>. Time credited
/// over a while (the game was closed, or in the background) is cut where a factor changes
/// (<see cref="AddChanges"/>): each piece counts with the factors of its own start, so a boost that ended
/// meanwhile pays for its own time and no longer.
/// </summary>
public interface IProductionModifier
{
    ProductionStage Stage { get; }

    /// <summary>The factor on the coins of cycles paid at that moment (1 changes nothing).</summary>
    double ProfitFactor(in ProductionMoment moment);

    /// <summary>The production time that <paramref name="seconds"/> of real time, ending at the moment, count as.</summary>
    double CreditedSeconds(in ProductionMoment moment, double seconds) => seconds;

    /// <summary>
    /// Adds the stored times inside the moment's credited time (<see cref="ProductionMoment.From"/> to
    /// <see cref="ProductionMoment.Now"/>) at which this modifier's factor or credit changes, such as a
    /// boost's end. A modifier that does not change with time adds none.
    /// </summary>
    void AddChanges(in ProductionMoment moment, List<long> changes)
    {
    }
}

/// <summary>The shop's profit booster, kept on the player row.</summary>
public sealed class ShopBoosterModifier : IProductionModifier
{
    public ProductionStage Stage => ProductionStage.Booster;

    public double ProfitFactor(in ProductionMoment moment) => moment.Player.ShopBoosterProfit;
}

/// <summary>Every seed raises production by the seed profit rate: the factor is 1 + seeds × rate / 100.</summary>
public sealed class SeedModifier : IProductionModifier
{
    /// <summary>The seed profit rate (percent per seed) every season starts with: a harvest sets it back to this.</summary>
    public const int SeasonRate = 2;

    public ProductionStage Stage => ProductionStage.Lasting;

    public double ProfitFactor(in ProductionMoment moment) => FactorOf(moment.Area.CurrentSeed, moment.Area.UpgradeSeedProfit);

    /// <summary>The factor that many seeds give at a seed profit rate (percent per seed); a negative count (a damaged save) gives none.</summary>
    public static double FactorOf(double seeds, double rate) => 1.0 + (Math.Max(0, seeds) * rate / 100.0);

    /// <summary>The production bonus that factor is, in percent (0 for no seeds).</summary>
    public static double BonusPercent(double seeds, double rate) => (FactorOf(seeds, rate) - 1) * 100;

    /// <summary>
    /// How much more a harvest's seeds make the farm produce, in percent: the coming season's seed
    /// factor with them against the factor without them, both at the rate every season starts with.
    /// </summary>
    public static double HarvestGainPercent(double seedsHeld, double harvestSeeds) =>
        ((FactorOf(seedsHeld + Math.Max(0, harvestSeeds), SeasonRate) / FactorOf(seedsHeld, SeasonRate)) - 1) * 100;
}
