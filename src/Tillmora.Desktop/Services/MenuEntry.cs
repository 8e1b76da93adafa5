using System.Text;

namespace Tillmora.Desktop.Services;

/// <summary>
/// The game's entry in a Linux desktop's application menu, the freedesktop way and for this user only:
/// a desktop entry in $XDG_DATA_HOME/applications (else ~/.local/share/applications) that starts this
/// executable, and the game's icon drawn at each size of the hicolor theme in
/// $XDG_DATA_HOME/icons/hicolor/NxN/apps. Uninstalling removes exactly those files and the folders
/// that are left empty by it; saves and preferences are never touched, nor other programs' files.
/// </summary>
public sealed class MenuEntry
{
    /// <summary>The desktop entry's id and the icon's name.</summary>
    public const string Id = "tillmora";

    private readonly string dataHome;
    private readonly string keep;
    private readonly IReadOnlyList<int> iconSizes;

    /// <param name="dataHome">The XDG data home the entry and the icons go into.</param>
    /// <param name="iconSizes">The theme sizes the icon is written at.</param>
    /// <param name="keep">
    /// The folder uninstalling stops at: folders left empty below it go, it stays (by default the data
    /// home itself).
    /// </param>
    public MenuEntry(string dataHome, IReadOnlyList<int> iconSizes, string? keep = null)
    {
        this.dataHome = dataHome;
        this.iconSizes = iconSizes;
        this.keep = keep ?? dataHome;
    }

    /// <summary>
    /// The entry for this user: in $XDG_DATA_HOME when it is an absolute path (XDG says to ignore a
    /// relative one), which uninstalling leaves in place; else in ~/.local/share, which an uninstall
    /// removes along with ~/.local when it leaves them empty (the install may have made them).
    /// </summary>
    public static MenuEntry ForUser(Func<string, string?> env, IReadOnlyList<int> iconSizes)
    {
        var value = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return new MenuEntry(value, iconSizes);
        }

        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return new MenuEntry(Path.Combine(home, ".local", "share"), iconSizes, keep: home);
    }

    public string DesktopFile => Path.Combine(dataHome, "applications", Id + ".desktop");

    public string IconsFolder => Path.Combine(dataHome, "icons", "hicolor");

    public string IconFile(int size) => Path.Combine(IconsFolder, $"{size}x{size}", "apps", Id + ".png");

    /// <summary>Every file an install writes.</summary>
    public IEnumerable<string> Files => iconSizes.Select(IconFile).Append(DesktopFile);

    /// <summary>
    /// Writes the icons (each through <paramref name="writePng"/>, given the size and the path) and then
    /// the entry, replacing an earlier install's. When something cannot be written the files written so
    /// far are taken away again and the exception is passed on.
    /// </summary>
    public void Install(string executable, string version, Action<int, string> writePng)
    {
        try
        {
            foreach (var size in iconSizes)
            {
                var path = IconFile(size);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                writePng(size, path);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(DesktopFile)!);
            var temp = DesktopFile + ".tmp";
            File.WriteAllText(temp, Contents(executable, version), new UTF8Encoding(false));
            File.Move(temp, DesktopFile, overwrite: true);

            // icon theme caches look at the theme folder's time to notice new icons
            Directory.SetLastWriteTimeUtc(IconsFolder, DateTime.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(DesktopFile + ".tmp"))
            {
                File.Delete(DesktopFile + ".tmp");
            }

            Uninstall();
            throw;
        }
    }

    /// <summary>Removes the entry and the icons, then the folders that are left empty; returns the files removed.</summary>
    public IReadOnlyList<string> Uninstall()
    {
        var removed = new List<string>();
        foreach (var file in Files)
        {
            if (File.Exists(file))
            {
                File.Delete(file);
                removed.Add(file);
            }

            RemoveEmptyFolders(Path.GetDirectoryName(file)!);
        }

        return removed;
    }

    /// <summary>The desktop entry that starts <paramref name="executable"/>.</summary>
    public static string Contents(string executable, string version) =>
        $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Tillmora
        GenericName=Farming game
        Comment=An idle farming game: plant, collect and harvest across five countries
        Icon={Id}
        TryExec={EscapeString(executable)}
        Exec={EscapeString(QuoteArgument(executable))}
        Terminal=false
        Categories=Game;Simulation;
        Keywords=farm;idle;crops;harvest;
        StartupWMClass={DesktopApp.Title}
        X-Tillmora-Version={EscapeString(version)}

        """;

    /// <summary>
    /// One argument of an Exec line: quoted when it holds anything but plain characters, with '"', '`',
    /// '$' and '\' escaped inside the quotes; '%' is doubled, since a lone one starts a field code.
    /// </summary>
    public static string QuoteArgument(string argument)
    {
        var plain = argument.Length > 0 && argument.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@".Contains(c));
        if (plain)
        {
            return argument;
        }

        var sb = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                sb.Append('\\');
            }

            sb.Append(c == '%' ? "%%" : c.ToString());
        }

        return sb.Append('"').ToString();
    }

    /// <summary>A string value of a desktop entry: backslashes doubled, line breaks and tabs escaped.</summary>
    public static string EscapeString(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)
            .Replace("\r", "\\r", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    // only folders below the one to keep, and only while nothing is left in them
    private void RemoveEmptyFolders(string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(keep));
        var dir = Path.GetFullPath(folder);
        while (dir.Length > root.Length && dir.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) &&
               Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any())
        {
            Directory.Delete(dir);
            dir = Path.GetDirectoryName(dir)!;
        }
    }
}
