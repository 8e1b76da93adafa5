using SQLite;

namespace Tillmora.Save;

/// <summary>Export or import could not be done; the message says why, and nothing was changed.</summary>
public sealed class SaveTransferException : Exception
{
    public SaveTransferException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Taking a farm out of the game and putting one in: export writes the save to a file of the player's
/// choosing (a consistent copy even while a game plays on it); import checks a file as the game checks
/// its save at start, keeps the current save in the backups, and puts the file in its place in one step.
/// The command line offers both; the settings can call them too (an import needs the game not to have
/// the save open, and the folder's <see cref="SaveFolderLock"/> held).
/// </summary>
public static class SaveTransfer
{
    /// <summary>Writes the save of <paramref name="dataFolder"/> to <paramref name="target"/>, which must not exist yet.</summary>
    public static void Export(string dataFolder, string target)
    {
        var save = SavePath(dataFolder);
        if (!File.Exists(save))
        {
            throw new SaveTransferException($"There is no save to export in {dataFolder}.");
        }

        CheckTarget(target);
        try
        {
            // read-only: a game playing on the save goes on; the online backup copies one consistent state
            using var file = new SQLiteConnection(new SQLiteConnectionString(save, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true));
            file.BusyTimeout = TimeSpan.FromSeconds(2);
            SaveWorkingCopy.WriteNewDatabase(file, target);
        }
        catch (Exception ex) when (SaveErrors.IsWriteError(ex))
        {
            throw new SaveTransferException($"The save {save} could not be exported to {target}: {ex.Message}. Nothing was written.", ex);
        }
    }

    /// <summary>Writes the farm as the running game holds it to <paramref name="target"/>, which must not exist yet.</summary>
    public static void Export(DataService running, string target)
    {
        CheckTarget(target);
        try
        {
            running.WriteCopyTo(target);
        }
        catch (Exception ex) when (SaveErrors.IsWriteError(ex))
        {
            throw new SaveTransferException($"The farm could not be exported to {target}: {ex.Message}. Nothing was written.", ex);
        }
    }

    /// <summary>
    /// Replaces the save of <paramref name="dataFolder"/> with <paramref name="source"/>, after checking
    /// it. The current save, if there is one, is first kept byte for byte in the backups folder. Returns
    /// where that copy went (null when there was no save). Nothing changes when anything fails.
    /// </summary>
    public static string? Import(string source, string dataFolder, NewGameContent content, DateTime utcNow)
    {
        var save = SavePath(dataFolder);
        if (Path.GetFullPath(source) == Path.GetFullPath(save))
        {
            throw new SaveTransferException($"{source} is the save itself; import a copy from elsewhere.");
        }

        SQLiteConnection checkedCopy;
        try
        {
            checkedCopy = SaveCopy.LoadChecked(source, content);
        }
        catch (SaveFileException ex)
        {
            throw new SaveTransferException($"{source} cannot be imported: it {ex.Problem.TrimEnd('.')}. Your save was not changed.", ex);
        }

        using (checkedCopy)
        {
            string? kept = null;
            var temp = Path.Combine(dataFolder, "." + DataService.DefaultDatabaseName + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".import" + SaveWorkingCopy.TempSuffix);
            try
            {
                Directory.CreateDirectory(dataFolder);
                if (File.Exists(save))
                {
                    SettleJournal(save);
                    kept = SaveBackups.KeepBeforeReplacing(save, dataFolder, utcNow);
                }

                File.Delete(temp);
                SaveWorkingCopy.WriteNewDatabase(checkedCopy, temp);

                // one step: the folder holds either the old save or the imported one, never half of either
                File.Move(temp, save, overwrite: true);
                return kept;
            }
            catch (Exception ex) when (SaveErrors.IsWriteError(ex))
            {
                TryDelete(temp);
                throw new SaveTransferException($"{source} could not be imported into {dataFolder}: {ex.Message}. Your save was not changed.", ex);
            }
        }
    }

    private static string SavePath(string dataFolder) => Path.Combine(dataFolder, DataService.DefaultDatabaseName);

    private static void CheckTarget(string target)
    {
        if (File.Exists(target) || Directory.Exists(target))
        {
            throw new SaveTransferException($"{target} already exists; choose a name that is not taken, so nothing is overwritten.");
        }
    }

    /// <summary>
    /// A save the last game left mid-write still has its journal beside it, which would be played into
    /// whatever file next stands under that name: opening it lets SQLite finish rolling it back first.
    /// </summary>
    private static void SettleJournal(string save)
    {
        if (!File.Exists(save + "-journal"))
        {
            return;
        }

        using (var file = new SQLiteConnection(new SQLiteConnectionString(save, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: true)))
        {
            file.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master");
        }

        if (File.Exists(save + "-journal") && new FileInfo(save + "-journal").Length > 0)
        {
            throw new IOException($"the save's journal {save}-journal could not be settled");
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
            // left for the next start to remove
        }
    }
}
