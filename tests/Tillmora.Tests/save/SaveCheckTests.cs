/*
 * Damages a real save with sqlite3 and follows it through refusal, import of the backup and a new
 * start. PlayAndBackUp prepares the farm and must run before the damage, so that the backup holds
 * the intact coins. The refusal is read from the host's FatalError, and file bytes and folder
 * entries are compared to show that nothing was touched. A second set of changes must be accepted
 * and repaired instead. The last test checks the wording of messages alone, without any file.
 */
using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>
/// A save damaged inside a readable file, each damage made with sqlite3 as a player's tool would: the
/// game refuses to start on it, says what is wrong and which backup to go back to, and leaves the file
/// byte for byte; the backup it names brings the farm back. A save of an earlier release is not refused.
/// </summary>
public sealed class SaveCheckTests : IDisposable
{
    private const double Coins = 12345;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillmora-check-" + Guid.NewGuid().ToString("N"));

    private string Save => Path.Combine(folder, DataService.DefaultDatabaseName);

    /// <summary>
    /// The message test never creates the folder, and deleting a missing directory throws, hence
    /// the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each pair is one statement and a fragment the refusal must contain. SQLite keeps text such
    /// as 'lots' in a numeric column when it cannot convert it, and 9e999 overflows to infinity, so
    /// such values really do reach the file. 5000000000 fits SQLite's 64-bit integer but exceeds
    /// the int limit of 2147483647. Two missing plots must be named together, and one goal deleted
    /// leaves 2, so three are required.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        // what sqlite3 does to the save, and what the refusal names
        { "DROP TABLE DBPlotsState", "the table DBPlotsState is missing" },
        { "ALTER TABLE DBGameData DROP COLUMN CurrentSC", "the column CurrentSC of DBGameData is missing" },
        { "DELETE FROM DBGameData WHERE Country = 'Russia'", "DBGameData has no row for \"Russia\"" },
        { "DELETE FROM DBPlotsState WHERE Country = 'Japan' AND PlotID IN ('plot#4', 'plot#5')", "no row for plot#4, plot#5 of \"Japan\"" },
        { "DELETE FROM DBGameSetting", "the settings row of DBGameSetting is missing" },
        { "DELETE FROM DBDailyGoal WHERE ID = 2", "DBDailyGoal has 2 goal slots" },
        { "UPDATE DBGameData SET CurrentSC = 'lots' WHERE Country = 'Vietnam'", "DBGameData row 1: CurrentSC holds the text 'lots'" },
        { "UPDATE DBPlotsState SET PlantProfit = 'NaN' WHERE ID = 3", "DBPlotsState row 3: PlantProfit holds the text 'NaN'" },
        { "UPDATE DBGameData SET CurrentHC = 9e999 WHERE ID = 1", "CurrentHC holds infinity" },
        { "UPDATE DBGameData SET PlayerLevel = 5000000000 WHERE ID = 1", "PlayerLevel holds 5000000000, too large" },
        { "UPDATE DBGameData SET Country = 'Atlantis' WHERE ID = 2", "row 2 belongs to the country \"Atlantis\"" },
        { "UPDATE DBPlotsState SET PlantID = '#mandrake', PlantGroup = 1 WHERE ID = 4", "row 4 grows \"#mandrake\" (tree)" },
        { "UPDATE DBPlotsState SET PlotID = 'plot#12' WHERE ID = 9", "row 9 is for the plot \"plot#12\"" },
        { $"UPDATE DBGameData SET GameTimeUTC = {(1L << 62) | DateTime.MaxValue.Ticks} WHERE ID = 1", "GameTimeUTC holds" },
        { "UPDATE DBPlotsState SET ProfitTimer = 638000000000000000 WHERE ID = 2", "ProfitTimer holds 638000000000000000, not a time" },
    };

    [Sqlite3Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_refused_by_name_left_as_it_was_and_its_backup_brings_the_farm_back(string damage, string named)
    {
        PlayAndBackUp();
        SaveOnDisk.Sqlite3(Save, damage);
        var damaged = File.ReadAllBytes(Save);
        // Listing the entries as well as the bytes catches any extra file, such as a journal or a
        // new backup, that the refused start might leave behind.
        var entries = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToList();

        string refusal;
        // The fixture is told not to start the game, since a start is expected to fail; the test
        // adds GameBase itself and runs a few frames to let the refusal appear.
        using (var f = new GameFixture(dataFolder: folder, start: false))
        {
            f.Host.SceneRoot!.AddChild(new GameBase());
            f.Host.Frames(3);
            Assert.Null(GameBase.instance);
            refusal = f.Host.FatalError!;
        }

        Assert.Contains("cannot open your save " + Save, refusal);
        Assert.Contains(named, refusal);
        Assert.Equal(damaged, File.ReadAllBytes(Save));
        Assert.Equal(entries, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order());

        // the message names the newest good backup and how to go back to it
        var backup = SaveBackups.List(folder)[0];
        Assert.Contains($"--import \"{backup.Path}\"", refusal);
        // Splitting on a phrase gives one piece more than it has occurrences, so 2 means it is
        // said exactly once.
        Assert.Equal(2, refusal.Split("left exactly as it was").Length);
        // Import puts the backup in place and returns the path where the replaced save was kept,
        // so even the damaged file is not lost.
        var kept = SaveTransfer.Import(backup.Path, folder, Content(), DateTime.UtcNow);
        Assert.Equal(damaged, File.ReadAllBytes(kept!));
        using var back = new GameFixture(dataFolder: folder);
        Assert.Null(back.Host.FatalError);
        Assert.Equal(Coins, back.Game.GetCurrentSC());
    }

    /// <summary>
    /// These changes resemble some in Damages, but what is missing here can be added again without
    /// losing the farm. The second string is a query that gives 1 once the column or table is back.
    /// </summary>
    public static TheoryData<string, string> OlderSaves => new()
    {
        // what an earlier release's save lacks, and what the file holds once the game has run on it
        { "ALTER TABLE DBGameData DROP COLUMN RefreshCardTime", "SELECT count(*) FROM pragma_table_info('DBGameData') WHERE name = 'RefreshCardTime'" },
        { "DROP TABLE DBEventData", "SELECT count(*) FROM sqlite_master WHERE name = 'DBEventData'" },
    };

    [Sqlite3Theory]
    [MemberData(nameof(OlderSaves))]
    public void A_save_of_an_earlier_release_plays_on_and_is_brought_up_to_date(string older, string nowHolds)
    {
        PlayAndBackUp();
        SaveOnDisk.Sqlite3(Save, older);

        using (var f = new GameFixture(dataFolder: folder))
        {
            Assert.Null(f.Host.FatalError);
            Assert.Equal(Coins, f.Game.GetCurrentSC());
            // Earning one more coin and running on makes the game write to the updated save, which
            // the coin count below confirms on disk.
            f.Game.UpdateSC(1);
            f.Run(1.2);
        }

        Assert.Equal(1, SaveOnDisk.Read(Save, c => c.ExecuteScalar<int>(nowHolds)));
        Assert.Equal(Coins + 1, SaveOnDisk.Coins(Save));
    }

    [Fact]
    public void Each_kind_of_trouble_is_told_once_with_what_to_do()
    {
        var save = "/farm/tillmora.db";
        var backup = new SaveBackup("/farm/backups/tillmora-0003-20260310-083000.db", 3, new DateTime(2026, 3, 10, 8, 30, 0, DateTimeKind.Utc));
        // The save and backup paths are plain text here and nothing is opened. Leaving out b
        // stands for a farm without a good backup.
        string Told(SaveFileProblem kind, string problem, SaveBackup? b = null) => SaveMessages.CannotOpen(new SaveFileException(save, kind, problem), b);

        var readOnly = Told(SaveFileProblem.ReadOnly, "is read-only", backup);
        var full = Told(SaveFileProblem.DiskFull, "cannot be written: the disk is full", backup);
        var damaged = Told(SaveFileProblem.Damaged, "is damaged: the table DBPlotsState is missing", backup);
        var lost = Told(SaveFileProblem.Damaged, "is damaged: the table DBPlotsState is missing");
        var foreign = Told(SaveFileProblem.NotASave, "is not a Tillmora save (it has no DBGameData table)");
        var folderThere = Told(SaveFileProblem.WrongPlace, "is a folder, not a save file.");

        // The first two were given a backup and must still not mention it: restoring one would
        // throw away progress when the farm itself is intact.
        foreach (var m in new[] { readOnly, full, folderThere })
        {
            // nothing is wrong with the farm: no talk of moving it aside or of backups
            Assert.DoesNotContain("move the file", m);
            Assert.DoesNotContain("backup", m);
            Assert.Equal(2, m.Split("Nothing was changed").Length);
        }

        Assert.Contains("Make the file and its folder writable", readOnly);
        Assert.Contains("Free some space", full);
        Assert.Contains("--data-dir", folderThere);
        Assert.Contains($"--import \"{backup.Path}\"", damaged);
        // With a backup to import, the advice to move the file is left out; it appears only in the
        // case without one, checked below.
        Assert.DoesNotContain("move the file", damaged);
        Assert.Contains("no good backup", lost);
        Assert.Contains("move the file out of /farm", lost);
        Assert.Contains("--data-dir", foreign);
        foreach (var m in new[] { damaged, lost, foreign })
        {
            Assert.Equal(2, m.Split("left exactly as it was").Length);
            Assert.DoesNotContain("Nothing was changed", m);
        }

        Assert.Contains("already running on the farm in /farm", SaveMessages.AlreadyRunning("/farm"));
    }

    /// <summary>A game with some coins, played and quit, whose backup (made on purpose) holds them.</summary>
    private void PlayAndBackUp()
    {
        // Starting already makes backup number 1, before any coins exist, so the explicit one is
        // needed to hold them and becomes the newest. The game is disposed on return, before a
        // test alters the save.
        using var f = new GameFixture(dataFolder: folder);
        f.Game.UpdateSC(Coins);
        f.Run(1.2);
        f.Game.FindDescendant<SaveKeeper>()!.Backup();
    }

    /// <summary>
    /// Import takes the game's content too, loaded here from the catalogue in the content folder
    /// beside the test binaries.
    /// </summary>
    private static NewGameContent Content() => NewGameContent.FromCatalogue(Tillmora.Catalogue.GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content")).GameData);
}
