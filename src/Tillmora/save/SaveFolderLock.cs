using Tillmora.Engine.Platform;

namespace Tillmora.Save;

/// <summary>
/// One game per data folder: an exclusive lock on the file "tillmora.lock" in the folder, taken by the
/// operating system and held as long as the process keeps it open (an exclusive open, which .NET backs
/// with flock on Linux and macOS and a share lock on Windows). When the process ends, however it ends,
/// the system lets go of it, so a killed game never leaves a stale lock behind. The lock file itself
/// is empty and stays; only holding it means something.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "tillmora.lock";

    private readonly FileStream? stream;

    private SaveFolderLock(FileStream? stream, bool heldElsewhere, string? problem)
    {
        this.stream = stream;
        HeldElsewhere = heldElsewhere;
        Problem = problem;
    }

    /// <summary>Another process holds the folder: a game (or an import) runs on it.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>This process holds the folder.</summary>
    public bool Held => stream is not null;

    /// <summary>Why the lock could not be taken when nobody else holds it (a folder that takes no files, say).</summary>
    public string? Problem { get; }

    /// <summary>Tries to take the folder's lock; never waits.</summary>
    public static SaveFolderLock TryTake(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // opened for reading only: the lock does not need a writable handle, and an open handle for
            // writing would keep the folder's file system from being made read-only while the game runs
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            return new SaveFolderLock(stream, false, null);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return new SaveFolderLock(null, true, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new SaveFolderLock(null, false, ex.Message);
        }
    }

    /// <summary>
    /// Removes what starts that crashed while writing left behind (half-built saves, preferences and
    /// backups under their temporary names). Only the holder of the lock may do this: nobody else can
    /// be writing them.
    /// </summary>
    public void RemoveLeftovers(string dataFolder)
    {
        if (!Held)
        {
            return;
        }

        var save = Path.Combine(dataFolder, DataService.DefaultDatabaseName);
        var patterns = new (string Folder, string Pattern)[]
        {
            (dataFolder, Path.GetFileName(save) + ".*" + NewGameDatabase.TempSuffix),
            (dataFolder, Path.GetFileName(save) + ".*" + NewGameDatabase.TempSuffix + "-journal"),
            (dataFolder, FilePreferences.FileName + ".*" + FilePreferences.TempSuffix),
            (dataFolder, ".*" + SaveWorkingCopy.TempSuffix),
            (dataFolder, ".*" + SaveWorkingCopy.TempSuffix + "-journal"),
            (SaveBackups.Folder(dataFolder), ".*" + SaveWorkingCopy.TempSuffix),
            (SaveBackups.Folder(dataFolder), ".*" + SaveWorkingCopy.TempSuffix + "-journal"),
            (SaveBackups.Folder(dataFolder), "*" + SaveWorkingCopy.TempSuffix),
        };
        foreach (var (folder, pattern) in patterns)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(folder, pattern))
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // it stays until a start can remove it
                }
            }
        }
    }

    public void Dispose() => stream?.Dispose();

    /// <summary>
    /// The error of an exclusive open that another process already holds: on Linux and macOS .NET reports
    /// the failed flock as EWOULDBLOCK in <see cref="Exception.HResult"/>, on Windows as a sharing violation.
    /// </summary>
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 || (ex.HResult & 0xFFFF) is 32 or 33;
}
