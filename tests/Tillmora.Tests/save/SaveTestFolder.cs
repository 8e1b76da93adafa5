/*
 * Gives a save test its own folder under the system temp path and opens a DataService on it, with
 * fixed new-game content unless the caller passes other content. Messages from that service
 * collect in Log, so a test can assert on what was reported. MakeUnwritable and MakeWritable
 * switch a path between refusing and accepting writes, and share the list of paths given the
 * immutable attribute. Dispose uses that list to clear the attribute before it resets permissions
 * and deletes the folder.
 */
using System.Diagnostics;
using Tillmora.Save;

namespace Tillmora.Tests.Save;

/// <summary>A temporary data folder for one test, removed afterwards.</summary>
internal sealed class SaveTestFolder : IDisposable
{
    public static readonly NewGameContent Content = new()
    {
        AchievementGroups = [(0, 3), (1, 2), (6, 1)],
        CropPlantIDs = ["#pine", "#lotus", "#bee", "#apricot", "#grape", "#mangosteen", "#durian", "#pitaya", "#peach"],
    };

    /// <summary>
    /// Paths on which chattr +i was attempted. They need chattr -i before a mode change or a delete
    /// can succeed on them.
    /// </summary>
    private readonly List<string> immutable = new();

    public SaveTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tillmora-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string SavePath => Path + "/" + DataService.DefaultDatabaseName;

    public List<string> Log { get; } = new();

    public DataService Open(NewGameContent? content = null) =>
        new(DataService.DefaultDatabaseName, Path, content ?? Content, Log.Add);

    /// <summary>
    /// Makes a file or folder unwritable: by its permissions, and when those do not bind (running as
    /// root) by the immutable attribute. Returns false when neither works on this machine.
    /// </summary>
    public bool MakeUnwritable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, File.GetAttributes(path) | FileAttributes.ReadOnly);
            return !IsWritable(path);
        }

        // A folder keeps its execute bit so that its entries can still be reached; only creating
        // and deleting entries in it is refused.
        File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead);
        // Root ignores permission bits, so a real write attempt decides whether the attribute is
        // needed too.
        if (IsWritable(path))
        {
            Run("chattr", "+i", path);
            // Recorded without looking at how chattr ended; the probe that follows decides the
            // return value.
            immutable.Add(path);
        }

        return !IsWritable(path);
    }

    /// <summary>Undoes <see cref="MakeUnwritable"/>.</summary>
    public void MakeWritable(string path)
    {
        // The attribute has to go first, because an immutable file also refuses a change of its
        // mode.
        if (immutable.Remove(path))
        {
            Run("chattr", "-i", path);
        }

        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, File.GetAttributes(path) & ~FileAttributes.ReadOnly);
        }
        else
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public void Dispose()
    {
        foreach (var path in immutable)
        {
            Run("chattr", "-i", path);
        }

        // The folder itself is appended because the enumeration yields only what lies inside it.
        // Modes are restored before the delete, since entries cannot be removed from a folder
        // without write permission.
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories).Append(Path))
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(entry, File.GetAttributes(entry) & ~FileAttributes.ReadOnly);
            }
            else
            {
                File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// Tries a real write instead of reading the mode bits, which say nothing for root. A folder is
    /// probed by creating and deleting a file in it, a file by opening it for read and write
    /// without changing its content.
    /// </summary>
    private static bool IsWritable(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                var probe = System.IO.Path.Combine(path, ".probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Waits for the tool to end, so its effect is in place when the caller probes the path. The
    /// exit code is not passed on.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in args)
            {
                info.ArgumentList.Add(arg);
            }

            using var process = Process.Start(info);
            process?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The tool is not installed; the caller checks the outcome.
        }
    }
}
