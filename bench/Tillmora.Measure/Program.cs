/*
 * Runs the chosen measurements of the game and prints their figures. Main parses the command line
 * into Options, checks the tools, opens a display and hands its name, the options and a Report to
 * a Measurements object, whose methods run in a fixed order. Bad options end with exit code 2, a
 * missing tool with 1. Options also works out which program to start, and Report.Header prints it
 * before the first measurement. Started with --empty-window and two numbers, the program runs
 * EmptyWindow instead.
 */
using System.Globalization;
using System.Text;

namespace Tillmora.Measure;

/// <summary>
/// Measures the built game from outside, the way a player's machine sees it: CPU of the farm at rest,
/// while playing and minimised against an empty raylib window of the same size in the same run, frame
/// rates on a full farm with a popup open by window size, start-up, the end on SIGTERM, and memory over
/// time. Prints a report; the README's figures come from it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Tested before the options are parsed, since Options.Parse would reject this argument as
        // unknown.
        if (args.Length == 3 && args[0] == "--empty-window")
        {
            return EmptyWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
        }

        Options o;
        try
        {
            o = Options.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        if (o.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        // Checked before a display or a game is started, so a missing tool ends the run at once.
        foreach (var tool in new[] { "xdotool", "sqlite3" })
        {
            if (!Run.Exists(tool))
            {
                Console.Error.WriteLine($"{tool} is needed (apt-get install {tool})");
                return 1;
            }
        }

        // Disposed when Main leaves, after the finally block below has disposed the measurements,
        // even when one of them throws, so the display outlives them.
        using var x = XDisplay.Open();
        var report = new Report(o);
        report.Header(x.Name);
        var m = new Measurements(o, x.Name, report);
        try
        {
            if (o.Wants("cpu"))
            {
                m.Cpu();
            }

            if (o.Wants("fps"))
            {
                m.FrameRates();
            }

            if (o.Wants("popups"))
            {
                m.PopupOpenings();
            }

            if (o.Wants("startup"))
            {
                m.Startup();
            }

            if (o.Memory > 0)
            {
                m.Memory();
            }
        }
        finally
        {
            m.Dispose();
        }

        return 0;
    }
}

public sealed class Options
{
    public const string Usage =
        """
        Usage: dotnet run -c Release --project bench/Tillmora.Measure -- [options]

          --game PATH          the game to measure (default: the Release build in this checkout)
          --only LIST          cpu, fps, popups, startup, memory (comma-separated; default: the first four,
                               and memory when --memory-minutes is given)
          --size WxH           window size for the CPU figures (default 540x960)
          --sizes LIST         window sizes for the frame rates and the popups' openings (default
                               480x640,540x960,720x1280,1280x720,1600x900,1920x1080,1080x1920)
          --seconds N          length of each CPU or frame-rate sample (default 20)
          --runs N             samples of each CPU figure; the median is reported (default 3)
          --memory-minutes N   also watch a full automated farm's memory for N minutes (default 0: not)
          --keep-output DIR    keep the popup tours' own output (the game's trace) in DIR
        """;

    public string? Game { get; private set; }

    /// <summary>
    /// Empty means no choice was made, and Wants then says yes to every name. Names are compared
    /// with their case: CPU isn't cpu.
    /// </summary>
    public HashSet<string> Only { get; } = new(StringComparer.Ordinal);

    public (int W, int H) Size { get; private set; } = (540, 960);

    public List<(int W, int H)> Sizes { get; } = new() { (480, 640), (540, 960), (720, 1280), (1280, 720), (1600, 900), (1920, 1080), (1080, 1920) };

    public double Seconds { get; private set; } = 20;

    public int Runs { get; private set; } = 3;

    public double Memory { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A folder to keep the games' own output in (their trace), or null.</summary>
    public string? KeepOutput { get; private set; }

    public bool Wants(string what) => Only.Count == 0 || Only.Contains(what);

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the next argument and moves i onto it, so the loop doesn't read it as an
            // option: for --runs 5, i goes from 0 to 1 here and to 2 in the loop. With nothing
            // left, i stays and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--game":
                    // Made absolute, so the path holds for a program with another working folder.
                    o.Game = Path.GetFullPath(Value());
                    break;
                case "--only":
                    foreach (var w in Value().Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        o.Only.Add(w);
                    }

                    break;
                case "--size":
                    o.Size = ParseSize(Value());
                    break;
                case "--sizes":
                    // A given list replaces the default sizes; without the clearing they would be
                    // measured as well.
                    o.Sizes.Clear();
                    o.Sizes.AddRange(Value().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ParseSize));
                    break;
                case "--seconds":
                    o.Seconds = double.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--runs":
                    o.Runs = int.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--memory-minutes":
                    o.Memory = double.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--keep-output":
                    o.KeepOutput = Path.GetFullPath(Value());
                    break;
                case "--help":
                    o.Help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        return o;
    }

    private static (int, int) ParseSize(string s)
    {
        var p = s.Split('x');
        // Two whole numbers above zero: 540x960 gives (540, 960), while 540, 540x and 0x960 throw.
        return p.Length == 2 && int.TryParse(p[0], out var w) && int.TryParse(p[1], out var h) && w > 0 && h > 0
            ? (w, h)
            : throw new ArgumentException($"not a size: {s}");
    }

    /// <summary>The program to start and the arguments before the game's own: a dll runs under dotnet.</summary>
    public (string Program, string[] Prefix) GameProgram()
    {
        // DefaultGame looks for a build only when --game wasn't given. A path to game.dll becomes
        // dotnet with that path as its first argument; any other path is started directly with an
        // empty prefix.
        var path = Game ?? DefaultGame();
        return path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", new[] { path }) : (path, Array.Empty<string>());
    }

    private static string DefaultGame()
    {
        // Climbs from the folder of the running program towards the root until one holds the
        // solution file; dir is null when the root has been passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tillmora.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir is null)
        {
            throw new ArgumentException("cannot find the checkout; give --game");
        }

        // Only the Release build under the checkout counts; if it is absent, the message gives the
        // command that builds it.
        var exe = Path.Combine(dir.FullName, "src/Tillmora.Desktop/bin/Release/net10.0/Tillmora.Desktop");
        return File.Exists(exe) ? exe : throw new ArgumentException($"{exe} is not built: dotnet build src/Tillmora.Desktop -c Release");
    }
}

/// <summary>The report: lines printed as the figures come in.</summary>
internal sealed class Report(Options o)
{
    public void Header(string display)
    {
        Console.WriteLine($"# Tillmora measurements, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        // For a dll the program is dotnet, so the prefix is printed too, to show which game was
        // measured.
        Console.WriteLine($"game: {o.GameProgram().Program} {string.Join(' ', o.GameProgram().Prefix)}");
        // The thread setting comes from this process's environment, the sample length and run
        // count from the options, so the report states the conditions behind its figures.
        Console.WriteLine($"display {display}, {Environment.ProcessorCount} cores, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset: the game uses 2, 4 for a window of 2 million pixels or more)"}; " +
                          $"samples of {o.Seconds:0} s, medians of {o.Runs} runs");
        Console.WriteLine();
    }

    public void Line(string text) => Console.WriteLine(text);
}
