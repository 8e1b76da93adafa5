namespace Tillmora.Save;

/// <summary>What kind of trouble a save file is in; each kind tells the player something different to do.</summary>
public enum SaveFileProblem
{
    /// <summary>The file is a save (or was one) but cannot be trusted: damaged pages, missing tables, values no play makes.</summary>
    Damaged,

    /// <summary>The file is not a Tillmora save at all (another program's database, an empty file, text).</summary>
    NotASave,

    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly,

    /// <summary>The disk the save lives on is full.</summary>
    DiskFull,

    /// <summary>Something that is not a save file stands where the save belongs (a folder), or the folder cannot be used.</summary>
    WrongPlace,

    /// <summary>Another program holds the file locked.</summary>
    InUse,

    /// <summary>The save is of an earlier release and a step that brings it up to this one failed.</summary>
    NotUpdated,
}

/// <summary>
/// The save file cannot be used: it is damaged, not a save, read-only, or the disk is full. The file is
/// left exactly as it was; the message names it and says what is wrong, and <see cref="SaveMessages"/>
/// turns it into what the player is told.
/// </summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string path, SaveFileProblem kind, string problem, Exception? inner = null)
        : base($"The save file \"{path}\" {problem}", inner)
    {
        FilePath = path;
        Kind = kind;
        Problem = problem;
    }

    /// <summary>The file concerned.</summary>
    public string FilePath { get; }

    public SaveFileProblem Kind { get; }

    /// <summary>What is wrong, as the end of a sentence that starts with the file's name.</summary>
    public string Problem { get; }
}
