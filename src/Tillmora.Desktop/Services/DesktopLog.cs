using System.Globalization;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Where the desktop game's log lines go. What the player asked for (a screenshot written, the gallery)
/// goes to standard output; everything else (scenes, ads, notifications, raylib's and the audio
/// library's reports, the frame-time summary) goes to tillmora.log in the data folder, each line
/// stamped with the UTC time, and to standard output as well when the trace is on. The log moves to
/// tillmora.log.1 when it passes <see cref="MaxBytes"/> at start, so it never grows without end.
/// </summary>
public sealed class DesktopLog
{
    public const string FileName = "tillmora.log";
    public const long MaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly TextWriter output;
    private readonly bool echo;
    private string? path;
    private bool failed;

    public DesktopLog(TextWriter output, bool echo)
    {
        this.output = output;
        this.echo = echo;
    }

    /// <summary>The log file, once the data folder is known; null before.</summary>
    public string? FilePath => path;

    /// <summary>Whether lines also go to standard output (the trace is on).</summary>
    public bool Echoes => echo;

    /// <summary>Starts writing into the data folder, moving a log that grew too large aside first.</summary>
    public void OpenIn(string folder)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(file) && new FileInfo(file).Length >= MaxBytes)
            {
                File.Move(file, file + ".1", overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // an old log that cannot be moved is appended to instead
        }

        lock (gate)
        {
            path = file;
        }
    }

    /// <summary>A line for the log file (and standard output when the trace is on).</summary>
    public void Write(string line)
    {
        if (echo)
        {
            lock (output)
            {
                output.WriteLine(line);
            }
        }

        Append(line);
    }

    /// <summary>A line the player asked for: always on standard output, and in the log.</summary>
    public void Tell(string line)
    {
        lock (output)
        {
            output.WriteLine(line);
        }

        Append(line);
    }

    private void Append(string line)
    {
        lock (gate)
        {
            if (path is null || failed)
            {
                return;
            }

            try
            {
                // opened for each line: other writers (the audio library's captured output) append too,
                // and lines are rare enough that keeping no handle costs nothing
                File.AppendAllText(path, DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // a full or read-only disk: say so once on standard error, and go on without the log
                failed = true;
                Console.Error.WriteLine($"Tillmora could not write its log {path}: {ex.Message}");
            }
        }
    }
}
