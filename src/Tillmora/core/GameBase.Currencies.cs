using Tillmora.Catalogue;

namespace Tillmora.Core;

/// <summary>
/// Coins, diamonds and seeds. Coins and seeds belong to the current country's row, diamonds and the
/// lifetime coin total to the player row. Amounts are signed (a negative amount spends) and are not
/// checked against the balance: callers check prices first. Every change is made on the cached rows,
/// marks them for the next flush and is published as a fact (the counters and badges listen).
/// </summary>
public partial class GameBase
{
    /// <summary>The pet that doubles the seeds of a harvest.</summary>
    public const string SeedPetID = "#duke";

    // ---- bounds ----

    /// <summary>
    /// A change of a balance as it is applied: one past the largest amount a number holds (a farm played
    /// for weeks can produce that much) counts as the largest amount, and one that is not a number as
    /// nothing. The save refuses an infinite or undefined balance, so none may ever be kept.
    /// </summary>
    private static double Amount(double change) => double.IsNaN(change) ? 0 : Math.Clamp(change, -double.MaxValue, double.MaxValue);

    /// <summary>A balance after a change (both finite), held within the largest amount a number holds.</summary>
    private static double Sum(double balance, double change) => Math.Clamp(balance + change, -double.MaxValue, double.MaxValue);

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
        coins = Amount(coins);
        var row = GetDBAreaGameData();
        row.CurrentSC = Sum(row.CurrentSC, coins);
        if (coins > 0)
        {
            row.SessionEarningSC = Sum(row.SessionEarningSC, coins);
        }

        UpdateAreaGameData(row);
        UpdateTotalSC(coins);
        context?.Events.Publish(new CoinsChanged(coins, row.CurrentSC));
    }

    /// <summary>Adds to the lifetime coin total (spending lowers it) and lets the achievements look at it.</summary>
    public void UpdateTotalSC(double coins)
    {
        coins = Amount(coins);
        var player = GetDBGameData();
        player.TotalLifeTimeSC = Sum(player.TotalLifeTimeSC, coins);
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
        coins = Amount(coins);
        var player = GetDBGameData();
        player.CurrentHC = Sum(player.CurrentHC, coins);
        UpdateGameData(player);
        context?.Events.Publish(new DiamondsChanged(coins, player.CurrentHC));
    }

    // ---- seeds ----

    /// <summary>The current country's seeds; 0 while no country row is loaded.</summary>
    public double GetCurrentSeeds() => dBAreaGameData?.CurrentSeed ?? 0;

    /// <summary>Earns (positive) or spends (negative) seeds in the current country.</summary>
    public void UpdateCurrentSeeds(double seeds)
    {
        seeds = Amount(seeds);
        var row = GetDBAreaGameData();
        row.CurrentSeed = Sum(row.CurrentSeed, seeds);
        UpdateAreaGameData(row);
        context?.Events.Publish(new SeedsChanged(seeds, row.CurrentSeed));
    }

    /// <summary>
    /// How the seeds of a harvest grow with the coins earned: a little slower than their square root,
    /// so that a farm whose seeds multiply its production needs a little longer for each next tripling
    /// (seasons lengthen slowly instead of shrinking to minutes).
    /// </summary>
    public const double SeedExponent = 0.45;

    /// <summary>
    /// The seeds a harvest would give now: (coins earned since the last harvest / 10^12)^<see cref="SeedExponent"/> × 450,
    /// doubled while the seed pet is unlocked. Not rounded.
    /// </summary>
    public double GetSeedsForHarvesting()
    {
        // a negative balance of earnings (only a damaged save holds one) gives no seeds rather than NaN
        var earned = Math.Max(0, dBAreaGameData?.SessionEarningSC ?? 0);
        var seeds = Math.Pow(earned / 1e12, SeedExponent) * 450;
        if (GetDBPetInfo(SeedPetID).Unlocked)
        {
            seeds *= 2;
        }

        return seeds;
    }
}
