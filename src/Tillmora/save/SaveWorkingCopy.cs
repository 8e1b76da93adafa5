using System.Globalization;
using SQLite;
using SQLitePCL;

namespace Tillmora.Save;

/// <summary>How writing the save goes, for the window to show: fine, or the problem since when.</summary>
public sealed record SaveStatus(SaveFileProblem? Problem, string? Detail, DateTime? UnsavedSinceUtc, DateTime? LastWrittenUtc)
{
    public static readonly SaveStatus Fine = new(null, null, null, null);

    /// <summary>True while the file is behind what the game holds because writing it fails.</summary>
    public bool Failing => Problem is not null;
}

/// <summary>
/// The save while the game plays: a copy of the whole database in memory that every read and write of
/// the game goes to, and the file, brought up to the copy by <see cref="WriteOut"/> (every flush). Each
/// write-out puts every row changed since the last one into the file in one transaction, so a collect's
/// emptied plot and the coins it brought, or a purchase and its price, reach the file together or not
/// at all: a kill loses at most the changes since the last write-out, never half of one.
///
/// A write-out that fails (disk full, file or folder read-only, file moved or deleted, another program
/// holding it) changes nothing in the file; the changes stay marked and the next write-out tries again,
/// while the game plays on from the copy. A file that vanished is written again whole, in a new file
/// moved into place; a file something else changed since the last write-out is overwritten whole.
/// </summary>
internal sealed class SaveWorkingCopy : IDisposable
{
    /// <summary>How long a write-out waits for another program reading the file before trying again later.</summary>
    public static readonly TimeSpan BusyWait = TimeSpan.FromMilliseconds(150);

    /// <summary>Write-outs another program may block in a row before the player is told.</summary>
    public const int BusyTriesBeforeTelling = 3;

    private readonly string path;
    private readonly Func<DateTime> utcNow;
    private readonly HashSet<(string Table, long RowId)> changed = new();
    private readonly Dictionary<string, string[]> columnNames = new(StringComparer.Ordinal);
    private readonly strdelegate_update hook;
    private readonly (long Schema, long Steps) headerAtCopy;
    private bool wholeFile;
    private (long Length, DateTime WriteTime)? leftAs;
    private int busyInARow;

    private SaveWorkingCopy(string path, SQLiteConnection memory, Func<DateTime> utcNow)
    {
        this.path = path;
        this.utcNow = utcNow;
        Connection = memory;
        hook = OnRowChanged;
        raw.sqlite3_update_hook(memory.Handle, hook, null);
        leftAs = StampOf(path);
        headerAtCopy = Header(memory);
    }

    /// <summary>
    /// Whether tables, columns or the save's note of its steps changed since the copy was made: the
    /// file then needs writing whole, since a write-out of changed rows would not carry them.
    /// </summary>
    public bool SchemaChanged => Header(Connection) != headerAtCopy;

    private static (long Schema, long Steps) Header(SQLiteConnection c) =>
        (c.ExecuteScalar<long>("PRAGMA schema_version"), c.ExecuteScalar<long>("PRAGMA user_version"));

    /// <summary>The game's connection: the copy in memory.</summary>
    public SQLiteConnection Connection { get; }

    public SaveStatus Status { get; private set; } = SaveStatus.Fine;

    /// <summary>Rows changed since the last write-out that reached the file.</summary>
    public int PendingRows => changed.Count;

    /// <summary>Whether the file is behind the copy.</summary>
    public bool HasUnwritten => changed.Count > 0 || wholeFile;

    /// <summary>Copies the open save into memory; from then on the file is only written by <see cref="WriteOut"/>.</summary>
    public static SaveWorkingCopy From(SQLiteConnection file, string path, Func<DateTime> utcNow)
    {
        var memory = CopyToMemory(file);
        return new SaveWorkingCopy(path, memory, utcNow);
    }

    /// <summary>A copy of a database in memory, made with SQLite's online backup.</summary>
    public static SQLiteConnection CopyToMemory(SQLiteConnection source)
    {
        var memory = new SQLiteConnection(new SQLiteConnectionString(":memory:", SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: true));
        try
        {
            Copy(source, memory);
            return memory;
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    /// <summary>Copies every page of one database over another in one step (SQLite's online backup).</summary>
    public static void Copy(SQLiteConnection from, SQLiteConnection to)
    {
        var backup = raw.sqlite3_backup_init(to.Handle, "main", from.Handle, "main")
            ?? throw SQLiteException.New((SQLite3.Result)raw.sqlite3_errcode(to.Handle), raw.sqlite3_errmsg(to.Handle).utf8_to_string());
        var step = raw.sqlite3_backup_step(backup, -1);
        var finish = raw.sqlite3_backup_finish(backup);
        if (step != raw.SQLITE_DONE)
        {
            throw SQLiteException.New((SQLite3.Result)step, raw.sqlite3_errstr(step).utf8_to_string());
        }

        if (finish != raw.SQLITE_OK)
        {
            throw SQLiteException.New((SQLite3.Result)finish, raw.sqlite3_errmsg(to.Handle).utf8_to_string());
        }
    }

    /// <summary>The next write-out writes the whole file rather than the changed rows.</summary>
    public void WriteWholeFileNext() => wholeFile = true;

    /// <summary>
    /// Brings the file up to the copy. Returns true when the file holds everything the game holds. Never
    /// throws for a write that fails: <see cref="Status"/> says what went wrong, and the changes wait.
    /// </summary>
    public bool WriteOut()
    {
        var stamp = StampOf(path);
        var untouched = stamp is not null && stamp == leftAs;
        if (!HasUnwritten && untouched)
        {
            return true;
        }

        try
        {
            if (stamp is null)
            {
                WriteNewFile();
            }
            else if (wholeFile || !untouched)
            {
                WriteWholeInto(path);
            }
            else
            {
                WriteChangedRows();
            }

            changed.Clear();
            wholeFile = false;
            busyInARow = 0;
            leftAs = StampOf(path);
            Status = SaveStatus.Fine with { LastWrittenUtc = utcNow() };
            return true;
        }
        catch (Exception ex) when (SaveErrors.IsWriteError(ex))
        {
            Failed(ex);
            return false;
        }
    }

    /// <summary>Writes the copy, whole, to a new file (a rescue copy or an export). The file must not exist.</summary>
    public void WriteCopyTo(string target) => WriteNewDatabase(Connection, target);

    public void Dispose()
    {
        raw.sqlite3_update_hook(Connection.Handle, (strdelegate_update?)null, null);
        Connection.Dispose();
    }

    /// <summary>
    /// Writes a database, whole, to <paramref name="target"/>: built under a temporary name beside it and
    /// moved into place in one step, never replacing a file that is there.
    /// </summary>
    public static void WriteNewDatabase(SQLiteConnection source, string target)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var file = new SQLiteConnection(new SQLiteConnectionString(temp, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: true)))
            {
                file.ExecuteScalar<string>("PRAGMA journal_mode = DELETE");
                Copy(source, file);

                // a copy of a write-ahead-log database says so in its header: the save keeps a plain journal
                file.ExecuteScalar<string>("PRAGMA journal_mode = DELETE");
            }

            File.Move(temp, target, overwrite: false);
        }
        finally
        {
            TryDelete(temp);
            TryDelete(temp + "-journal");
        }
    }

    /// <summary>How the names of files being written end, until they are moved into place.</summary>
    public const string TempSuffix = ".writing";

    // ---- the three ways of writing ----

    private void WriteChangedRows()
    {
        using var file = OpenFile();
        file.Execute("BEGIN IMMEDIATE");
        try
        {
            foreach (var (table, rowId) in changed)
            {
                var row = ReadRow(table, rowId);
                if (row is null)
                {
                    file.Execute("DELETE FROM " + Quote(table) + " WHERE rowid = ?", rowId);
                }
                else
                {
                    file.Execute(InsertSql(table), row);
                }
            }

            file.Execute("COMMIT");
        }
        catch
        {
            SaveTransaction.RollBackIfOpen(file);
            throw;
        }
    }

    private void WriteWholeInto(string target)
    {
        using var file = OpenFile();
        Copy(Connection, file);
    }

    private void WriteNewFile() => WriteNewDatabase(Connection, path);

    private SQLiteConnection OpenFile()
    {
        // no Create flag: a file that vanished since the stamp was taken is not made empty here
        var file = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: true));
        try
        {
            file.BusyTimeout = BusyWait;
            file.Execute("PRAGMA synchronous = FULL");
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private void Failed(Exception ex)
    {
        var busy = ex is SQLiteException { Result: SQLite3.Result.Busy or SQLite3.Result.Locked };
        busyInARow = busy ? busyInARow + 1 : 0;
        if (busy && busyInARow < BusyTriesBeforeTelling && !Status.Failing)
        {
            // another program reads the file just now: try again with the next write-out
            return;
        }

        var kind = busy ? SaveFileProblem.InUse : SaveErrors.KindOf(ex, path);
        if (kind == SaveFileProblem.Damaged)
        {
            // the file itself went wrong: the next try writes every page of it again
            wholeFile = true;
        }

        var detail = busy
            ? "another program is using the save file"
            : !File.Exists(path) && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)))
                ? "the save's folder is gone and cannot be made again"
                : ex.Message;
        Status = new SaveStatus(kind, detail, Status.UnsavedSinceUtc ?? utcNow(), Status.LastWrittenUtc);
    }

    // ---- rows ----

    private void OnRowChanged(object user, int type, string database, string table, long rowId)
    {
        if (database == "main")
        {
            changed.Add((table, rowId));
        }
    }

    private object?[]? ReadRow(string table, long rowId)
    {
        var rc = raw.sqlite3_prepare_v2(Connection.Handle, "SELECT * FROM " + Quote(table) + " WHERE rowid = ?", out var statement);
        if (rc != raw.SQLITE_OK)
        {
            throw SQLiteException.New((SQLite3.Result)rc, raw.sqlite3_errmsg(Connection.Handle).utf8_to_string());
        }

        try
        {
            raw.sqlite3_bind_int64(statement, 1, rowId);
            rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_DONE)
            {
                return null;
            }

            if (rc != raw.SQLITE_ROW)
            {
                throw SQLiteException.New((SQLite3.Result)rc, raw.sqlite3_errmsg(Connection.Handle).utf8_to_string());
            }

            var count = raw.sqlite3_column_count(statement);
            var values = new object?[count];
            if (!columnNames.ContainsKey(table))
            {
                var names = new string[count];
                for (var i = 0; i < count; i++)
                {
                    names[i] = raw.sqlite3_column_name(statement, i).utf8_to_string();
                }

                columnNames[table] = names;
            }

            for (var i = 0; i < count; i++)
            {
                values[i] = raw.sqlite3_column_type(statement, i) switch
                {
                    raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, i),
                    raw.SQLITE_FLOAT => raw.sqlite3_column_double(statement, i),
                    raw.SQLITE_TEXT => raw.sqlite3_column_text(statement, i).utf8_to_string(),
                    raw.SQLITE_BLOB => raw.sqlite3_column_blob(statement, i).ToArray(),
                    _ => null,
                };
            }

            return values;
        }
        finally
        {
            raw.sqlite3_finalize(statement);
        }
    }

    private string InsertSql(string table)
    {
        var names = columnNames[table];
        return "INSERT OR REPLACE INTO " + Quote(table) + " (" + string.Join(", ", names.Select(Quote)) + ") VALUES (" + string.Join(", ", names.Select(_ => "?")) + ")";
    }

    // ---- files ----

    /// <summary>The file's length and last write time, or null when there is no file.</summary>
    private static (long, DateTime)? StampOf(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a stray temporary file; the next start of the game removes it
        }
    }

    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";
}
