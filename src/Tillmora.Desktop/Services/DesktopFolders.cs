using Tillmora.Engine.Platform;

namespace Tillmora.Desktop.Services;

/// <summary>
/// Where the desktop game keeps its files: saves in $XDG_DATA_HOME/tillmora (else
/// ~/.local/share/tillmora) or the folder given with --data-dir, the cache in $XDG_CACHE_HOME/tillmora
/// (else ~/.cache/tillmora, or "cache" inside --data-dir), packaged content beside the executable.
/// On Windows saves and preferences go to %APPDATA%\Tillmora (the roaming application data, which
/// follows the player to another machine of the same account) and the cache to
/// %LOCALAPPDATA%\Tillmora\cache; on macOS to ~/Library/Application Support/Tillmora and
/// ~/Library/Caches/Tillmora.
/// </summary>
public static class DesktopFolders
{
    public const string AppFolderName = "tillmora";

    /// <summary>The folder's name where the system's convention is a capitalised one (Windows, macOS).</summary>
    public const string TitledFolderName = "Tillmora";

    /// <summary>Which system's convention the folders follow.</summary>
    public enum Convention
    {
        Xdg,
        Windows,
        MacOS,
    }

    public static Convention CurrentConvention =>
        OperatingSystem.IsWindows() ? Convention.Windows : OperatingSystem.IsMacOS() ? Convention.MacOS : Convention.Xdg;

    public static AppInfo Resolve(string? dataDirOverride, Func<string, string?> env, string baseDirectory) =>
        Resolve(dataDirOverride, env, baseDirectory, CurrentConvention);

    public static AppInfo Resolve(string? dataDirOverride, Func<string, string?> env, string baseDirectory, Convention convention)
    {
        var content = Path.Combine(baseDirectory, "content");
        if (!string.IsNullOrEmpty(dataDirOverride))
        {
            var dir = Path.GetFullPath(dataDirOverride);
            return new AppInfo(AppVersion.Number, dir, Path.Combine(dir, "cache"), content);
        }

        if (convention == Convention.Windows)
        {
            var roaming = KnownFolder(env("APPDATA"), Environment.SpecialFolder.ApplicationData);
            var local = KnownFolder(env("LOCALAPPDATA"), Environment.SpecialFolder.LocalApplicationData);
            return new AppInfo(AppVersion.Number, Path.Combine(roaming, TitledFolderName), Path.Combine(local, TitledFolderName, "cache"), content);
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (convention == Convention.MacOS)
        {
            var library = Path.Combine(home, "Library");
            return new AppInfo(AppVersion.Number, Path.Combine(library, "Application Support", TitledFolderName), Path.Combine(library, "Caches", TitledFolderName), content);
        }

        var data = Path.Combine(XdgBase(env("XDG_DATA_HOME"), home, ".local/share"), AppFolderName);
        var cache = Path.Combine(XdgBase(env("XDG_CACHE_HOME"), home, ".cache"), AppFolderName);
        return new AppInfo(AppVersion.Number, data, cache, content);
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

    // the variable first, as the system sets it for the player (and a test can), else the shell's answer
    private static string KnownFolder(string? value, Environment.SpecialFolder folder) =>
        !string.IsNullOrEmpty(value) ? value : Environment.GetFolderPath(folder);
}
