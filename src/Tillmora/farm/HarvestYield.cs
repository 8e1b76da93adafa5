using System.Globalization;
using Tillmora.Core;
using Tillmora.Scene;

namespace Tillmora.Farm;

/// <summary>
/// What a farm harvest would take and give now, worked out by the rules the harvest itself follows:
/// the seeds of <see cref="GameBase.GetSeedsForHarvesting"/>, added to the seeds held, at the seed profit
/// rate a harvest starts the season with, through the seed bonus of <see cref="SeedModifier"/> (nothing
/// below 50 seeds). The harvest takes every planted plot and the coins.
/// </summary>
public readonly record struct HarvestYield(double Seeds, double SeedsHeld, double FactorNow, double FactorAfter, double Coins, int PlantedPlots)
{
    /// <summary>The seed profit rate (percent per seed) every harvest resets the farm to; the seed upgrades bought go with it.</summary>
    public const int SeedProfitAfterHarvest = 2;

    /// <summary>By how much the harvest changes what every plot produces, in percent (negative when it falls).</summary>
    public double ProductionChangePercent => FactorNow > 0 ? ((FactorAfter / FactorNow) - 1) * 100 : 0;

    /// <summary>Whether the seeds held after the harvest still give no bonus at all.</summary>
    public bool BelowBonus => SeedsHeld + Seeds < SeedModifier.BonusFrom;

    /// <summary>
    /// A harvest worth less than a player would expect: fewer seeds than the seed bonus starts at (or
    /// none), or no rise in production for the farm it takes. It asks before it takes the farm.
    /// </summary>
    public bool IsPoor => Seeds < SeedModifier.BonusFrom || ProductionChangePercent <= 0;

    /// <summary>The harvest of the current country, as it would be now.</summary>
    public static HarvestYield Of(GameBase game, GameScene? farm)
    {
        var area = game.GetDBAreaGameData();
        var seeds = game.GetSeedsForHarvesting();
        var held = area.CurrentSeed;
        return new HarvestYield(
            seeds,
            held,
            SeedModifier.Factor(held, area.UpgradeSeedProfit),
            SeedModifier.Factor(held + seeds, SeedProfitAfterHarvest),
            game.GetCurrentSC(),
            farm?.GetTotalPlotWithPlant() ?? 0);
    }

    /// <summary>The seeds, as the popup writes them: "+0.71" for part of a seed rather than "+0".</summary>
    public string SeedsText => "+" + Amount(Seeds);

    /// <summary>The change of production, as the popup writes it: "+800%", "+0.71%", "+0%", "-62%".</summary>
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
            if (BelowBonus)
            {
                gain = $"{seeds}, fewer than the {SeedModifier.BonusFrom.ToString(CultureInfo.CurrentCulture)} the seed bonus starts at: production does not rise.";
            }
            else if (change < 0)
            {
                gain = $"{seeds}, and the harvest takes your seed upgrades: production falls by {Amount(-change)}%.";
            }
            else if (change == 0)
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
