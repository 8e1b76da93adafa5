using System.Globalization;
using System.Numerics;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Measure;

/// <summary>The game under measurement: started with its trace on over a data folder, at a window size.</summary>
internal sealed class Game : IDisposable
{
    private Game(Child child, string display, int width, int height)
    {
        Process = child;
        Display = display;
        Width = width;
        Height = height;
    }

    public Child Process { get; }

    public string Display { get; }

    public int Width { get; }

    public int Height { get; }

    public ulong Window { get; private set; }

    /// <summary>When the farm scene opened, seconds after start.</summary>
    public double FarmAt { get; private set; }

    public static Game Start(Options o, string display, string dataDir, int width, int height, IDictionary<string, string>? extraEnv = null)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["TILLMORA_TRACE"] = "1" };
        if (extraEnv is not null)
        {
            foreach (var (k, v) in extraEnv)
            {
                env[k] = v;
            }
        }

        var args = new List<string> { "--data-dir", dataDir, "--size", $"{width}x{height}" };
        var (program, prefix) = o.GameProgram();
        var child = Child.Start(program, prefix.Concat(args), env);
        return new Game(child, display, width, height);
    }

    /// <summary>Waits for the farm and the game's window.</summary>
    public Game WaitForFarm(double timeoutSeconds = 90)
    {
        FarmAt = Process.WaitFor("scene Game", timeoutSeconds);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Window == 0 && DateTime.UtcNow < deadline)
        {
            try
            {
                var ids = Run.ToolOn(Display, "xdotool", "search", "--onlyvisible", "--name", "^Tillmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0)
                {
                    Window = ulong.Parse(ids[0].Trim(), CultureInfo.InvariantCulture);
                }
            }
            catch (InvalidOperationException)
            {
                Thread.Sleep(100);
            }
        }

        if (Window == 0)
        {
            throw new InvalidOperationException("the game's window did not show");
        }

        return this;
    }

    /// <summary>A plot's centre in window pixels, for the farm camera at this window's shape.</summary>
    public (int X, int Y) Plot(int number)
    {
        var camera = Height / (float)Width >= 2.05f ? FarmLayout.TallCameraSize : FarmLayout.CameraSize;
        var perUnit = Height / 2f / camera;
        var p = FarmLayout.PlotPosition(number);
        return ((int)MathF.Round((Width / 2f) + (p.X * perUnit)), (int)MathF.Round((Height / 2f) - (p.Y * perUnit)));
    }

    public void Click((int X, int Y) at) =>
        Run.ToolOn(Display, "xdotool", "mousemove", "--window", Window.ToString(CultureInfo.InvariantCulture), N(at.X), N(at.Y), "mousedown", "1", "sleep", "0.005", "mouseup", "1");

    public void Move((int X, int Y) at) =>
        Run.ToolOn(Display, "xdotool", "mousemove", "--window", Window.ToString(CultureInfo.InvariantCulture), N(at.X), N(at.Y));

    /// <summary>The latest value of a kind of trace line ("trace popup=..."), or null.</summary>
    public string? Latest(string what)
    {
        var prefix = "trace " + what + "=";
        var line = Process.Lines.LastOrDefault(l => l.Line.StartsWith(prefix, StringComparison.Ordinal)).Line;
        if (line is null)
        {
            return null;
        }

        var at = line.IndexOf(" at=", StringComparison.Ordinal);
        return at < 0 ? line[prefix.Length..] : line[prefix.Length..at];
    }

    public void WaitForTrace(string what, string value, double timeoutSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline && !Process.HasExited)
        {
            if (Latest(what) == value)
            {
                return;
            }

            Thread.Sleep(30);
        }

        throw new TimeoutException($"the trace did not show {what}={value}\n{Process.Output}");
    }

    /// <summary>Ends the game with SIGTERM; returns the seconds it took to exit.</summary>
    public double Terminate()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Process.Signal("TERM");
        Process.WaitExit(30);
        return sw.Elapsed.TotalSeconds;
    }

    public void Dispose() => Process.Dispose();

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Saves prepared for the measurements, with sqlite3 over a save the game made itself.</summary>
internal static class Saves
{
    private static readonly (string Plant, int Group)[] Crops =
    {
        ("#rice", 1), ("#tomato", 1), ("#chicken", 2), ("#apricot", 1), ("#pig", 2), ("#pine", 1), ("#cow", 2), ("#strawberry", 1), ("#horse", 2),
    };

    /// <summary>
    /// Marks a data folder as a player's who has had this release's gift box and rated the game, so
    /// neither opens over the farm being measured.
    /// </summary>
    public static void PastFirstPopups(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var prefs = Tillmora.Engine.Platform.FilePreferences.InFolder(dataDir);
        prefs.SetInt(Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey, 1);
        prefs.SetInt(Tillmora.Features.Rating.RatingModule.RatedKey, 1);
    }

    /// <summary>A new game's save: the game is started once, reaches the farm and is ended.</summary>
    public static void New(Options o, string display, string dataDir)
    {
        PastFirstPopups(dataDir);
        using var g = Game.Start(o, display, dataDir, 540, 960);
        g.WaitForFarm();
        Thread.Sleep(1500);
        g.Terminate();
    }

    /// <summary>
    /// Nine planted, automated plots of 25 plants, the guide done, level 20 and coins to spare. With
    /// <paramref name="away"/>, an hour has passed since the farm last ran, so the welcome-back popup opens.
    /// </summary>
    public static void FullFarm(Options o, string display, string dataDir, bool away)
    {
        New(o, display, dataDir);
        var save = Path.Combine(dataDir, "tillmora.db");
        var now = SaveTime.ToSave(DateTime.UtcNow);
        var last = away ? SaveTime.ToSave(DateTime.UtcNow.AddHours(-1)) : now;
        var sql = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            sql.Add($"update DBPlotsState set PlantID = '{Crops[i].Plant}', PlantGroup = {Crops[i].Group}, PlantQuantity = 25, AutoProfit = 1, ProfitTimer = {last} where PlotID = 'plot#{i + 1}' and Country = 'Vietnam';");
        }

        sql.Add($"update DBGameData set CurrentSC = 1e12, PlayerLevel = 20, PlayerEXP = 0, TutorialStep = 10, UnlockPlot = '111111111', UnlockAutomate = '111111111', GameTimeUTC = {(away ? last : 0)} where Country = 'Vietnam';");
        Run.Tool("sqlite3", "-cmd", ".timeout 5000", save, string.Join("\n", sql));
    }
}
