/*
 * Opens saves that cannot be used and checks that the open throws a SaveFileException naming the
 * path while the bytes on disk stay the same. Each test works in a SaveTestFolder of its own,
 * takes the file's bytes before the failing step and compares them afterwards. WriteBadFile makes
 * the damaged inputs, and BuildSave hands it the bytes of a real save to cut or corrupt. The
 * disk-full test differs: its save opens normally, runs out of room while rows are inserted, and
 * must open again with its rows intact.
 */
using SQLite;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>A save that cannot be used is reported by name and left exactly as it was.</summary>
public class SaveFileProblemTests
{
    /// <summary>
    /// The first value selects a case in WriteBadFile. That switch has no default, so a kind
    /// without a case writes no file and the test stops at its first ReadAllBytes.
    /// </summary>
    public static readonly TheoryData<string, string> BadFiles = new()
    {
        { "not-a-database", "cannot be read" },
        { "empty-file", "is not a Tillmora save" },
        { "foreign-database", "is not a Tillmora save" },
        { "truncated-save", "" },
        { "damaged-page", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnusableSaveIsReportedAndLeftUntouched(string kind, string problem)
    {
        using var folder = new SaveTestFolder();
        WriteBadFile(kind, folder);
        var before = File.ReadAllBytes(folder.SavePath);

        var error = Assert.Throws<SaveFileException>(() => folder.Open());

        Assert.Contains(folder.SavePath, error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Equal(folder.SavePath, error.FilePath);
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
        // The save must be the folder's sole entry, so a journal or temporary file left behind by
        // the refused open fails the test too.
        Assert.Equal([folder.SavePath], Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void ReadOnlySaveIsReportedAndLeftUntouched()
    {
        using var folder = new SaveTestFolder();
        using (folder.Open())
        {
        }

        var before = File.ReadAllBytes(folder.SavePath);
        Assert.True(folder.MakeUnwritable(folder.SavePath), "this machine cannot make a file read-only");

        var error = Assert.Throws<SaveFileException>(() => folder.Open());

        Assert.Contains(folder.SavePath, error.Message);
        Assert.Contains("read-only", error.Message);
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void SaveInAFolderThatTakesNoWritesIsReported()
    {
        using var folder = new SaveTestFolder();
        using (folder.Open())
        {
        }

        var before = File.ReadAllBytes(folder.SavePath);
        // The folder is passed here, not the save: SQLite creates its journal beside the database,
        // so a folder that refuses new files can stop writes by itself.
        Assert.True(folder.MakeUnwritable(folder.Path), "this machine cannot make a folder read-only");

        var error = Assert.Throws<SaveFileException>(() => folder.Open());

        Assert.Contains(folder.SavePath, error.Message);
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void FullDiskStopsTheWriteAndKeepsWhatWasSaved()
    {
        using var folder = new SaveTestFolder();
        using (var data = folder.Open())
        {
            var pages = data.Connection.ExecuteScalar<int>("PRAGMA page_count");
            // Capping the file at its present size stands in for a full disk: inserts use up the
            // free space in existing pages, then fail with Full. SQLite keeps this limit per
            // connection, so the later reopen is not bound by it.
            data.Connection.ExecuteScalar<int>("PRAGMA max_page_count = " + pages);

            var full = Assert.Throws<SQLiteException>(() =>
            {
                for (var i = 0; i < 10_000; i++)
                {
                    data.InsertEventData(new DBEventData { Country = "USA", EventIndex = i });
                }
            });
            Assert.Equal(SQLite3.Result.Full, full.Result);
        }

        using var reopened = folder.Open();
        var kept = reopened.GetEventCountryData("USA");
        // The rows kept must run from 0 without a gap, such as 0, 1, 2 for three rows. How many
        // fit depends on the free space, so the count is not fixed.
        Assert.Equal(Enumerable.Range(0, kept.Count), kept.Select(e => e.EventIndex));
        Assert.Equal(5, reopened.GetGameDataList().Count);
    }

    private static void WriteBadFile(string kind, SaveTestFolder folder)
    {
        switch (kind)
        {
            case "not-a-database":
                File.WriteAllText(folder.SavePath, "This is a shopping list, not a save.\n" + new string('x', 5000));
                break;
            case "empty-file":
                // SQLite accepts a zero-byte file as an empty database, so this case has to be
                // caught by what the file lacks, as with the foreign database.
                File.WriteAllBytes(folder.SavePath, []);
                break;
            case "foreign-database":
                using (var other = new SQLiteConnection(folder.SavePath))
                {
                    other.Execute("CREATE TABLE Notes (Text varchar(140))");
                }

                break;
            case "truncated-save":
            {
                var whole = BuildSave(folder);
                File.WriteAllBytes(folder.SavePath, whole[..(whole.Length / 2)]);
                break;
            }

            case "damaged-page":
            {
                // The schema page is kept; a table page in the middle is overwritten with noise.
                var whole = BuildSave(folder);
                // An SQLite header stores the page size at offset 16, high byte first: bytes 0x10
                // and 0x00 give 4096.
                var pageSize = (whole[16] << 8) | whole[17];
                // Page index counted from zero: 40 pages give index 20. With two pages or more it
                // is at least 1, which spares the first page.
                var page = (whole.Length / pageSize) / 2;
                new Random(7).NextBytes(whole.AsSpan(page * pageSize, pageSize));
                File.WriteAllBytes(folder.SavePath, whole);
                break;
            }
        }
    }

    private static byte[] BuildSave(SaveTestFolder folder)
    {
        using (folder.Open())
        {
        }

        var bytes = File.ReadAllBytes(folder.SavePath);
        File.Delete(folder.SavePath);
        return bytes;
    }
}
