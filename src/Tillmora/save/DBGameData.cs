using SQLite;

namespace Tillmora.Save;

/// <summary>
/// One row per country. The first row ("Vietnam") also carries the player-wide values. Every
/// timestamp is a <see cref="SaveTime"/> value (ticks with the kind in the top two bits, 0 = not set).
/// </summary>
public class DBGameData
{
    [PrimaryKey, AutoIncrement]
    public int ID { get; set; }

    public long GameTimeUTC { get; set; }

    public double CurrentSC { get; set; }

    public double SessionEarningSC { get; set; }

    public double TotalLifeTimeSC { get; set; }

    public double TotalHC { get; set; }

    public double CurrentHC { get; set; }

    public double TotalLifeTimeSeed { get; set; }

    public double CurrentSeed { get; set; }

    public long ConvertSeed { get; set; }

    public long ConsumeSeed { get; set; }

    public long HarvestsDone { get; set; }

    public int PlayerLevel { get; set; }

    public long PlayerEXP { get; set; }

    public int GoalsCompleted { get; set; }

    public long CropsCollect { get; set; }

    public long NoOfTap { get; set; }

    public long TotalCropUnlockOnFarm { get; set; }

    public long TotalDailyReward { get; set; }

    public int TotalSpinLucky { get; set; }

    public long LastTimeUsedLuckySpinOffer { get; set; }

    public long LastTimeGetFreeChest { get; set; }

    public int TotalAchievement { get; set; }

    public int TotalSunycutTimeAll { get; set; }

    public int TotalRainX2AllProfit { get; set; }

    public long CurrentSeedProfitBonus { get; set; }

    public long TotalProfitPerSeed { get; set; }

    public int CurrentUpgradeProfitAll { get; set; }

    public float CurrentUpgradeCutTimeAll { get; set; }

    public int TapsExpRemain { get; set; }

    public float ShopBoosterProfit { get; set; }

    public bool ShopBoosterHarvest { get; set; }

    public long ShopSpecialRainTime { get; set; }

    public long WeatherCloudTime { get; set; }

    public long WeatherSunTime { get; set; }

    public long FirstDateOpenGame { get; set; }

    public int DailyRewardDay { get; set; }

    public int RewardWeek { get; set; }

    /// <summary>Seven '0'/'1' flags, one per day of the reward week.</summary>
    public string? RewardWeekCheck { get; set; }

    public int DailyRewardCard { get; set; }

    public long GoalsRainbowTime { get; set; }

    public int GoalsRainbowCount { get; set; }

    public int UpgradeSeedProfit { get; set; }

    public double SunnyDayCollect { get; set; }

    public int TutorialStep { get; set; }

    public string? Country { get; set; }

    /// <summary>Nine '0'/'1' flags; character N-1 belongs to "plot#N".</summary>
    public string? UnlockPlot { get; set; }

    /// <summary>Nine '0'/'1' flags; character N-1 belongs to "plot#N".</summary>
    public string? UnlockAutomate { get; set; }

    public long RefreshCardTime { get; set; }

    /// <summary>
    /// Resets the row to a new game's values: balances, times, progress and the farm's flags. Its
    /// identity and country stay, and so do the counts the statistics and achievements keep for good.
    /// </summary>
    public void ResetToNewGame()
    {
        GameTimeUTC = 0;
        CurrentSC = 0;
        SessionEarningSC = 0;
        TotalLifeTimeSC = 0;
        TotalHC = 0;
        CurrentHC = 0;
        TotalLifeTimeSeed = 0;
        CurrentSeed = 0;

        HarvestsDone = 0;
        PlayerEXP = 0;
        NoOfTap = 0;

        LastTimeUsedLuckySpinOffer = 0;
        LastTimeGetFreeChest = 0;

        ShopSpecialRainTime = 0;
        WeatherCloudTime = 0;
        WeatherSunTime = 0;
        FirstDateOpenGame = 0;

        DailyRewardDay = 0;
        RewardWeek = 0;
        DailyRewardCard = 0;

        GoalsRainbowTime = 0;
        GoalsRainbowCount = 0;

        TapsExpRemain = 0;
        SunnyDayCollect = 0;
        RefreshCardTime = 0;

        ShopBoosterHarvest = false;
        PlayerLevel = 1;
        TutorialStep = 1;
        UpgradeSeedProfit = 2;
        ShopBoosterProfit = 1.0f;
        RewardWeekCheck = "0000000";
        UnlockPlot = "000000000";
        UnlockAutomate = "000000000";
    }

    /// <summary>
    /// Sets when the player first opened the game, when it is not set yet: the start (to the second) of
    /// the UTC day before <paramref name="utcNow"/>. Whether it was set now.
    /// </summary>
    public bool RecordFirstStart(DateTime utcNow)
    {
        if (FirstDateOpenGame != 0)
        {
            return false;
        }

        var first = utcNow.AddDays(-1).AddHours(-utcNow.Hour).AddMinutes(-utcNow.Minute).AddSeconds(-utcNow.Second);
        FirstDateOpenGame = SaveTime.ToSave(first);
        return true;
    }
}
