using SQLite;
using SQLitePCL;

namespace Tillmora.Save;

/// <summary>
/// Finds, checks and opens the save file. A file that is there is only ever opened: when it cannot be
/// used, a <see cref="SaveFileException"/> says why and the file stays exactly as it was.
/// </summary>
internal static class SaveFile
{
    public static SQLiteConnection OpenOrCreate(string path, NewGameContent newGame)
    {
        if (Directory.Exists(path))
        {
            throw new SaveFileException(path, SaveFileProblem.WrongPlace, "is a folder, not a save file.");
        }

        if (!File.Exists(path))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            NewGameDatabase.Create(path, newGame);
        }

        return OpenExisting(path);
    }

    /// <summary>Opens an existing save for reading and writing, after checking that it can be used.</summary>
    public static SQLiteConnection OpenExisting(string path)
    {
        SQLiteConnection connection;
        try
        {
            // No Create flag: if the file vanished meanwhile, opening fails instead of making an empty one.
            connection = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: true));
        }
        catch (SQLiteException ex)
        {
            throw new SaveFileException(path, SaveErrors.KindOf(ex, path), "cannot be opened: " + ex.Message, ex);
        }

        try
        {
            Check(connection, path);
            connection.Execute("PRAGMA synchronous = FULL");
            return connection;
        }
        catch (Exception ex)
        {
            connection.Dispose();
            if (ex is SQLiteException)
            {
                throw new SaveFileException(path, SaveFileProblem.Damaged, "cannot be read (damaged or not a database): " + ex.Message, ex);
            }

            throw;
        }
    }

    private static void Check(SQLiteConnection connection, string path)
    {
        var verdict = connection.ExecuteScalar<string>("PRAGMA quick_check");
        if (verdict != "ok")
        {
            throw new SaveFileException(path, SaveFileProblem.Damaged, "is damaged: " + verdict);
        }

        var hasGameData = connection.ExecuteScalar<int>(
            "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = ?", nameof(DBGameData)) > 0;
        if (!hasGameData)
        {
            throw new SaveFileException(path, SaveFileProblem.NotASave, "is not a Tillmora save (it has no " + nameof(DBGameData) + " table)");
        }

        if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
        {
            throw new SaveFileException(path, SaveFileProblem.ReadOnly, "is read-only");
        }

        ProbeWrite(connection, path);
    }

    /// <summary>
    /// Starts a write and rolls it back, so a save that cannot take writes (read-only file or folder,
    /// full disk) is reported now, not at the player's first coin. Nothing reaches the file.
    /// </summary>
    private static void ProbeWrite(SQLiteConnection connection, string path)
    {
        try
        {
            connection.Execute("BEGIN IMMEDIATE");
            connection.Execute("CREATE TABLE \"TillmoraWriteProbe\" (\"Probe\" integer)");
        }
        catch (SQLiteException ex)
        {
            var kind = SaveErrors.KindOf(ex, path);
            throw new SaveFileException(path, kind, kind switch
            {
                SaveFileProblem.DiskFull => "cannot be written: the disk is full",
                SaveFileProblem.ReadOnly => "cannot be written: the file or its folder is read-only (" + ex.Message + ")",
                _ => "cannot be written: " + ex.Message,
            }, ex);
        }
        finally
        {
            SaveTransaction.RollBackIfOpen(connection);
        }
    }
}
