using Tillmora.Catalogue;

namespace Tillmora.Core;

/// <summary>
/// Coins, diamonds and seeds. Coins and seeds belong to the current country's row, diamonds and the
/// lifetime coin total to the player row. Amounts are signed (a negative amount spends) and are not
/// checked against the balance: callers check prices first; they are held within what a number holds
/// (<see cref="Balance"/>). Every change is made on the cached rows,
/// marks them for the next flush and is published as a fact (the counters and badges listen).
/// </summary>
public partial class GameBase
{
    /// <summary>The pet that doubles the seeds of a harvest.</summary>
    public const string SeedPetID = "#duke";

    /// <summary>The text shown for an amount (see <see cref="NumberFormat"/>).</summary>
    public static string NumberFormatted(double number) => NumberFormat.Short(number);

    // ---- coins ----

    /// <summary>The current country's coins; 0 while no country row is loaded.</summary>
    public double GetCurrentSC() => dBAreaGameData?.CurrentSC ?? 0;

    /// <summary>Coins earned in the current country since its last harvest; 0 while no country row is loaded.</summary>
    public double GetSessionEarningSC() => dBAreaGameData?.SessionEarningSC ?? 0;

    /// <summary>
    /// Earns (positive) or spends (negative) coins in the current country. Earnings also count toward
    /// the next harvest's seeds; both count toward the lifetime total.
    /// </summary>
    public void UpdateSC(double coins)
    {
        coins = Balance.Change(coins);
        var row = GetDBAreaGameData();
        row.CurrentSC = Balance.Add(row.CurrentSC, coins);
        if (coins > 0)
        {
            row.SessionEarningSC = Balance.Add(row.SessionEarningSC, coins);
        }

        UpdateAreaGameData(row);
        UpdateTotalSC(coins);
        context?.Events.Publish(new CoinsChanged(coins, row.CurrentSC));
    }

    /// <summary>Adds to the lifetime coin total (spending lowers it) and lets the achievements look at it.</summary>
    public void UpdateTotalSC(double coins)
    {
        coins = Balance.Change(coins);
        var player = GetDBGameData();
        player.TotalLifeTimeSC = Balance.Add(player.TotalLifeTimeSC, coins);
        UpdateGameData(player);
        CheckAchievement(AchievementType.EarnCoinTotal, player.TotalLifeTimeSC);
    }

    /// <summary>A harvest takes the current country's coins and its earnings since the last harvest.</summary>
    public void HarvestClearSC()
    {
        var row = GetDBAreaGameData();
        row.CurrentSC = 0;
        row.SessionEarningSC = 0;
        UpdateAreaGameData(row);
        context?.Events.Publish(new CoinsChanged(0, 0));
    }

    // ---- diamonds ----

    /// <summary>The player's diamonds; 0 while no player row is loaded.</summary>
    public double GetCurrentHC() => dBGameData?.CurrentHC ?? 0;

    /// <summary>Earns (positive) or spends (negative) diamonds.</summary>
    public void UpdateHC(double coins)
    {
        coins = Balance.Change(coins);
        var player = GetDBGameData();
        player.CurrentHC = Balance.Add(player.CurrentHC, coins);
        UpdateGameData(player);
        context?.Events.Publish(new DiamondsChanged(coins, player.CurrentHC));
    }

    // ---- seeds ----

    /// <summary>The current country's seeds; 0 while no country row is loaded.</summary>
    public double GetCurrentSeeds() => dBAreaGameData?.CurrentSeed ?? 0;

    /// <summary>Earns (positive) or spends (negative) seeds in the current country.</summary>
    public void UpdateCurrentSeeds(double seeds)
    {
        seeds = Balance.Change(seeds);
        var row = GetDBAreaGameData();
        row.CurrentSeed = Balance.Add(row.CurrentSeed, seeds);
        UpdateAreaGameData(row);
        context?.Events.Publish(new SeedsChanged(seeds, row.CurrentSeed));
    }

    /// <summary>The seeds a harvest would give now, by <see cref="HarvestSeeds"/>: of the coins earned since the last harvest, doubled while the seed pet is unlocked.</summary>
    public double GetSeedsForHarvesting() => HarvestSeeds.For(dBAreaGameData?.SessionEarningSC ?? 0, GetDBPetInfo(SeedPetID).Unlocked);
}
