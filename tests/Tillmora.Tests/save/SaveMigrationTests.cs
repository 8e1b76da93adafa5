using SQLite;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Save;
using Tillmora.Ui;

namespace Tillmora.Tests.Save;

/// <summary>
/// Saves of earlier releases brought up to this one at start: the oldest supported save (release
/// 1.0.1, written by the sqlite3 program from the fixture's SQL, not by the game) becomes a five-farm
/// save with everything it held, whatever the preferences remember; a fresh install and a second start
/// change nothing; the 1.2.0 crop step follows the pine; a step that fails leaves the file byte for byte.
/// </summary>
public sealed class SaveMigrationTests : IDisposable
{
    private const string AppVersion = "1.2.4";

    private static readonly string[] Countries = ["Vietnam", "USA", "Russia", "Japan", "Italy"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-migrate-" + Guid.NewGuid().ToString("N"));

    public SaveMigrationTests() => Directory.CreateDirectory(folder);

    private string Save => Path.Combine(folder, DataService.DefaultDatabaseName);

    private string Kept => Path.Combine(folder, "tillmora-1.0.1.db");

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_fresh_install_remembers_its_version_and_its_save_says_it_needs_no_step()
    {
        var prefs = new MemoryPreferences();
        using (var game = Game.Start(folder, prefs))
        {
            Assert.Null(game.Host.FatalError);
            Assert.Empty(game.Base.gameDB.Migration!.Ran);
            Assert.Null(game.Base.gameDB.KeptOldRelease);
            game.Host.Seconds(1.2);
        }

        Assert.Equal(AppVersion, prefs.GetString(VersionUpdate.VersionKey));
        Assert.Equal(SaveMigrations.Steps.Count, SaveOnDisk.Read(Save, SaveMigrations.StepsDone));
        Assert.Equal([DataService.DefaultDatabaseName], Directory.GetFiles(folder, "*.db").Select(Path.GetFileName));
    }

    public static TheoryData<string?> Remembered => new()
    {
        "1.0.1", // the release that ran last, as it should be
        null,    // the preferences file was lost
        "1.2.4", // the preferences were reset by a newer release meanwhile: the save says otherwise
        "junk",
    };

    [Sqlite3Theory]
    [MemberData(nameof(Remembered))]
    public void A_release_1_0_1_save_comes_up_as_five_farms_with_all_it_held_and_is_kept_aside_as_it_was(string? remembered)
    {
        WriteRelease101Save();
        var original = File.ReadAllBytes(Save);
        var prefs = new MemoryPreferences();
        if (remembered is not null)
        {
            prefs.SetString(VersionUpdate.VersionKey, remembered);
        }

        using (var game = Game.Start(folder, prefs))
        {
            Assert.Null(game.Host.FatalError);
            var g = game.Base;
            Assert.Equal(SaveMigrations.Steps, g.gameDB.Migration!.Ran);
            Assert.Equal((12345.5, 75.0, 6), (g.GetCurrentSC(), g.GetCurrentSeeds(), g.GetDBGameData().PlayerLevel));

            // the achievements count what the old save shows (level 6, three plots) and pay their diamonds on top
            Assert.True(g.GetCurrentHC() > 40);
            game.Host.Seconds(1.2);
        }

        Assert.Equal(original, File.ReadAllBytes(Kept));
        Assert.Equal(AppVersion, prefs.GetString(VersionUpdate.VersionKey));
        SaveOnDisk.Read(Save, c =>
        {
            Assert.Equal(SaveMigrations.Steps.Count, SaveMigrations.StepsDone(c));

            // five farms, the player's values on the home farm's row, the new farms as a new game has them
            var rows = c.Query<DBGameData>("SELECT * FROM DBGameData ORDER BY ID");
            Assert.Equal(Countries, rows.Select(r => r.Country));
            var home = rows[0];
            Assert.Equal((12345.5, 23456.0, 99999.0, 75.0, 2L), (home.CurrentSC, home.SessionEarningSC, home.TotalLifeTimeSC, home.CurrentSeed, home.HarvestsDone));
            Assert.Equal((6, 11, 3, 1234L), (home.PlayerLevel, home.TutorialStep, home.GoalsRainbowCount, home.NoOfTap));
            Assert.True(home.PlayerEXP >= 400 && home.CurrentHC > 40);
            Assert.Equal(("111000000", "100000000", "0000000"), (home.UnlockPlot, home.UnlockAutomate, home.RewardWeekCheck));
            Assert.All(rows.Skip(1), r => Assert.Equal((0.0, 1, 2, 1f, "000000000"), (r.CurrentSC, r.PlayerLevel, r.UpgradeSeedProfit, r.ShopBoosterProfit, r.UnlockPlot)));

            // 45 plots: the home farm's keep their crops, the others are empty
            var plots = c.Query<DBPlotsState>("SELECT * FROM DBPlotsState ORDER BY ID");
            Assert.Equal(45, plots.Count);
            Assert.All(Countries, country => Assert.Equal(Enumerable.Range(1, 9).Select(n => "plot#" + n), plots.Where(p => p.Country == country).Select(p => p.PlotID)));
            var farm = plots.Where(p => p.Country == "Vietnam").ToList();
            Assert.Equal(
                [("#rice", 25, true, 2.0), ("#corn", 8, false, 1.0), ("#chicken", 3, false, 1.0)],
                farm.Take(3).Select(p => (p.PlantID!, p.PlantQuantity, p.AutoProfit, p.ProfitFactor)));
            Assert.All(plots.Where(p => p.Country != "Vietnam"), p => Assert.Equal(("", 1, 1f), (p.PlantID, p.PlantQuantity, p.PriceFactor)));

            Assert.Equal(
                [("plot#1", 0, 1, "Vietnam"), ("plot#10", 1, 0, "Vietnam")],
                c.Query<DBPlotUpgrade>("SELECT * FROM DBPlotUpgrade ORDER BY ID").Select(u => (u.PlotID!, u.Type, u.UpgradeIndex, u.Country!)));
            Assert.Equal(1, c.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'DBEventData'"));
            Assert.Equal("NUMERIC", c.ExecuteScalar<string>("SELECT type FROM pragma_table_info('DBGameData') WHERE name = 'RefreshCardTime'"));

            // the crops the later releases brought are unlocked; those it had keep their levels and cards
            var crops = c.Query<DBCropInfo>("SELECT * FROM DBCropInfo").ToDictionary(r => r.PlantID!);
            Assert.All(SaveMigrations.PineCrops.Concat(SaveMigrations.FruitCrops), id => Assert.True(crops[id].Unlocked, id));
            Assert.Equal((3, 7, true), (crops["#rice"].Level, crops["#rice"].PlantCards, crops["#rice"].Unlocked));
            Assert.Equal(2, crops["#chicken"].Level);
            return 0;
        });

        // and it plays on
        using (var again = Game.Start(folder, prefs))
        {
            Assert.Null(again.Host.FatalError);
            Assert.Empty(again.Base.gameDB.Migration!.Ran);
            Assert.Equal(12345.5, again.Base.GetCurrentSC());
        }
    }

    [Sqlite3Fact]
    public void Bringing_a_save_up_to_date_twice_changes_nothing_the_second_time()
    {
        WriteRelease101Save();
        var prefs = new MemoryPreferences();
        using (var first = new DataService(DataService.DefaultDatabaseName, folder, Content()))
        {
            Assert.Equal(3, VersionUpdate.UpdateData(first, prefs, AppVersion).Ran.Count);
            first.StartPlay(() => DateTime.UnixEpoch);
            Assert.True(first.WriteOut());
        }

        var migrated = File.ReadAllBytes(Save);
        var files = Directory.GetFileSystemEntries(folder).Order().ToList();
        using (var second = new DataService(DataService.DefaultDatabaseName, folder, Content()))
        {
            var result = VersionUpdate.UpdateData(second, prefs, AppVersion);
            Assert.Empty(result.Ran);
            Assert.False(result.Changed);
            second.StartPlay(() => DateTime.UnixEpoch);
            Assert.Null(second.KeptOldRelease);
            Assert.True(second.WriteOut());
        }

        Assert.Equal(migrated, File.ReadAllBytes(Save));
        Assert.Equal(files, Directory.GetFileSystemEntries(folder).Order());
    }

    public static TheoryData<string?, bool, bool, bool> PineCases => new()
    {
        // remembered release, #pine unlocked before, then #pine and #reindeer unlocked after
        { "1.1.5", false, true, true },
        { "1.1.5", true, true, false },  // the pine was there: a locked reindeer stays locked
        { "1.2.1", false, false, false }, // a 1.2 release had its crops already: nothing to unlock
        { null, false, true, true },      // no release remembered: the save's tables place it before 1.2.3, the oldest such
    };

    [Sqlite3Theory]
    [MemberData(nameof(PineCases))]
    public void A_save_from_before_1_2_unlocks_the_pine_and_the_reindeer_only_where_it_never_had_the_pine(string? remembered, bool pineBefore, bool pine, bool reindeer)
    {
        // a save as the 1.1 and early 1.2 releases left it: five farms, no card refresh time, no note of its steps
        using (var game = Game.Start(folder, new MemoryPreferences()))
        {
            game.Host.Seconds(1.2);
        }

        SaveOnDisk.Sqlite3(Save, $"ALTER TABLE DBGameData DROP COLUMN RefreshCardTime; PRAGMA user_version = 0; UPDATE DBCropInfo SET Unlocked = {(pineBefore ? 1 : 0)} WHERE PlantID = '#pine'; "
            + "UPDATE DBCropInfo SET Unlocked = 0 WHERE PlantID = '#reindeer'; DELETE FROM DBCropInfo WHERE PlantID IN ('#apricot', '#peach');");
        var prefs = new MemoryPreferences();
        if (remembered is not null)
        {
            prefs.SetString(VersionUpdate.VersionKey, remembered);
        }

        using var data = new DataService(DataService.DefaultDatabaseName, folder, Content());
        var result = VersionUpdate.UpdateData(data, prefs, AppVersion);
        Assert.Equal(remembered is "1.1.5" or null ? ["1.2.0", "1.2.3"] : ["1.2.3"], result.Ran.Select(s => s.Release));
        bool Unlocked(string id) => data.Connection.ExecuteScalar<int>("SELECT Unlocked FROM DBCropInfo WHERE PlantID = ?", id) == 1;
        Assert.Equal((pine, reindeer), (Unlocked("#pine"), Unlocked("#reindeer")));

        // the apricot was missing: it and the fruit that came with it are there now, unlocked
        Assert.True(Unlocked("#apricot") && Unlocked("#peach") && Unlocked("#kumquat"));
        Assert.Equal(1, data.Connection.ExecuteScalar<int>("SELECT count(*) FROM pragma_table_info('DBGameData') WHERE name = 'RefreshCardTime'"));
        data.StartPlay(() => DateTime.UnixEpoch);
        Assert.Equal(Path.Combine(folder, "tillmora-" + (remembered ?? "before-1.2.3") + ".db"), data.KeptOldRelease);
    }

    [Sqlite3Fact]
    public void A_step_that_fails_part_way_leaves_the_file_byte_for_byte_and_the_game_says_why_and_starts_nothing()
    {
        // a 1.0.1 save without its crop table: the five farms are made (in memory), then the crop step fails
        WriteRelease101Save();
        SaveOnDisk.Sqlite3(Save, "DROP TABLE DBCropInfo");
        var original = File.ReadAllBytes(Save);
        Directory.CreateDirectory(Path.Combine(folder, "cache"));
        var entries = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToList();
        var prefs = new MemoryPreferences();
        prefs.SetString(VersionUpdate.VersionKey, "1.0.1");

        using (var game = Game.Start(folder, prefs))
        {
            Assert.Null(GameContext.For(game.Host).Game);
            var message = game.Host.FatalError!;
            Assert.Contains($"cannot open your save {Save}: it is from release 1.0.1 and could not be brought up to this release", message);
            Assert.Contains("\"the pine and the reindeer\" (release 1.2.0) failed: no such table: DBCropInfo", message);
            Assert.Contains("left exactly as it was", message);
        }

        Assert.Equal(original, File.ReadAllBytes(Save));
        Assert.Equal(entries, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order());
        Assert.Equal("1.0.1", prefs.GetString(VersionUpdate.VersionKey));

        // a step of a later release that writes and then fails: the same, on a save that had done every step before it
        File.Delete(Save);
        WriteRelease101Save();
        original = File.ReadAllBytes(Save);
        var later = SaveMigrations.Steps.Append(new SaveMigration("9.0.0", "a later change", c =>
        {
            c.Execute("UPDATE DBGameData SET CurrentSC = 0");
            c.Execute("CREATE TABLE Later (ID integer)");
            throw new InvalidOperationException("it stopped half way");
        })).ToList();
        using (var data = new DataService(DataService.DefaultDatabaseName, folder, Content()))
        {
            var refused = Assert.Throws<SaveFileException>(() => VersionUpdate.UpdateData(data, prefs, AppVersion, later));
            Assert.Equal(SaveFileProblem.NotUpdated, refused.Kind);
            Assert.EndsWith("\"a later change\" (release 9.0.0) failed: it stopped half way", refused.Problem);
        }

        Assert.Equal(original, File.ReadAllBytes(Save));
    }

    [Sqlite3Fact]
    public void An_imported_or_backed_up_save_of_release_1_0_1_is_brought_up_to_date_too()
    {
        var elsewhere = Path.Combine(folder, "old");
        Directory.CreateDirectory(elsewhere);
        var source = Path.Combine(elsewhere, "farm.db");
        SaveOnDisk.Sqlite3(source, ".read " + Fixture);
        var original = File.ReadAllBytes(source);

        Assert.Null(SaveCopy.Problems(source, Content()));
        SaveTransfer.Import(source, folder, Content(), DateTime.UtcNow);

        Assert.Equal(original, File.ReadAllBytes(source));
        SaveOnDisk.Read(Save, c =>
        {
            Assert.Equal((5, 45, SaveMigrations.Steps.Count), (c.Table<DBGameData>().Count(), c.Table<DBPlotsState>().Count(), SaveMigrations.StepsDone(c)));
            return 0;
        });
        using var game = Game.Start(folder, new MemoryPreferences());
        Assert.Null(game.Host.FatalError);
        Assert.Equal(12345.5, game.Base.GetCurrentSC());
    }

    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "release-1.0.1.sql");

    /// <summary>The 1.0.1 save, made by the sqlite3 program from the fixture's SQL.</summary>
    private void WriteRelease101Save() => SaveOnDisk.Sqlite3(Save, ".read " + Fixture);

    private static NewGameContent Content() => NewGameContent.FromCatalogue(Tillmora.Catalogue.GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content")).GameData);

    /// <summary>A game started over the folder as this release, with the given preferences.</summary>
    private sealed class Game : IDisposable
    {
        private Game(HeadlessHost host) => Host = host;

        public HeadlessHost Host { get; }

        public GameBase Base => GameContext.For(Host).Game!;

        public static Game Start(string folder, IPreferences prefs)
        {
            var services = HeadlessHost.CreateServices(dataFolder: folder, preferences: prefs, clock: new ManualClock(new DateTime(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc)));
            var host = new HeadlessHost(new PlatformServices
            {
                Clock = services.Clock,
                App = new AppInfo(AppVersion, services.App.DataFolder, services.App.CacheFolder, services.App.ContentFolder),
                Preferences = services.Preferences,
                Display = services.Display,
                Audio = services.Audio,
                Ads = services.Ads,
                Analytics = services.Analytics,
                Notifications = services.Notifications,
                Share = services.Share,
                Pictures = services.Pictures,
                Random = services.Random,
            });
            GameSetup.Configure(host);
            host.Scenes.Register("Start", static root => root.AddChild(new BaseScreen("Screen")));
            host.Scenes.LoadImmediately("Start");
            host.SceneRoot!.AddChild(new GameBase());
            host.Frames(2);
            return new Game(host);
        }

        public void Dispose()
        {
            if (GameContext.For(Host).Game is { } g)
            {
                Engine.Core.Node.Destroy(g);
                Host.Frames();
            }
        }
    }
}
