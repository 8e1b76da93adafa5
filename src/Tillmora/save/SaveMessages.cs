using System.Globalization;

namespace Tillmora.Save;

/// <summary>
/// What the player is told about the save, one message per case, each saying what happened and what to
/// do: a save that cannot be opened (damaged, not a save, read-only, disk full, wrong place, an earlier
/// release's save that could not be brought up to date), a game
/// already running on the folder, a write that fails during play, and quitting while it still fails.
/// </summary>
public static class SaveMessages
{
    /// <summary>The command-line option that puts a save file in place of the current one.</summary>
    public const string ImportOption = "--import";

    /// <summary>Why the game cannot start on this save, and what to do about it.</summary>
    public static string CannotOpen(SaveFileException ex, SaveBackup? newestGood)
    {
        var path = ex.FilePath;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var restore = newestGood is null
            ? null
            : $"The newest good backup is {newestGood.Path}, made {When(newestGood.TakenUtc)}; to go back to it, start Tillmora with {ImportOption} \"{newestGood.Path}\".";
        return ex.Kind switch
        {
            SaveFileProblem.ReadOnly =>
                $"Tillmora cannot save your farm: {path} {ex.Problem}. Nothing was changed. Make the file and its folder writable again, then start the game.",
            SaveFileProblem.DiskFull =>
                $"Tillmora cannot save your farm: the disk that holds {path} is full. Nothing was changed. Free some space on it, then start the game.",
            SaveFileProblem.WrongPlace =>
                $"Tillmora cannot use {path}: it {ex.Problem.TrimEnd('.')}. Nothing was changed. Move it out of {folder}, or start Tillmora with --data-dir and the folder your farm is in.",
            SaveFileProblem.InUse =>
                $"Tillmora cannot open your save {path}: another program holds it. Nothing was changed. Close that program, then start the game.",
            SaveFileProblem.NotUpdated =>
                $"Tillmora cannot open your save {path}: it {ex.Problem}. The file was left exactly as it was, so the release you played before still opens it. "
                + (restore ?? "Keep the file: nothing of your farm is lost in it."),
            SaveFileProblem.NotASave =>
                $"Tillmora cannot open your save {path}: it {ex.Problem}. The file was left exactly as it was. If your farm is in another folder, start Tillmora with --data-dir and that folder; "
                + (restore ?? $"to start a new farm here, move the file out of {folder}."),
            _ =>
                $"Tillmora cannot open your save {path}: it {ex.Problem.Replace("is damaged: ", "is damaged (", StringComparison.Ordinal)}{(ex.Problem.StartsWith("is damaged: ", StringComparison.Ordinal) ? ")" : "")}. The file was left exactly as it was. "
                + (restore ?? $"There is no good backup of it; to start a new farm, move the file out of {folder} (keep it: it may be mended)."),
        };
    }

    /// <summary>A second start on a folder a running game holds.</summary>
    public static string AlreadyRunning(string dataFolder) =>
        $"Tillmora is already running on the farm in {dataFolder}. Switch to that window, or close it before starting the game again; this start opened nothing and changed nothing.";

    /// <summary>The line the window shows while writing the save fails, or null while it works.</summary>
    public static string? WhilePlaying(SaveStatus status)
    {
        if (!status.Failing)
        {
            return null;
        }

        var cause = status.Problem switch
        {
            SaveFileProblem.DiskFull => "the disk is full. Free some space",
            SaveFileProblem.ReadOnly => "the save file or its folder cannot be written. Make it writable",
            SaveFileProblem.InUse => "another program is using the save file. Close it",
            SaveFileProblem.WrongPlace => "the save's folder is gone. Put it back",
            _ => $"writing fails ({status.Detail}). The game tries again",
        };
        return $"Your farm is not being saved: {cause}; the game keeps everything and saves as soon as it can.";
    }

    /// <summary>Quitting while the save still cannot be written.</summary>
    /// <param name="savePath">The save file.</param>
    /// <param name="lastGood">The newest complete copy of the farm on disk (the save file, or a backup) and when it was made.</param>
    /// <param name="rescue">Where everything the game held was written instead, or null when that failed too.</param>
    public static string QuitUnsaved(SaveStatus status, string savePath, (string Path, DateTime? Utc)? lastGood, string? rescue)
    {
        var cause = status.Problem switch
        {
            SaveFileProblem.DiskFull => "the disk is full",
            SaveFileProblem.ReadOnly => "the save file or its folder cannot be written",
            SaveFileProblem.InUse => "another program is using the save file",
            SaveFileProblem.WrongPlace => "the save's folder is gone",
            _ => status.Detail ?? "writing fails",
        };
        var kept = lastGood is { } g
            ? $"The last good copy of your farm is {g.Path}{(g.Utc is { } at ? ", saved " + When(at) : "")}."
            : $"There is no good copy of your farm at {savePath}.";
        var rest = rescue is null
            ? " What you did since could not be written anywhere."
            : $" Everything up to now was written to {rescue}; to go on from there, start Tillmora with {ImportOption} \"{rescue}\" once the problem is fixed.";
        return $"Tillmora could not save your farm before closing: {cause}. {kept}{rest}";
    }

    private static string When(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
}
