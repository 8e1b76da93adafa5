using System.Diagnostics;
using SQLite;

namespace Tillmora.Tests.Save;

/// <summary>The save file as another program sees it: read through a connection of its own, or edited with sqlite3.</summary>
public static class SaveOnDisk
{
    public static T Read<T>(string save, Func<SQLiteConnection, T> query)
    {
        using var c = new SQLiteConnection(new SQLiteConnectionString(save, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true));
        c.BusyTimeout = TimeSpan.FromSeconds(5);
        return query(c);
    }

    /// <summary>The home farm's coins in the file.</summary>
    public static double Coins(string save) => Read(save, c => c.ExecuteScalar<double>("SELECT CurrentSC FROM DBGameData WHERE Country = 'Vietnam'"));

    /// <summary>Runs SQL on the file with the sqlite3 program, as a player's tool would.</summary>
    public static void Sqlite3(string save, string sql)
    {
        var info = new ProcessStartInfo("sqlite3") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(save);
        info.ArgumentList.Add(sql);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"sqlite3 failed on {sql}: {err}");
    }

    public static bool HasSqlite3 =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "sqlite3")));
}

/// <summary>A test that edits the save with sqlite3: skipped without it on a developer's machine, run (and failing) in CI.</summary>
public sealed class Sqlite3TheoryAttribute : TheoryAttribute
{
    public Sqlite3TheoryAttribute()
    {
        if (!SaveOnDisk.HasSqlite3 && !IsCi)
        {
            Skip = "sqlite3 is not installed";
        }
    }

    internal static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A single test that edits the save with sqlite3, skipped or run as <see cref="Sqlite3TheoryAttribute"/> is.</summary>
public sealed class Sqlite3FactAttribute : FactAttribute
{
    public Sqlite3FactAttribute()
    {
        if (!SaveOnDisk.HasSqlite3 && !Sqlite3TheoryAttribute.IsCi)
        {
            Skip = "sqlite3 is not installed";
        }
    }
}

/// <summary>
/// A small RAM disk of its own for a test (mount -t tmpfs), which the test can fill to the last byte.
/// Mounting needs root; where it is not allowed, <see cref="TmpfsFactAttribute"/> skips the test.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    private Tmpfs(string path)
    {
        Path = path;
    }

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public static Tmpfs? TryMount(int kilobytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tillmora-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) == 0)
        {
            return new Tmpfs(path);
        }

        Directory.Delete(path);
        return null;
    }

    /// <summary>Fills the disk until not one more byte fits.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                f.Write(block);
            }
        }
        catch (IOException)
        {
        }

        try
        {
            while (true)
            {
                f.Write(block, 0, 1);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    internal static int Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

/// <summary>A test that fills a disk of its own: needs a tmpfs mount, skipped where mounting is not allowed.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        using var probe = Tmpfs.TryMount(64);
        return probe is not null;
    });

    public TmpfsFactAttribute()
    {
        if (!CanMount.Value)
        {
            Skip = "this machine does not allow mounting a tmpfs (it needs root)";
        }
    }
}
