namespace Tillmora.Save;

/// <summary>
/// The save file cannot be used: it is damaged, not a save, read-only, or the disk is full. The file is
/// left exactly as it was; the message names it and says what is wrong so the host can show it.
/// </summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string path, string problem, Exception? inner = null)
        : base($"The save file \"{path}\" {problem}", inner)
    {
        FilePath = path;
    }

    /// <summary>The file concerned.</summary>
    public string FilePath { get; }
}
