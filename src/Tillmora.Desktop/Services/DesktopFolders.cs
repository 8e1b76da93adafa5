using System.Reflection;
using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Where the desktop game keeps its files: saves in $XDG_DATA_HOME/tillmora (else
/// ~/.local/share/tillmora) or the folder given with --data-dir, the cache in $XDG_CACHE_HOME/tillmora
/// (else ~/.cache/tillmora, or "cache" inside --data-dir), packaged content beside the executable.
/// </summary>
public static class DesktopFolders
{
    public const string AppFolderName = "tillmora";

    public static AppInfo Resolve(string? dataDirOverride, Func<string, string?> env, string baseDirectory)
    {
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        string data;
        string cache;
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            data = Path.GetFullPath(dataDirOverride);
            cache = Path.Combine(data, "cache");
        }
        else
        {
            data = Path.Combine(XdgBase(env("XDG_DATA_HOME"), home, ".local/share"), AppFolderName);
            cache = Path.Combine(XdgBase(env("XDG_CACHE_HOME"), home, ".cache"), AppFolderName);
        }

        return new AppInfo(Version(), data, cache, Path.Combine(baseDirectory, "content"));
    }

    /// <summary>Makes the data and cache folders; the app info promises they exist once the host started.</summary>
    public static void Create(IAppInfo app)
    {
        Directory.CreateDirectory(app.DataFolder);
        Directory.CreateDirectory(app.CacheFolder);
    }

    // XDG says relative paths in these variables are invalid and must be ignored
    private static string XdgBase(string? value, string home, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);

    private static string Version()
    {
        var asm = typeof(DesktopFolders).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }

        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
