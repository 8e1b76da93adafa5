/*
 * Checks how DataService brings the tables of an existing save file up to date. One test writes an
 * old, partial DBGameData by hand, runs the upgrade calls and reads the old row back through the
 * current class. The others run the same calls on a new save, where the stored schema text must
 * stay the same.
 */
using SQLite;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>Bringing an older save up to the current tables.</summary>
public class SchemaChangeTests
{
    [Fact]
    public void OldSaveGainsMissingTablesAndColumnsWithTheirTypesAndKeepsItsRows()
    {
        using var folder = new SaveTestFolder();
        // Closed before the service opens the same file, so the old table and its row are in place
        // first.
        using (var old = new SQLiteConnection(folder.SavePath))
        {
            old.Execute("CREATE TABLE \"DBGameData\" (\"ID\" integer primary key autoincrement not null, \"CurrentSC\" float, \"PlayerLevel\" integer)");
            old.Execute("INSERT INTO DBGameData (CurrentSC, PlayerLevel) VALUES (?, ?)", 1234.5, 7);
        }

        using var data = folder.Open();
        // The check fails on the old tables and must pass once the three calls below have run.
        Assert.False(data.CheckQuery());

        // Comes before AlterTable so that the column is created by this call, with the type
        // numeric. Once the column exists, this call only logs a duplicate name.
        data.AddRefreshCardTimeColumn();
        data.AlterTable<DBGameData>();
        data.AlterTable<DBEventData>();

        Assert.True(data.CheckQuery());
        Assert.Empty(folder.Log);
        var types = data.Connection.Query<SaveSchemaTests.ColumnRow>("SELECT name, type FROM pragma_table_info(?)", "DBGameData")
            .ToDictionary(c => c.name, c => c.type.ToLowerInvariant());
        Assert.Equal(
            ("numeric", "bigint", "float", "varchar(140)", "integer", "float"),
            (types["RefreshCardTime"], types["GameTimeUTC"], types["ShopBoosterProfit"], types["UnlockPlot"], types["TutorialStep"], types["CurrentSC"]));

        var row = data.GetGameData();
        Assert.Equal((1234.5, 7), (row.CurrentSC, row.PlayerLevel));
        // The old row has no values for the added columns; they read back as zero, false or null,
        // while 1234.5 and 7 are kept.
        Assert.Equal((0L, 0, 0f, false), (row.GameTimeUTC, row.TutorialStep, row.ShopBoosterProfit, row.ShopBoosterHarvest));
        Assert.Null(row.UnlockPlot);
        Assert.Equal(0L, row.RefreshCardTime);

        row.UnlockPlot = "000000000";
        row.RefreshCardTime = SaveTime.ToSave(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Writing the row back shows that the added columns can be stored as well as read.
        data.UpdateDB(row);
        Assert.Equal(row.RefreshCardTime, data.GetGameData().RefreshCardTime);
    }

    [Fact]
    public void AddingTheCardRefreshColumnAgainLogsOnceAndChangesNothing()
    {
        using var folder = new SaveTestFolder();
        using var data = folder.Open();
        // SQLite keeps the table's CREATE statement as text, so comparing it reveals an added or
        // altered column.
        string Schema() => data.Connection.ExecuteScalar<string>("SELECT sql FROM sqlite_master WHERE name = ?", "DBGameData");
        var before = Schema();

        data.AddRefreshCardTimeColumn();

        // Assert.Single also returns the entry, so this checks both that one message was logged
        // and what it says.
        Assert.Equal("Altering DBGameData: duplicate column name: RefreshCardTime", Assert.Single(folder.Log));
        Assert.Equal(before, Schema());
    }

    [Fact]
    public void AlteringACurrentTableChangesNothing()
    {
        using var folder = new SaveTestFolder();
        using var data = folder.Open();
        var before = data.Connection.QueryScalars<string>("SELECT sql FROM sqlite_master ORDER BY name");

        data.AlterTable<DBPlotsState>();
        data.AlterTable<DBEventData>();

        Assert.Equal(before, data.Connection.QueryScalars<string>("SELECT sql FROM sqlite_master ORDER BY name"));
        // The schema text says nothing about rows, so the plots of the new save are counted
        // separately.
        Assert.Equal(45, data.Connection.Table<DBPlotsState>().Count());
    }
}
