using SQLite;

namespace Tillmora.Save;

/// <summary>Tells from an error of SQLite or of the file system what kind of write problem the save has.</summary>
internal static class SaveErrors
{
    // errno values .NET reports in IOException.HResult on Linux and macOS
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;

    /// <summary>Whether the error is one a save can meet while writing (and so is reported, not thrown on).</summary>
    public static bool IsWriteError(Exception ex) => ex is SQLiteException or IOException or UnauthorizedAccessException;

    /// <summary>The kind of problem behind a failed write to <paramref name="path"/>.</summary>
    public static SaveFileProblem KindOf(Exception ex, string path)
    {
        if (ex is SQLiteException { Result: SQLite3.Result.Full } || ex is IOException { HResult: NoSpace } || NoFreeSpace(path))
        {
            return SaveFileProblem.DiskFull;
        }

        if (ex is SQLiteException { Result: SQLite3.Result.ReadOnly or SQLite3.Result.CannotOpen or SQLite3.Result.Perm or SQLite3.Result.IOError }
            || ex is UnauthorizedAccessException || ex is IOException { HResult: ReadOnlyFileSystem })
        {
            return SaveFileProblem.ReadOnly;
        }

        return SaveFileProblem.Damaged;
    }

    /// <summary>True when the disk holding <paramref name="path"/> has no room left (false when that cannot be told).</summary>
    public static bool NoFreeSpace(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                folder = Path.GetDirectoryName(folder);
            }

            return !string.IsNullOrEmpty(folder) && new DriveInfo(folder).AvailableFreeSpace < 8192;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
