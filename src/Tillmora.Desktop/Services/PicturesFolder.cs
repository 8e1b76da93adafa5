namespace Tillmora.Desktop.Services;

/// <summary>
/// The player's pictures folder, as the XDG user directories name it: $XDG_PICTURES_DIR when it is set
/// (an absolute path), else the XDG_PICTURES_DIR line of user-dirs.dirs in $XDG_CONFIG_HOME (or
/// ~/.config), else ~/Pictures. This is what `xdg-user-dir PICTURES` answers, read without running it.
/// </summary>
public static class PicturesFolder
{
    public const string Variable = "XDG_PICTURES_DIR";
    public const string UserDirsFile = "user-dirs.dirs";

    public static string Resolve(Func<string, string?> env, Func<string, string?>? readFile = null)
    {
        readFile ??= static path => File.Exists(path) ? File.ReadAllText(path) : null;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (env(Variable) is { Length: > 0 } set && Path.IsPathRooted(set))
        {
            return set;
        }

        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        string? text;
        try
        {
            text = readFile(Path.Combine(config, UserDirsFile));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            text = null;
        }

        if (text is not null && FromUserDirs(text, home) is { } named)
        {
            return named;
        }

        return Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures folder a user-dirs.dirs file names (lines like XDG_PICTURES_DIR="$HOME/Pictures"), or null.</summary>
    public static string? FromUserDirs(string text, string home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(Variable + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(Variable.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            {
                value = value[1..^1];
            }

            // the format allows only an absolute path or one that starts with $HOME
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
            {
                value = home + value[5..];
            }

            return Path.IsPathRooted(value) ? value.TrimEnd('/') is { Length: > 0 } trimmed ? trimmed : "/" : null;
        }

        return null;
    }
}
