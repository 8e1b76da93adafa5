/*
 * Turns the argument list into a single result: options to play with, a request for help, a chore
 * to do instead, or an error. Parse reads the arguments once from left to right and stops at the
 * first one that settles the outcome; only if it reaches the end does it build a LaunchOptions.
 * Options is therefore null for help, chores and errors, and a caller has to look at Error,
 * ShowHelp and Chore before using it.
 */
using System.Globalization;

namespace Tillmora.Desktop;

/// <summary>What the game was started with.</summary>
public sealed record LaunchOptions(
    string? DataDir = null,
    int? Frames = null,
    string? Screenshot = null,
    string? Scene = null,
    string? Gallery = null,
    (int Width, int Height)? Size = null,
    string? Export = null,
    string? Import = null);

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error.</summary>
public sealed record ParsedCommandLine(LaunchOptions? Options, bool ShowHelp, string? Error)
{
    /// <summary>The exit status when the game does not run: 0 after --help, 2 for a bad command line.</summary>
    public int ExitCode => Error is not null ? 2 : 0;

    /// <summary>A task done instead of playing (--version, --install, --uninstall), or none.</summary>
    public Chore Chore { get; init; }
}

/// <summary>What the program can do instead of opening the game.</summary>
public enum Chore
{
    /// <summary>
    /// Must stay the zero value: results built without setting Chore get it by default.
    /// </summary>
    None,
    ShowVersion,
    Install,
    Uninstall,
}

/// <summary>Reads the command line. Options take their value as the next argument or after '='.</summary>
public static class CommandLine
{
    /// <summary>
    /// ExitCode writes out the same 2 itself, so change both together.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Parse doesn't read this text. A new option needs its line here, its name in Parse's list of
    /// known names, a case in the switch and a place in LaunchOptions.
    /// </summary>
    public const string Usage =
        """
        Usage: Tillmora.Desktop [options]

          --data-dir DIR     keep saves and preferences in DIR (default: $XDG_DATA_HOME/tillmora,
                             or ~/.local/share/tillmora; on Windows %APPDATA%\Tillmora)
          --frames N         quit after drawing N frames
          --screenshot FILE  write the last frame drawn to FILE as a PNG picture
          --scene NAME       open the scene NAME first (for development, e.g. Showcase)
          --size WxH         open the window at W x H pixels (e.g. 1920x1080) instead of the last size
          --gallery FILE     write every picture the game draws, with its name, to FILE as one PNG
                             sheet and quit (needs no display)
          --export FILE      write a copy of the save to FILE (a new file) and quit; works while the
                             game runs
          --import FILE      check the save FILE and put it in place of the current save, which is
                             kept in the data folder's backups; quit (not while the game runs)
          --version          print the game's version and quit
          --install          add Tillmora to the desktop's menu with its icon (Linux: in
                             $XDG_DATA_HOME, or ~/.local/share) and quit
          --uninstall        take that menu entry and icon away again (saves stay) and quit
          --help             show this text and quit
        """;

    /// <summary>
    /// Bad arguments come back through Error, not as an exception. The first deciding argument
    /// wins: "--help --bogus" shows help, while "--bogus --help" fails. An empty list gives options
    /// that are all null.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        int? frames = null;
        string? screenshot = null;
        string? scene = null;
        string? gallery = null;
        (int, int)? size = null;
        string? export = null;
        string? import = null;
        // Holds names without their values, so "--frames 5 --frames=6" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var name = arg;
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=/a=b" yields "/a=b". Requiring eq > 2
            // leaves "--=x" whole, to be refused as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            if (name is "--help" or "-h")
            {
                if (inlineValue is not null)
                {
                    return Fail($"{name} takes no value");
                }

                return new ParsedCommandLine(null, true, null);
            }

            if (name is "--version" or "--install" or "--uninstall")
            {
                if (inlineValue is not null)
                {
                    return Fail($"{name} takes no value");
                }

                // The last arm stands for --uninstall, so a name added to the condition above
                // needs its own arm or it would uninstall.
                var chore = name switch { "--version" => Chore.ShowVersion, "--install" => Chore.Install, _ => Chore.Uninstall };
                return new ParsedCommandLine(null, false, null) { Chore = chore };
            }

            // Filters names before a value is taken, which is why the switch below needs no
            // default case.
            if (name is not ("--data-dir" or "--frames" or "--screenshot" or "--scene" or "--gallery" or "--size" or "--export" or "--import"))
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }

            if (!seen.Add(name))
            {
                return Fail($"{name} is given more than once");
            }

            var value = inlineValue;
            if (value is null)
            {
                // A following argument that starts with "--" counts as the next option, so such a
                // value must be joined on, as in "--scene=--x". A single dash passes: "--frames
                // -5" gets as far as the number check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{name} needs a value");
                }

                // Steps past the value so that the loop doesn't read it as an argument.
                value = args[++i];
            }

            // Catches "--scene=", whose inline value is empty but not null, as well as an empty
            // next argument.
            if (value.Length == 0)
            {
                return Fail($"{name} needs a value");
            }

            switch (name)
            {
                case "--data-dir":
                    dataDir = value;
                    break;
                case "--screenshot":
                    screenshot = value;
                    break;
                case "--scene":
                    scene = value;
                    break;
                case "--gallery":
                    gallery = value;
                    break;
                case "--export":
                    export = value;
                    break;
                case "--import":
                    import = value;
                    break;
                case "--size":
                    size = ParseSize(value);
                    // Null would otherwise look the same as no --size at all, and the bad value
                    // would be ignored silently.
                    if (size is null)
                    {
                        return Fail($"--size needs a width and height from {MinSide} to {MaxSide} pixels such as 540x960, not '{value}'");
                    }

                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "1,000" and " 5" fail, as does
                    // a number too large for an int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        return Fail($"--frames needs a whole number of frames from 1 up, not '{value}'");
                    }

                    frames = n;
                    break;
            }
        }

        // Tested after the loop so that the order of the two doesn't matter.
        if (export is not null && import is not null)
        {
            return Fail("--export and --import cannot be used together");
        }

        // Passed by position: two strings swapped here would still compile.
        return new ParsedCommandLine(new LaunchOptions(dataDir, frames, screenshot, scene, gallery, size, export, import), false, null);
    }

    /// <summary>The smallest and largest window side --size accepts.</summary>
    public const int MinSide = 240;

    public const int MaxSide = 8192;

    /// <summary>
    /// Both limits are inclusive: "240X8192" gives (240, 8192), while "239x960", "x960" and "1x2x3"
    /// give null.
    /// </summary>
    private static (int, int)? ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
        {
            return (w, h);
        }

        return null;
    }

    private static ParsedCommandLine Fail(string error) => new(null, false, error);
}
