/*
 * Tests moving a farm between folders as a single file through SaveTransfer. Farms are made by
 * running a GameFixture on a folder below root, then exported or imported, and the outcome is
 * checked by opening the result as a game or by comparing raw bytes. Import returns null when the
 * target folder held no save and the path of the kept copy when it replaced one. A refused
 * transfer throws SaveTransferException and must leave the files as they were.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>Export while a game plays, import into a new folder and over a farm, and imports that are refused.</summary>
public sealed class SaveTransferTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tillmora-transfer-" + Guid.NewGuid().ToString("N"));

    public SaveTransferTests() => Directory.CreateDirectory(root);

    /// <summary>
    /// Read from the content folder beside the test binaries, and loaded anew at each access.
    /// </summary>
    private static NewGameContent Content => NewGameContent.FromCatalogue(GameCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content")).GameData);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_farm_exported_while_it_plays_and_imported_into_a_new_folder_plays_on_there()
    {
        var home = Path.Combine(root, "home");
        var file = Path.Combine(root, "my-farm.db");
        using (var f = new GameFixture(dataFolder: home))
        {
            // 4321 is a recognisable amount to find again in the imported farm; the run after it
            // gives the coins time to reach the file before the export.
            f.Game.UpdateSC(4321);
            f.Run(1.2);
            SaveTransfer.Export(home, file);

            // the target is never overwritten
            var exported = File.ReadAllBytes(file);
            // The first export already created the file, so the second call meets an existing
            // target. Comparing the bytes shows that it was refused before anything was written.
            Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(home, file));
            Assert.Equal(exported, File.ReadAllBytes(file));
        }

        var other = Path.Combine(root, "other");
        // Null because the new folder had no save to set aside.
        Assert.Null(SaveTransfer.Import(file, other, Content, DateTime.UtcNow));
        using var there = new GameFixture(dataFolder: other);
        Assert.Equal(4321, there.Game.GetCurrentSC());
        // A leftover file with this ending would mean that an import did not finish or clean up
        // its work.
        Assert.Empty(Directory.EnumerateFiles(other, "*" + ".writing", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_import_keeps_the_farm_it_replaces_byte_for_byte()
    {
        var home = Path.Combine(root, "home");
        var file = Path.Combine(root, "other.db");
        using (var f = new GameFixture(dataFolder: Path.Combine(root, "elsewhere")))
        {
            f.Game.UpdateSC(9);
            f.Run(1.2);
            // Exports from the open database object, where the test above names the data folder
            // instead.
            SaveTransfer.Export(f.Game.gameDB, file);
        }

        using (var f = new GameFixture(dataFolder: home))
        {
            f.Game.UpdateSC(1000);
            f.Run(1.2);
        }

        // Read after the fixture is disposed, so these are the final bytes of the farm that is
        // about to be replaced.
        var replaced = File.ReadAllBytes(Path.Combine(home, DataService.DefaultDatabaseName));
        var kept = SaveTransfer.Import(file, home, Content, DateTime.UtcNow)!;

        Assert.Equal(replaced, File.ReadAllBytes(kept));
        // The kept copy has to lie in the backup folder of the same data folder, and the live save
        // now holds the 9 coins of the imported farm instead of 1000.
        Assert.StartsWith(SaveBackups.Folder(home), kept);
        Assert.Equal(9, SaveOnDisk.Coins(Path.Combine(home, DataService.DefaultDatabaseName)));
    }

    /// <summary>
    /// Pairs the kind of bad candidate, built by the switch in the test, with a part of the message
    /// that must name its cause.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "text", "cannot be read (damaged or not a database)" },
        { "foreign", "is not a Tillmora save" },
        { "damaged", "the column CurrentSC of DBGameData is missing" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_good_save_is_not_imported_and_the_farm_stays(string kind, string why)
    {
        var home = Path.Combine(root, "home");
        using (var f = new GameFixture(dataFolder: home))
        {
            f.Game.UpdateSC(55);
            f.Run(1.2);
        }

        var file = Path.Combine(root, "candidate.db");
        // The kind "missing" has no case, so no candidate file is created for it.
        switch (kind)
        {
            case "text":
                File.WriteAllText(file, "my shopping list");
                break;
            case "foreign":
                using (var c = new SQLite.SQLiteConnection(file))
                {
                    c.Execute("CREATE TABLE Notes (Text varchar(140))");
                }

                break;
            case "damaged":
                // Starts from a complete save of this game, so the dropped column is the only
                // thing wrong with it and must be what the message names.
                File.Copy(Path.Combine(home, DataService.DefaultDatabaseName), file);
                using (var c = new SQLite.SQLiteConnection(file))
                {
                    c.Execute("ALTER TABLE DBGameData DROP COLUMN CurrentSC");
                }

                break;
        }

        var save = Path.Combine(home, DataService.DefaultDatabaseName);
        var before = File.ReadAllBytes(save);
        // The list of entries is compared as well as the save, so that a refused import cannot
        // leave a backup or a temporary file behind. Sorting makes the two lists comparable, as
        // the order of enumeration is not guaranteed.
        var listing = Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories).Order().ToList();
        var candidate = File.Exists(file) ? File.ReadAllBytes(file) : null;

        var error = Assert.Throws<SaveTransferException>(() => SaveTransfer.Import(file, home, Content, DateTime.UtcNow));

        Assert.Contains(why, error.Message);
        Assert.Contains("Your save was not changed", error.Message);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(listing, Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories).Order());
        // Null only for the missing file. In the other cases the refused candidate must also come
        // through unchanged.
        if (candidate is not null)
        {
            Assert.Equal(candidate, File.ReadAllBytes(file));
        }
    }
}
