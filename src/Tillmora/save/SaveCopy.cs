using SQLite;

namespace Tillmora.Save;

/// <summary>
/// A save file read into memory and checked there, as the game checks its save at start: the file is
/// only read (never a journal rolled back or a table added in it), so a file that fails is left exactly
/// as it was. Backups and imports are judged this way.
/// </summary>
public static class SaveCopy
{
    /// <summary>
    /// Reads <paramref name="path"/> into memory, brings a save of an earlier release up to date in the
    /// copy (<see cref="SaveMigrations"/>) and checks it. Throws <see cref="SaveFileException"/> naming what is wrong.
    /// </summary>
    public static SQLiteConnection LoadChecked(string path, NewGameContent? content)
    {
        if (Directory.Exists(path))
        {
            throw new SaveFileException(path, SaveFileProblem.WrongPlace, "is a folder, not a save file.");
        }

        if (!File.Exists(path))
        {
            throw new SaveFileException(path, SaveFileProblem.WrongPlace, "does not exist.");
        }

        SQLiteConnection memory;
        try
        {
            using var file = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true));
            memory = SaveWorkingCopy.CopyToMemory(file);
        }
        catch (SQLiteException ex)
        {
            throw new SaveFileException(path, SaveFileProblem.Damaged, "cannot be read (damaged or not a database): " + ex.Message, ex);
        }

        try
        {
            var verdict = memory.ExecuteScalar<string>("PRAGMA quick_check");
            if (verdict != "ok")
            {
                throw new SaveFileException(path, SaveFileProblem.Damaged, "is damaged: " + verdict);
            }

            if (SaveCheck.ColumnsOf(memory, nameof(DBGameData)).Count == 0)
            {
                throw new SaveFileException(path, SaveFileProblem.NotASave, "is not a Tillmora save (it has no " + nameof(DBGameData) + " table)");
            }

            // a save of an earlier release is judged as the game would play it: brought up to date first
            try
            {
                SaveMigrations.Run(memory, null);
            }
            catch (SaveMigrationException ex)
            {
                throw new SaveFileException(path, SaveFileProblem.NotUpdated, ex.Problem, ex);
            }

            SaveCheck.UpgradeSchema(memory);
            var problems = SaveCheck.Find(memory, content);
            if (problems.Count > 0)
            {
                throw new SaveFileException(path, SaveFileProblem.Damaged, "is damaged: " + SaveCheck.Describe(problems));
            }

            return memory;
        }
        catch (Exception ex)
        {
            memory.Dispose();
            if (ex is SQLiteException)
            {
                throw new SaveFileException(path, SaveFileProblem.Damaged, "cannot be read (damaged or not a database): " + ex.Message, ex);
            }

            throw;
        }
    }

    /// <summary>What is wrong with the save at <paramref name="path"/>, or null when it can be played.</summary>
    public static string? Problems(string path, NewGameContent? content)
    {
        try
        {
            using var checkedCopy = LoadChecked(path, content);
            return null;
        }
        catch (SaveFileException ex)
        {
            return ex.Message;
        }
    }
}
