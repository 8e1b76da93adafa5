/*
 * Pins the table layout of a newly created save, so that a changed, added, dropped or reordered
 * column fails a test. Tables is the expected layout and feeds both tests: one compares each
 * table's columns, types and key with what SQLite reports, the other compares the full set of
 * table names. Both read the schema back through the connection of a freshly opened save, with
 * ColumnRow receiving the column details. A deliberate change to the layout therefore has to be
 * made in Tables as well.
 */
using Tillmora.Save;

namespace Tillmora.Tests.Save;

public class SaveSchemaTests
{
    /// <summary>
    /// Type names appended to column names to form the expected text: "PlayerEXP " + L becomes
    /// "PlayerEXP bigint". They are in lower case because the test lowers the reported types before
    /// comparing.
    /// </summary>
    private const string I = "integer", L = "bigint", F = "float", T = "varchar(140)";

    /// <summary>Every table of the save with its columns in order, as declared in the file.</summary>
    public static readonly TheoryData<string, string[]> Tables = new()
    {
        { "DBGameSetting", ["ID integer", "GameMusic " + I, "GameSound " + I, "GameNotification " + I] },
        {
            "DBGameData",
            [
                "ID integer", "GameTimeUTC " + L, "CurrentSC " + F, "SessionEarningSC " + F, "TotalLifeTimeSC " + F, "TotalHC " + F,
                "CurrentHC " + F, "TotalLifeTimeSeed " + F, "CurrentSeed " + F, "ConvertSeed " + L, "ConsumeSeed " + L,
                "HarvestsDone " + L, "PlayerLevel " + I, "PlayerEXP " + L, "GoalsCompleted " + I, "CropsCollect " + L,
                "NoOfTap " + L, "TotalCropUnlockOnFarm " + L, "TotalDailyReward " + L, "TotalSpinLucky " + I,
                "LastTimeUsedLuckySpinOffer " + L, "LastTimeGetFreeChest " + L, "TotalAchievement " + I,
                "TotalSunycutTimeAll " + I, "TotalRainX2AllProfit " + I, "CurrentSeedProfitBonus " + L,
                "TotalProfitPerSeed " + L, "CurrentUpgradeProfitAll " + I, "CurrentUpgradeCutTimeAll " + F,
                "TapsExpRemain " + I, "ShopBoosterProfit " + F, "ShopBoosterHarvest " + I, "ShopSpecialRainTime " + L,
                "WeatherCloudTime " + L, "WeatherSunTime " + L, "FirstDateOpenGame " + L, "DailyRewardDay " + I,
                "RewardWeek " + I, "RewardWeekCheck " + T, "DailyRewardCard " + I, "GoalsRainbowTime " + L,
                "GoalsRainbowCount " + I, "UpgradeSeedProfit " + I, "SunnyDayCollect " + F, "TutorialStep " + I,
                "Country " + T, "UnlockPlot " + T, "UnlockAutomate " + T, "RefreshCardTime " + L,
            ]
        },
        {
            "DBPlotsState",
            [
                "ID integer", "PlotID " + T, "PlantID " + T, "PlantGroup " + I, "PlantProfit " + F, "ProfitTimer " + L,
                "ProfitTime " + F, "ProfitUnit " + I, "PlantQuantity " + I, "AutoProfit " + I, "PriceFactor " + F,
                "ProfitFactor " + F, "TimeFactor " + F, "Harvesting " + I, "Country " + T,
            ]
        },
        {
            "DBDailyGoal",
            ["ID integer", "GoalType " + I, "GoalIndex " + I, "CompletionCount " + F, "TotalCompletion " + F, "State " + I, "CreatedTime " + L]
        },
        { "DBAchievement", ["ID integer", "AchievementType " + I, "AchievementIndex " + I, "CompletedValue " + F, "State " + I] },
        { "DBPlotUpgrade", ["ID integer", "PlotID " + T, "Type " + I, "GroupUpgradeIndex " + I, "UpgradeIndex " + I, "Country " + T] },
        {
            "DBCropInfo",
            ["ID integer", "PlantID " + T, "Level " + I, "PlantCards " + I, "DayCard " + I, "Unlocked " + I, "Bought " + I]
        },
        { "DBPetInfo", ["ID integer", "PetID " + T, "Unlocked " + I] },
        {
            "DBEventData",
            [
                "ID integer", "GoalType " + I, "EventIndex " + I, "LevelIndex " + I, "CompletionCount " + F,
                "TotalCompletion " + F, "State " + I, "Country " + T,
            ]
        },
        { "DBPlayHour", ["ID integer", "Hour " + L, "Coins " + F, "PlaySeconds " + F] },
        { "DBPlayTotals", ["ID integer", "PlaySeconds " + F, "PlantsBought " + L, "BestCoinsPerSecond " + F] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void NewSaveDeclaresEveryColumnInOrderWithItsType(string table, string[] columns)
    {
        using var folder = new SaveTestFolder();
        using var data = folder.Open();

        var declared = data.Connection.Query<ColumnRow>("SELECT name, type, pk, \"notnull\" AS required FROM pragma_table_info(?)", table);

        // table_info spells the known type names in capitals; the declarations themselves are lower case.
        Assert.Equal(columns, declared.Select(c => c.name + " " + c.type.ToLowerInvariant()));
        // pk is 0 for a column outside the primary key and 1 for the first column in it.
        var id = Assert.Single(declared, c => c.pk == 1);
        Assert.Equal("ID", id.name);
        // SQLite sets this flag only where NOT NULL is declared; being an integer primary key does
        // not set it.
        Assert.Equal(1, id.required);
        // table_info does not report autoincrement, so it is looked for in the CREATE TABLE text
        // that SQLite stores. That text keeps the case it was written in, hence the comparison
        // that ignores case.
        var sql = data.Connection.ExecuteScalar<string>("SELECT sql FROM sqlite_master WHERE type = 'table' AND name = ?", table);
        Assert.Contains("autoincrement", sql, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void SaveHoldsNoOtherTables()
    {
        using var folder = new SaveTestFolder();
        using var data = folder.Open();

        // sqlite_sequence is left out because SQLite creates it by itself once a table uses
        // autoincrement.
        var names = data.Connection.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table' AND name <> 'sqlite_sequence' ORDER BY name");

        // Ordinal order matches SQLite's default binary ordering in ORDER BY; a culture-aware sort
        // could order the same names differently and fail the comparison.
        Assert.Equal(Tables.Select(row => (string)row[0]).Order(StringComparer.Ordinal), names);
    }

    /// <summary>
    /// Filled by SQLite-net, which matches result columns to properties by name. The lower-case
    /// names therefore follow the query's columns, and a property renamed alone would keep its
    /// default value without an error.
    /// </summary>
    public sealed class ColumnRow
    {
        public string name { get; set; } = "";
        public string type { get; set; } = "";
        public int pk { get; set; }
        public int required { get; set; }
    }
}
