using System.Globalization;
using System.Text.Json;

namespace Tillmora.Engine.Platform;

/// <summary>
/// The preference store kept as a small JSON file in the data folder. Every change is written at once,
/// to a temporary file (named for the process) that then replaces the old one in a single step, so the
/// file on disk is always either the old or the new content. A file that cannot be read is never
/// replaced: opening the store throws a <see cref="PreferencesFileException"/> naming the file and the
/// problem. A write that fails (full disk, read-only folder) never throws: the values stay in memory,
/// <see cref="WriteError"/> says why, and the next change or <see cref="Save"/> writes them all again.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>The file name used inside the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>How the temporary files of a write end.</summary>
    public const string TempSuffix = ".tmp";

    private const int FormatVersion = 1;

    public FilePreferences(string filePath)
    {
        FilePath = filePath;
        Load(Read(filePath));
    }

    public string FilePath { get; }

    /// <summary>Why the last write failed, or null when the file holds every value.</summary>
    public string? WriteError { get; private set; }

    /// <summary>The store of a data folder ("preferences.json" in it).</summary>
    public static FilePreferences InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public override void Save() => Write();

    protected override void Changed() => Write();

    private static IEnumerable<KeyValuePair<string, object>> Read(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferencesFileException(path, "cannot be read: " + ex.Message, ex);
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            throw new PreferencesFileException(path, "is damaged: " + ex.Message + " It was left untouched.", ex);
        }
    }

    private static List<KeyValuePair<string, object>> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected an object with \"values\".");
        }

        var result = new List<KeyValuePair<string, object>>();
        foreach (var entry in values.EnumerateObject())
        {
            var holder = entry.Value;
            if (holder.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the value of \"{entry.Name}\" is not an object.");
            }

            object value;
            if (holder.TryGetProperty("int", out var i))
            {
                value = i.GetInt32();
            }
            else if (holder.TryGetProperty("float", out var f))
            {
                value = float.Parse(f.GetString() ?? throw new FormatException($"the float of \"{entry.Name}\" is empty."), NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            else if (holder.TryGetProperty("text", out var t))
            {
                value = t.GetString() ?? throw new FormatException($"the text of \"{entry.Name}\" is null.");
            }
            else
            {
                throw new FormatException($"the value of \"{entry.Name}\" has no int, float or text.");
            }

            result.Add(new(entry.Name, value));
        }

        return result;
    }

    private void Write()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("values");
            foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber("int", i);
                        break;
                    case float f:
                        // As round-trip text, which also carries NaN and the infinities exactly.
                        json.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        json.WriteString("text", s);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        var temp = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.Position = 0;
                buffer.CopyTo(file);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            WriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The old file is still whole; the stray temporary file is overwritten next time.
            }

            WriteError = $"The preferences file \"{FilePath}\" could not be saved: {ex.Message} The previous file was kept; the values are kept in memory and written with the next change.";
        }
    }
}

/// <summary>The preferences file cannot be read. The message names the file and the problem.</summary>
public sealed class PreferencesFileException : Exception
{
    public PreferencesFileException(string path, string problem, Exception? inner = null)
        : base($"The preferences file \"{path}\" {problem}", inner)
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
