using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Tillmora.Desktop.Rendering;

/// <summary>
/// Baked pictures kept between runs in the cache folder ("pictures/"), so a start after the first
/// uploads them instead of painting them again. Each file holds one picture at one pixel size,
/// compressed, with the SHA-256 of its pixels: a file that does not match (cut short, damaged, another
/// size) is painted again and replaced. The whole cache belongs to one build of the pictures' code,
/// named by a version key (the build's identity): when the key changes, every file is stale and goes.
/// Files are written to a temporary name and moved into place, so a killed run leaves no half picture.
/// Failing disks cost only the cache: every error is reported once and the picture is painted.
/// </summary>
public sealed class PictureCache
{
    public const string FolderName = "pictures";
    private const string KeyFile = "version";
    private const string Extension = ".pic";
    private static readonly byte[] Magic = "TPIC"u8.ToArray();
    private const int FormatVersion = 1;

    private readonly string folder;
    private readonly Action<string> log;
    private int reported;
    private int hits;
    private int writes;

    private PictureCache(string folder, Action<string> log)
    {
        this.folder = folder;
        this.log = log;
    }

    public string Folder => folder;

    /// <summary>How many pictures came from the cache, and how many were written to it.</summary>
    public int Hits => hits;

    public int Writes => writes;

    /// <summary>
    /// The cache in <paramref name="cacheFolder"/> for pictures painted by the build named
    /// <paramref name="versionKey"/>: files of another build and leftovers of killed runs are removed.
    /// Null when the folder cannot be used at all.
    /// </summary>
    public static PictureCache? Open(string cacheFolder, string versionKey, Action<string> log)
    {
        var folder = Path.Combine(cacheFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            var keyPath = Path.Combine(folder, KeyFile);
            var stale = !File.Exists(keyPath) || File.ReadAllText(keyPath).Trim() != versionKey;
            foreach (var f in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(f);
                if (name.Contains(".tmp", StringComparison.Ordinal) || (stale && name.EndsWith(Extension, StringComparison.Ordinal)))
                {
                    File.Delete(f);
                }
            }

            if (stale)
            {
                File.WriteAllText(keyPath, versionKey + "\n");
            }

            return new PictureCache(folder, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"pictures: the cache folder {folder} cannot be used ({ex.Message}); every picture is painted");
            return null;
        }
    }

    /// <summary>The file for a picture at a pixel size; names are kept to safe characters.</summary>
    public string PathOf(string name, int w, int h)
    {
        var sb = new StringBuilder(name.Length + 16);
        foreach (var c in name)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-')
            {
                sb.Append(c);
            }
            else
            {
                sb.Append('~').Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        sb.Append('@').Append(w).Append('x').Append(h).Append(Extension);
        return Path.Combine(folder, sb.ToString());
    }

    /// <summary>Fills <paramref name="rgba"/> from the cache when it holds this picture at this size, intact.</summary>
    public bool TryRead(string name, int w, int h, Span<byte> rgba)
    {
        var path = PathOf(name, w, h);
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[4 + (4 * 4) + 32];
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) != header.Length ||
                !header[..4].SequenceEqual(Magic) ||
                BitConverter.ToInt32(header[4..]) != FormatVersion ||
                BitConverter.ToInt32(header[8..]) != w ||
                BitConverter.ToInt32(header[12..]) != h ||
                BitConverter.ToInt32(header[16..]) != rgba.Length)
            {
                return false;
            }

            var expected = header[20..52].ToArray();
            using (var z = new ZLibStream(file, CompressionMode.Decompress))
            {
                if (z.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) != rgba.Length)
                {
                    return false;
                }
            }

            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(rgba, hash);
            if (!hash.SequenceEqual(expected))
            {
                return false;
            }

            Interlocked.Increment(ref hits);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Report($"could not read {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Free space a write must leave on the cache's disk: the cache is a convenience, and a disk it
    /// filled would have no room left for the save.
    /// </summary>
    public const long KeepFreeBytes = 64L * 1024 * 1024;

    /// <summary>Keeps a picture's pixels for the next run, unless that would leave the disk nearly full.</summary>
    public void Write(string name, int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (FreeBytes() is { } free && free - rgba.Length < KeepFreeBytes)
        {
            Report($"not written: the disk holding {folder} has {free / 1048576} MiB free, and the cache leaves {KeepFreeBytes / 1048576} MiB for the save");
            return;
        }

        var path = PathOf(name, w, h);
        var temp = path + ".tmp" + Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Span<byte> header = stackalloc byte[4 + (4 * 4) + 32];
            Magic.CopyTo(header);
            BitConverter.TryWriteBytes(header[4..], FormatVersion);
            BitConverter.TryWriteBytes(header[8..], w);
            BitConverter.TryWriteBytes(header[12..], h);
            BitConverter.TryWriteBytes(header[16..], rgba.Length);
            SHA256.HashData(rgba, header[20..52]);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                using var z = new ZLibStream(file, CompressionLevel.Fastest);
                z.Write(rgba);
            }

            File.Move(temp, path, overwrite: true);
            Interlocked.Increment(ref writes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"could not write {path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the next start removes leftovers
            }
        }
    }

    /// <summary>Free space on the cache folder's disk, or null when the system does not say.</summary>
    private long? FreeBytes()
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private void Report(string message)
    {
        if (Interlocked.Exchange(ref reported, 1) == 0)
        {
            log("pictures: cache " + message + " (further cache errors are not reported)");
        }
    }
}
