using System.Globalization;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game started over a save of release 1.0.1, which the sqlite3 program writes from the SQL
/// fixture (not the game's own code), with preferences that remember no release, as after a lost
/// preferences file: the farm comes up with its coins and crops, the save has become a five-country save
/// with the old file kept aside as it was. A 1.0.1 save the update cannot finish is refused with a
/// message, and the file is left byte for byte.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class SaveUpdateWindowTests(VirtualDisplay display) : WindowTestBase(display, "save-update")
{
    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "release-1.0.1.sql");

    [FarmWindowFact]
    public void A_release_1_0_1_save_opens_as_five_countries_with_its_farm_and_is_kept_aside_as_it_was()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");
        Directory.CreateDirectory(data);
        SaveDb.Sql(save, ".read " + Fixture);

        // the farm's clock cleared, so no welcome-back offer stands over the farm (the old layout has the column)
        SaveDb.Sql(save, "update DBGameData set GameTimeUTC = 0");
        var original = File.ReadAllBytes(save);

        using (var game = PlayedGame.Start(x, data))
        {
            // the coins of the old farm are the first the game reports; its three crops are on their plots
            var first = game.WaitForTrace("coins", static _ => true, "the coins of the old farm");
            Assert.Equal(12345.5, double.Parse(first, CultureInfo.InvariantCulture));
            game.WaitForTrace("plots", static v => v.Length == 9 && v[..3].All(c => c != '-') && v[3..].All(c => c == '-'), "three planted plots");
            game.Quit();
        }

        Assert.Equal(original, File.ReadAllBytes(Path.Combine(data, "tillmora-1.0.1.db")));
        Assert.Equal("1.2.4", FilePreferences.InFolder(data).GetString("version"));
        Assert.Equal("Vietnam,USA,Russia,Japan,Italy", SaveDb.Sql(save, "select group_concat(Country) from (select Country from DBGameData order by ID)"));
        Assert.Equal("45|9", SaveDb.Sql(save, "select count(*), sum(Country = 'Vietnam') from DBPlotsState"));
        Assert.Equal("#rice|25", SaveDb.Sql(save, "select PlantID, PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.Equal("2|2", SaveDb.Sql(save, "select count(*), sum(Country = 'Vietnam') from DBPlotUpgrade"));
        Assert.Equal("1", SaveDb.Sql(save, "select count(*) from sqlite_master where name = 'DBEventData'"));
        Assert.Equal("1", SaveDb.Sql(save, "select count(*) from pragma_table_info('DBGameData') where name = 'RefreshCardTime'"));
        Assert.Equal("5", SaveDb.Sql(save, "select count(*) from DBCropInfo where Unlocked = 1 and PlantID in ('#pine', '#reindeer', '#apricot', '#peach', '#kumquat')"));
        Assert.True(SaveDb.Home(save, "CurrentSC") >= 12345.5);
        Assert.Equal(6, SaveDb.Home(save, "PlayerLevel"));
    }

    [FarmWindowFact]
    public void A_release_1_0_1_save_whose_update_fails_is_refused_with_a_message_and_left_byte_for_byte()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");
        Directory.CreateDirectory(data);

        // without its crop table the five farms are made, then the crop step fails
        SaveDb.Sql(save, ".read " + Fixture);
        SaveDb.Sql(save, "drop table DBCropInfo");
        var original = File.ReadAllBytes(save);

        using var refused = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "300" }, env => env["TILLMORA_TRACE"] = "1");
        Assert.Equal(1, refused.Wait(TimeSpan.FromSeconds(60)));
        Assert.Contains("is from release 1.0.1 and could not be brought up to this release", refused.Errors);
        Assert.Contains("no such table: DBCropInfo", refused.Errors);
        Assert.DoesNotContain("scene Game", refused.Output);
        Assert.Equal(original, File.ReadAllBytes(save));

        // no copy aside and no half-updated save beside it (the start still leaves its lock, its log and
        // the window's place), and the preferences remember no release
        Assert.Equal(["tillmora.db"], Directory.GetFiles(data, "*.db*").Select(Path.GetFileName));
        Assert.False(FilePreferences.InFolder(data).HasKey("version"));
    }
}
