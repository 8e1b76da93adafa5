using System.Globalization;
using Tillmora.Core;
using Tillmora.Scene;

namespace Tillmora.Farm;

/// <summary>
/// What a farm harvest would take and give now, worked out by the rules the harvest itself follows:
/// the seeds of <see cref="GameBase.GetSeedsForHarvesting"/>, added to the seeds held, at the seed profit
/// rate every season starts with, through the seed bonus of <see cref="SeedModifier"/> (every seed counts).
/// The harvest takes every planted plot and the coins.
/// </summary>
public readonly record struct HarvestYield(double Seeds, double SeedsHeld, double FactorNow, double FactorAfter, double Coins, int PlantedPlots)
{
    /// <summary>
    /// A harvest that does not at least double production is not worth its farm: the designed first
    /// worthwhile harvest is a real doubling, and a season is meant to end at about three times.
    /// </summary>
    public const double WorthwhilePercent = 100;

    /// <summary>By how much the coming season's seed factor beats the one without this harvest's seeds, in percent.</summary>
    public double ProductionChangePercent => FactorNow > 0 ? ((FactorAfter / FactorNow) - 1) * 100 : 0;

    /// <summary>
    /// A harvest worth less than a player would expect: no seeds, or less than a doubling of production
    /// for the farm it takes. It asks before it takes the farm.
    /// </summary>
    public bool IsPoor => Seeds <= 0 || Math.Round(ProductionChangePercent, 9) < WorthwhilePercent;

    /// <summary>The harvest of the current country, as it would be now.</summary>
    public static HarvestYield Of(GameBase game, GameScene? farm)
    {
        var area = game.GetDBAreaGameData();
        var seeds = game.GetSeedsForHarvesting();
        var held = area.CurrentSeed;
        return new HarvestYield(
            seeds,
            held,
            SeedModifier.FactorOf(held, SeedModifier.SeasonRate),
            SeedModifier.FactorOf(held + seeds, SeedModifier.SeasonRate),
            game.GetCurrentSC(),
            farm?.GetTotalPlotWithPlant() ?? 0);
    }

    /// <summary>The seeds, as the popup writes them: "+0.71" for part of a seed rather than "+0".</summary>
    public string SeedsText => "+" + Amount(Seeds);

    /// <summary>The change of production, as the popup writes it: "+900%", "+2.71%", "+0%".</summary>
    public string ChangeText
    {
        get
        {
            var change = ProductionChangePercent;
            return (change < 0 ? "-" : "+") + Amount(change) + "%";
        }
    }

    /// <summary>What the confirmation says the harvest costs and gives.</summary>
    public string ConfirmText
    {
        get
        {
            var plots = PlantedPlots == 1 ? "your plot" : $"your {PlantedPlots.ToString(CultureInfo.CurrentCulture)} plots";
            var cost = $"The truck takes the crops of {plots} and your {GameBase.NumberFormatted(Coins)} coins.";
            var seeds = $"You get {Amount(Seeds)} {(Seeds == 1 ? "seed" : "seeds")}";
            var change = ProductionChangePercent;
            string gain;
            if (change <= 0)
            {
                gain = $"{seeds}: production does not rise.";
            }
            else
            {
                gain = $"{seeds}: production rises by only {Amount(change)}%.";
            }

            return cost + " " + gain;
        }
    }

    /// <summary>
    /// An amount for the harvest's figures: the game's number format, but with up to two decimals below
    /// 100, so part of a seed (and the part of a percent it brings) is not shown as nothing. Cut down,
    /// never rounded up, as the game's number format does below a thousand.
    /// </summary>
    public static string Amount(double value)
    {
        // what a sum of floating-point parts misses a whole number by is no part of it
        var m = Math.Round(Math.Abs(value), 9);
        if (m < 100 && m != Math.Floor(m))
        {
            return (Math.Floor(m * 100) / 100).ToString("0.##", CultureInfo.CurrentCulture);
        }

        return GameBase.NumberFormatted(m);
    }
}
