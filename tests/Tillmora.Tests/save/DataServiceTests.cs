/*
 * Checks DataService against a SQLite save that SaveTestFolder opens, already filled with the rows
 * of a new game. xUnit builds a new instance of the class for each test case, so every case has
 * its own folder and service, and no write reaches another case. The tests mostly write through
 * the service and then look the row up again, because a lookup gives a new object and only a
 * second read shows what was stored. Where the service's own lookups would hide or change the
 * result, they go to its connection or open a second one.
 */
using Tillmora.Save;

namespace Tillmora.Tests.Save;

public class DataServiceTests : IDisposable
{
    private readonly SaveTestFolder folder = new();
    private readonly DataService data;

    public DataServiceTests() => data = folder.Open();

    /// <summary>
    /// The service is disposed first, so its connection to the save is closed before the folder
    /// that holds the file goes.
    /// </summary>
    public void Dispose()
    {
        data.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void InsertIgnoresTheObjectsIDAndGivesItTheNewRowNumber()
    {
        // Both IDs are set to be ignored: 999 is far beyond the rows, and 3 already belongs to a
        // plot of Vietnam.
        var row = new DBGameData { ID = 999, Country = "Atlantis" };
        var plot = new DBPlotsState { ID = 3, PlotID = "plot#1", Country = "Atlantis" };

        data.InsertGameData(row);
        data.InsertPlotState(plot);

        // The new save holds 5 country rows and 45 plot rows, so the next numbers are 6 and 46,
        // and they are written back into the inserted objects.
        Assert.Equal(6, row.ID);
        Assert.Equal(46, plot.ID);
        Assert.Equal(6, data.GetGameData("Atlantis")!.ID);
        // Row 3 must still be Vietnam's plot, not overwritten by the inserted one.
        Assert.Equal("Vietnam", data.GetPlotStateList("Vietnam").Single(p => p.ID == 3).Country);
    }

    /// <summary>
    /// Mixes converted dates with raw numbers, including zero, negatives and the smallest long. The
    /// last value needs 63 bits, more than a double holds exactly, so a detour through floating
    /// point would change it.
    /// </summary>
    public static readonly TheoryData<long> Timestamps = new()
    {
        0,
        SaveTime.ToSave(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc)),
        SaveTime.ToSave(DateTime.MaxValue.ToUniversalTime()),
        SaveTime.ToSave(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Local)),
        long.MinValue,
        -1,
        (1L << 62) | 0x0123_4567_89AB_CDEF,
    };

    /// <summary>
    /// Covers three columns in two tables; the number is compared as stored and never turned back
    /// into a date.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timestamps))]
    public void TimestampsComeBackBitForBit(long stored)
    {
        var row = data.GetGameData();
        row.GameTimeUTC = stored;
        row.RefreshCardTime = stored;
        data.UpdateDB(row);
        var plot = data.GetPlotState("plot#4", "Japan")!;
        plot.ProfitTimer = stored;
        data.UpdateDB(plot);

        var back = data.GetGameData();
        Assert.Equal((stored, stored), (back.GameTimeUTC, back.RefreshCardTime));
        Assert.Equal(stored, data.GetPlotState("plot#4", "Japan")!.ProfitTimer);
    }

    [Fact]
    public void UpdateWritesEveryColumnAndReadingGivesANewObject()
    {
        var row = data.GetGameData("Russia")!;
        // The values sit at the edges of their types: 1e300 does not fit a float, 0.1f has no
        // exact binary form, float.Epsilon is the smallest positive float, and long.MaxValue is
        // beyond a double's exact integers.
        row.CurrentSC = 1e300;
        row.ShopBoosterProfit = 0.1f;
        row.CurrentUpgradeCutTimeAll = float.Epsilon;
        row.ShopBoosterHarvest = true;
        row.UnlockPlot = "101000001";
        row.PlayerEXP = long.MaxValue;
        data.UpdateDB(row);

        var back = data.GetGameData("Russia")!;
        Assert.NotSame(row, back);
        // Tuples compare without tolerance, so each number must come back exactly.
        Assert.Equal((1e300, 0.1f, float.Epsilon, true, "101000001", long.MaxValue),
            (back.CurrentSC, back.ShopBoosterProfit, back.CurrentUpgradeCutTimeAll, back.ShopBoosterHarvest, back.UnlockPlot, back.PlayerEXP));
        Assert.Equal(1, data.GetGameData("USA")!.PlayerLevel);
    }

    [Fact]
    public void CropRowsAreWrittenByPlantIDWhileTheirIDStays()
    {
        var pine = data.GetCropInfo("#pine");
        var id = pine.ID;
        // A changed ID must neither misdirect the update nor be stored: the row is found by
        // PlantID and keeps its old number.
        pine.ID = 12345;
        pine.Level = 4;
        pine.PlantCards = 7;
        data.UpdateDB(pine);

        var back = data.GetCropInfo("#pine");
        Assert.Equal((id, 4, 7), (back.ID, back.Level, back.PlantCards));

        // Two rows with one PlantID are both written; lookups never make a second one.
        data.Connection.Insert(new DBCropInfo { PlantID = "#pine", Level = 1 });
        // This object was read from one row, yet the update reaches both, because it matches on
        // PlantID alone.
        back.Level = 9;
        data.UpdateDB(back);
        Assert.Equal([9, 9], data.Connection.Table<DBCropInfo>().Where(c => c.PlantID == "#pine").ToList().Select(c => c.Level));
    }

    /// <summary>
    /// A lookup of an unknown crop or pet inserts a row, so these reads also write; the second
    /// lookup must find that row instead of adding another.
    /// </summary>
    [Fact]
    public void MissingCropOrPetIsCreatedLockedOnce()
    {
        var before = data.Connection.Table<DBCropInfo>().Count();

        var crop = data.GetCropInfo("#starfruit");
        var again = data.GetCropInfo("#starfruit");
        var pet = data.GetPetInfo("#duke");

        Assert.Equal(crop.ID, again.ID);
        Assert.Equal(("#starfruit", 1, 0, 0, false, false), (again.PlantID, again.Level, again.PlantCards, again.DayCard, again.Unlocked, again.Bought));
        Assert.Equal(before + 1, data.Connection.Table<DBCropInfo>().Count());
        Assert.Equal((pet.ID, false), (data.GetPetInfo("#duke").ID, data.GetPetInfo("#duke").Unlocked));
        // Three lookups of the same pet leave a single row in the table.
        Assert.Equal(1, data.Connection.Table<DBPetInfo>().Count());
    }

    [Fact]
    public void CropsOfTheDayAreFoundInStorageOrderAndCleared()
    {
        // A day without crops gives null, not an empty list.
        Assert.Null(data.GetCropForDay(17));
        // The peach is marked before the pine, but the result below lists the pine first: the
        // order is that of the stored rows, not of the updates. The apricot goes to day 3 to show
        // that other days are left alone.
        foreach (var id in new[] { "#peach", "#pine", "#apricot" })
        {
            var crop = data.GetCropInfo(id);
            crop.DayCard = id == "#apricot" ? 3 : 17;
            crop.Bought = true;
            data.UpdateDB(crop);
        }

        Assert.Equal(["#pine", "#peach"], data.GetCropForDay(17)!.Select(c => c.PlantID));

        data.RemoveCropForDay(17);

        Assert.Null(data.GetCropForDay(17));
        // Clearing a day keeps the crop rows and resets only their day and bought mark.
        Assert.Equal((0, false), (data.GetCropInfo("#pine").DayCard, data.GetCropInfo("#pine").Bought));
        Assert.True(data.GetCropInfo("#apricot").Bought);
    }

    [Fact]
    public void PlotUpgradesAreUpsertedAndClearedPerPlotAndCountry()
    {
        // The plot, the two numbers after it and the country together make the key, and the fourth
        // argument is the value stored. The second call repeats the first one's key and replaces 0
        // with 5, so five calls leave four rows.
        data.InsertPlotUpgrade("plot#3", 2, 1, 0, "USA");
        data.InsertPlotUpgrade("plot#3", 2, 1, 5, "USA");
        data.InsertPlotUpgrade("plot#3", 3, 1, 2, "USA");
        data.InsertPlotUpgrade("plot#3", 2, 1, 4, "Japan");
        data.InsertPlotUpgrade("plot#4", 2, 0, 1, "USA");

        Assert.Equal(5, data.GetPlotUpgrade("plot#3", 2, 1, "USA")!.UpgradeIndex);
        Assert.Equal(4, data.GetPlotUpgrades().Count);
        // Differs from a stored key only in the third part, which is enough to find nothing.
        Assert.Null(data.GetPlotUpgrade("plot#3", 2, 0, "USA"));

        // Removes both USA rows of plot#3, those with 2 and 3, while Japan's row for the same plot
        // stays.
        data.ClearPlotUpgrade("plot#3", "USA");
        Assert.Equal([("plot#3", "Japan"), ("plot#4", "USA")], data.GetPlotUpgrades().Select(u => (u.PlotID, u.Country)));

        data.RemoveCountryPlotUpgrade("USA");
        Assert.Equal("Japan", Assert.Single(data.GetPlotUpgrades()).Country);
    }

    [Fact]
    public void EventRowsArePerCountry()
    {
        data.InsertEventData(new DBEventData { Country = "Italy", EventIndex = 0, GoalType = 8 });
        data.InsertEventData(new DBEventData { Country = "Italy", EventIndex = 1, GoalType = 11 });
        // Shares index 1 with an Italian row, so a lookup or a clear that ignored the country
        // would be caught.
        data.InsertEventData(new DBEventData { Country = "USA", EventIndex = 1, GoalType = 3 });

        Assert.Equal(11, data.GetEventData(1, "Italy").GoalType);
        Assert.Equal(2, data.GetEventCountryData("Italy").Count);

        data.ClearEventData("Italy");

        Assert.Empty(data.GetEventCountryData("Italy"));
        Assert.Equal(3, data.GetEventData(1, "USA").GoalType);
    }

    [Fact]
    public void PositionalLookupsCountWithinTheirRows()
    {
        // Positions count from 0, so 2 is the third goal.
        Assert.Equal(data.GetDailyGoals()[2].ID, data.GetDailyGoal(2).ID);
        var group1 = data.GetAchievement(1, 1);
        // The second argument is a position among the rows of that achievement type, not in the
        // whole table.
        Assert.Equal((1, 1), (group1.AchievementType, group1.AchievementIndex));
        Assert.Equal(6, data.GetAchievement(6, 0).AchievementType);
    }

    [Fact]
    public void RequiredRowsThatAreMissingFailWhileOptionalOnesReadNone()
    {
        // Valid positions run from 0 to DailyGoalSlots - 1, so this asks for the first one past
        // the end. Assert.Throws wants the exact exception type, which keeps this case apart from
        // the negative position below.
        Assert.Throws<InvalidOperationException>(() => data.GetDailyGoal(NewGameDatabase.DailyGoalSlots));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetDailyGoal(-1));
        Assert.Throws<InvalidOperationException>(() => data.GetAchievement(1, 2));
        Assert.Throws<InvalidOperationException>(() => data.GetEventData(0, "USA"));

        // Country names are matched with their case.
        Assert.Null(data.GetGameData("vietnam"));
        Assert.Null(data.GetPlotState("plot#10", "Vietnam"));
        Assert.Null(data.GetFirstPlotState("plot#0"));
        // No country is given, so the first stored plot#9 is returned, which is Vietnam's.
        Assert.Equal("Vietnam", data.GetFirstPlotState("plot#9")!.Country);

        // Empties the table through the connection to create the missing row that the lookup must
        // report.
        data.Connection.DeleteAll<DBGameSetting>();
        Assert.Throws<InvalidOperationException>(() => data.GetGameSetting());
    }

    [Fact]
    public void WritingARecordThatHasNoRowFailsInsteadOfLosingIt()
    {
        Assert.Throws<InvalidOperationException>(() => data.UpdateDB(new DBPlotsState { ID = 4000 }));
        // Unlike GetCropInfo, an update does not create a crop it cannot find.
        Assert.Throws<InvalidOperationException>(() => data.UpdateDB(new DBCropInfo { PlantID = "#never-seen" }));
        Assert.Throws<ArgumentException>(() => data.UpdateDB("not a record"));
    }

    [Fact]
    public void TextValuesAreDataNeverSql()
    {
        // Quotes, a bracket and a semicolon would end the statement early if the text were pasted
        // into the SQL.
        const string tricky = "O'Hara\"); DROP TABLE DBGameData; --";
        data.InsertGameData(new DBGameData { Country = tricky });
        data.InsertEventData(new DBEventData { Country = tricky });

        Assert.Equal(tricky, data.GetGameData(tricky)!.Country);
        data.ClearEventData(tricky);
        // Pasted into a query, this plot name would make its condition true for every row; as data
        // it is just a long name.
        data.InsertPlotUpgrade("plot#1' OR '1'='1", 2, 0, 1, tricky);

        Assert.Empty(data.GetEventCountryData(tricky));
        // The five countries of the new game plus the inserted one: the table still exists and
        // nothing was lost.
        Assert.Equal(6, data.GetGameDataList().Count);
        // The stored name only begins with plot#1, so an exact match finds nothing.
        Assert.Null(data.GetPlotUpgrade("plot#1", 2, 0, tricky));
    }

    [Fact]
    public void WritesAreOnDiskWhenTheCallReturns()
    {
        var goal = data.GetDailyGoal(0);
        goal.GoalType = 8;
        goal.CreatedTime = SaveTime.ToSave(new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
        data.UpdateDB(goal);

        // A second connection, as another process would see the file.
        using var other = new SQLite.SQLiteConnection(folder.SavePath, SQLite.SQLiteOpenFlags.ReadOnly);
        // The first connection is still open here, so the update must already be committed and not
        // wait for the service to close.
        Assert.Equal(8, other.Table<DBDailyGoal>().First().GoalType);
    }
}
