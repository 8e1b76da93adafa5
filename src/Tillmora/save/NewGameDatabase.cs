using SQLite;

namespace Tillmora.Save;

/// <summary>
/// Builds the save a new game starts from: every table, and the rows the game expects to find. The file
/// is made under a temporary name beside the target and moved into place in one step, so a crash while
/// building never leaves a half-made save behind.
/// </summary>
public static class NewGameDatabase
{
    /// <summary>How many daily-goal slots a new save has.</summary>
    public const int DailyGoalSlots = 3;

    /// <summary>The countries, in the order of their game-data rows (the first is the player row).</summary>
    public static readonly IReadOnlyList<string> Countries = ["Vietnam", "USA", "Russia", "Japan", "Italy"];

    /// <summary>Crops of the collection that start locked.</summary>
    public static readonly IReadOnlyList<string> StartLockedCrops = ["#lotus", "#bee", "#grape", "#mangosteen", "#durian", "#pitaya"];

    public const int PlotsPerFarm = 9;

    /// <summary>The record types of the save, one table each.</summary>
    public static readonly IReadOnlyList<Type> RecordTypes =
    [
        typeof(DBGameSetting), typeof(DBGameData), typeof(DBPlotsState), typeof(DBDailyGoal), typeof(DBAchievement),
        typeof(DBPlotUpgrade), typeof(DBCropInfo), typeof(DBPetInfo), typeof(DBEventData), typeof(DBPlayHour), typeof(DBPlayTotals),
    ];

    /// <summary>
    /// Creates the new-game save at <paramref name="path"/>, which must not exist yet. On failure nothing
    /// is left at <paramref name="path"/> and the temporary file is removed.
    /// </summary>
    public static void Create(string path, NewGameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var temp = TempPathFor(path);
        try
        {
            // A leftover of a start of this process id that crashed while building: it never became the save, so it goes.
            DeleteBuildFiles(temp);
            using (var connection = new SQLiteConnection(temp, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
            {
                SaveTransaction.Run(connection, () =>
                {
                    CreateTables(connection);
                    InsertRows(connection, content);
                });
            }

            // Fails rather than replace a file that appeared meanwhile.
            File.Move(temp, path, overwrite: false);
        }
        catch (Exception ex)
        {
            TryDeleteBuildFiles(temp);
            if (ex is SQLiteException or IOException or UnauthorizedAccessException)
            {
                var kind = SaveErrors.KindOf(ex, path);
                throw new SaveFileException(path, kind == SaveFileProblem.Damaged ? SaveFileProblem.WrongPlace : kind, "could not be created for a new game: " + ex.Message, ex);
            }

            throw;
        }
    }

    /// <summary>
    /// The temporary file a new save is built in: named for this process, so two first starts on one
    /// folder never build in the same file.
    /// </summary>
    public static string TempPathFor(string path) => path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>How the names of new saves being built end.</summary>
    public const string TempSuffix = ".new";

    public static void CreateTables(SQLiteConnection connection)
    {
        foreach (var type in RecordTypes)
        {
            SaveSchema.CreateOrAlter(connection, type);
        }
    }

    public static void InsertRows(SQLiteConnection connection, NewGameContent content)
    {
        connection.Insert(new DBGameSetting { GameMusic = true, GameSound = true, GameNotification = true });

        foreach (var country in Countries)
        {
            connection.Insert(NewGameDataRow(country));
        }

        foreach (var country in Countries)
        {
            for (var plot = 1; plot <= PlotsPerFarm; plot++)
            {
                connection.Insert(NewPlotState("plot#" + plot, country));
            }
        }

        for (var slot = 0; slot < DailyGoalSlots; slot++)
        {
            connection.Insert(new DBDailyGoal { GoalType = DBDailyGoal.EmptySlot });
        }

        foreach (var (type, count) in content.AchievementGroups)
        {
            for (var index = 0; index < count; index++)
            {
                connection.Insert(new DBAchievement { AchievementType = type, AchievementIndex = index });
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var plantID in content.CropPlantIDs)
        {
            // One row per crop: the row is found by PlantID, so a repeated entry would share it anyway.
            if (!seen.Add(plantID))
            {
                continue;
            }

            connection.Insert(new DBCropInfo { PlantID = plantID, Level = 1, Unlocked = !StartLockedCrops.Contains(plantID) });
        }
    }

    /// <summary>A game-data row in its reset state, for the given country.</summary>
    public static DBGameData NewGameDataRow(string country) => new()
    {
        Country = country,
        PlayerLevel = 1,
        TutorialStep = 1,
        UpgradeSeedProfit = 2,
        ShopBoosterProfit = 1.0f,
        RewardWeekCheck = "0000000",
        UnlockPlot = "000000000",
        UnlockAutomate = "000000000",
    };

    /// <summary>An empty plot in its cleared state.</summary>
    public static DBPlotsState NewPlotState(string plotID, string country) => new()
    {
        PlotID = plotID,
        PlantID = "",
        PlantQuantity = 1,
        PriceFactor = 1,
        ProfitFactor = 1,
        TimeFactor = 1,
        Country = country,
    };

    private static void DeleteBuildFiles(string temp)
    {
        File.Delete(temp);
        File.Delete(temp + "-journal");
    }

    private static void TryDeleteBuildFiles(string temp)
    {
        try
        {
            DeleteBuildFiles(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the next start removes it before building again.
        }
    }
}
