using System.Globalization;
using System.Text.RegularExpressions;
using SQLite;

namespace Tillmora.Save;

/// <summary>One backup of the save.</summary>
/// <param name="Path">The file.</param>
/// <param name="Number">Its place in the row of backups; newer backups have higher numbers whatever the clock said.</param>
/// <param name="TakenUtc">When it was made, by the device clock of that moment.</param>
public sealed record SaveBackup(string Path, int Number, DateTime TakenUtc);

/// <summary>
/// Rolling copies of the save in the data folder's "backups" folder: one at every start of the game
/// and one every 30 minutes of play, made with SQLite's online backup (so a copy is whole and
/// consistent while the game runs), the newest <see cref="Kept"/> kept. Each is written under a
/// temporary name and moved into place, so a copy that is there is complete. Copies kept before an
/// import are named apart and never rolled away.
/// </summary>
public static partial class SaveBackups
{
    public const string FolderName = "backups";

    /// <summary>How many rolling backups are kept.</summary>
    public const int Kept = 10;

    /// <summary>Seconds of play between two backups.</summary>
    public const double PlaySecondsBetween = 30 * 60;

    private const string StampFormat = "yyyyMMdd-HHmmss";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Copies the database of <paramref name="source"/> (the running game's, or any open save) into a
    /// new backup and rolls the oldest away. Returns the new backup; throws when it could not be written.
    /// </summary>
    public static SaveBackup Make(SQLiteConnection source, string dataFolder, DateTime utcNow)
    {
        var number = List(dataFolder).Select(b => b.Number).DefaultIfEmpty(0).Max() + 1;
        var taken = DateTime.SpecifyKind(new DateTime(utcNow.Ticks - (utcNow.Ticks % TimeSpan.TicksPerSecond)), DateTimeKind.Utc);
        var path = Path.Combine(Folder(dataFolder), $"tillmora-{number.ToString("D4", CultureInfo.InvariantCulture)}-{taken.ToString(StampFormat, CultureInfo.InvariantCulture)}.db");
        SaveWorkingCopy.WriteNewDatabase(source, path);
        foreach (var old in List(dataFolder).Skip(Kept))
        {
            try
            {
                File.Delete(old.Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // it goes with the next backup
            }
        }

        return new SaveBackup(path, number, taken);
    }

    /// <summary>The rolling backups in the data folder, newest first.</summary>
    public static List<SaveBackup> List(string dataFolder)
    {
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder))
        {
            return new List<SaveBackup>();
        }

        var found = new List<SaveBackup>();
        foreach (var file in Directory.EnumerateFiles(folder, "tillmora-*.db"))
        {
            var m = BackupName().Match(Path.GetFileName(file));
            if (m.Success
                && int.TryParse(m.Groups["n"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && DateTime.TryParseExact(m.Groups["t"].Value, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            {
                found.Add(new SaveBackup(file, n, DateTime.SpecifyKind(t, DateTimeKind.Utc)));
            }
        }

        return found.OrderByDescending(b => b.Number).ToList();
    }

    /// <summary>The newest backup that passes the same checks as a save at start, or null when none does.</summary>
    public static SaveBackup? NewestGood(string dataFolder, NewGameContent? content)
    {
        foreach (var backup in List(dataFolder))
        {
            if (SaveCopy.Problems(backup.Path, content) is null)
            {
                return backup;
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps the save file as it is, byte for byte, before something replaces it (an import), under a
    /// name the rolling backups never remove. Returns the copy's path.
    /// </summary>
    public static string KeepBeforeReplacing(string savePath, string dataFolder, DateTime utcNow)
    {
        var folder = Folder(dataFolder);
        Directory.CreateDirectory(folder);
        var stamp = utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"before-import-{stamp}.db");
        for (var i = 2; File.Exists(target); i++)
        {
            target = Path.Combine(folder, $"before-import-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}.db");
        }

        var temp = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + SaveWorkingCopy.TempSuffix;
        try
        {
            File.Copy(savePath, temp, overwrite: true);
            File.Move(temp, target, overwrite: false);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }

        return target;
    }

    [GeneratedRegex(@"^tillmora-(?<n>\d{4,9})-(?<t>\d{8}-\d{6})\.db$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupName();
}
