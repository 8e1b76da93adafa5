using System.Globalization;
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Playing the farm in the real window with real X input: a new game plants plot 1 through the crop
/// choice, collects by a tap and by a swipe across the plots, and, with coins put in the save, buys ten
/// plants through the plant tab. The save file is checked with sqlite3 after each run.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FarmTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly VirtualDisplay display;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tillmora-farm-" + Guid.NewGuid().ToString("N"));

    public FarmTests(VirtualDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(temp);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [FarmWindowFact]
    public void A_new_game_plants_collects_by_tap_and_swipe_and_buys_ten_plants()
    {
        var x = display.Get();
        var data = Path.Combine(temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. a new game: the first plot, its first crop, a tap and a swipe
        using (var game = Start(x, data))
        {
            var window = WaitFor(x, game, "scene Game");
            Thread.Sleep(1000);
            Click(x, window, WorldToWindow(FarmLayout.PlotPosition(1)));
            Thread.Sleep(1000);
            Click(x, window, CanvasToWindow(Centre + SelectCropPopup.CardCentre(0, 0)));

            // each 1.5-second cycle leaves one coin on the plot until it is taken
            Thread.Sleep(2500);
            Click(x, window, WorldToWindow(FarmLayout.PlotPosition(1)));
            Thread.Sleep(2000);
            Swipe(x, window, WorldToWindow(FarmLayout.PlotPosition(2)), WorldToWindow(FarmLayout.PlotPosition(1)));
            Thread.Sleep(1500);
            Quit(game);
        }

        Assert.Equal("#rice", Sql(save, "select PlantID from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.Equal("1", Sql(save, "select PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.Equal(2, Coins(save));

        // 2. with coins to spend and the bar unlocked: the plant tab, "+10", the plot's board
        Sql(save, "update DBGameData set CurrentSC = 1000, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");
        using (var game = Start(x, data))
        {
            var window = WaitFor(x, game, "scene Game");
            Thread.Sleep(1500);
            Click(x, window, CanvasToWindow(BottomButtons.TabCentre(BottomButtons.PlantTab, Canvas)));
            Thread.Sleep(800);
            Click(x, window, CanvasToWindow(new Vector2(Centre.X, 0) + FarmScene.PlantButtonCentre(1)));
            Thread.Sleep(800);
            Click(x, window, WorldToWindow(FarmLayout.PlotPosition(1)));
            Thread.Sleep(1000);
            Quit(game);
        }

        Assert.Equal("11", Sql(save, "select PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.Equal(1000 - PriceOfMore(1, 10), Coins(save));
    }

    /// <summary>
    /// Coins for <paramref name="more"/> plants on plot 1 of the home farm holding <paramref name="held"/>:
    /// the catalogue's base price 4 grows by 1.08 a plant, summed and rounded down.
    /// </summary>
    private static double PriceOfMore(int held, int more)
    {
        const float multiplier = 1.08f;
        double m = multiplier;
        return Math.Floor(4.0 * (Math.Pow(m, held) - Math.Pow(m, held + more)) / (double)(1f - multiplier));
    }

    private static float Scale => MathF.Min(Width / CanvasNode.ReferenceWidth, Height / CanvasNode.ReferenceHeight);

    private static Vector2 Canvas => new Vector2(Width, Height) / Scale;

    private static Vector2 Centre => Canvas / 2;

    /// <summary>A canvas point (origin bottom left, y up) in window pixels.</summary>
    private static (int X, int Y) CanvasToWindow(Vector2 canvas) =>
        ((int)MathF.Round(canvas.X * Scale), (int)MathF.Round(Height - (canvas.Y * Scale)));

    /// <summary>A point of the farm in window pixels, for the farm camera's half height.</summary>
    private static (int X, int Y) WorldToWindow(Vector2 world)
    {
        var perUnit = Height / 2f / FarmLayout.CameraSize;
        return ((int)MathF.Round((Width / 2f) + (world.X * perUnit)), (int)MathF.Round((Height / 2f) - (world.Y * perUnit)));
    }

    private static GameProcess Start(string x, string data) =>
        GameProcess.Start(new[] { "--data-dir", data }, env =>
        {
            env.Remove("WAYLAND_DISPLAY");
            env["DISPLAY"] = x;
        });

    /// <summary>Ends the game the way the desktop does on a signal: it flushes its rows and exits 0.</summary>
    private static void Quit(GameProcess game)
    {
        var r = Tools.Run("kill", new[] { "-TERM", game.Id.ToString(CultureInfo.InvariantCulture) });
        Assert.True(r.Code == 0, "kill failed: " + r.Err);
        Assert.True(game.Wait(TimeSpan.FromSeconds(30)) == 0, $"the game failed\n{game.Output}\n{game.Errors}");
    }

    /// <summary>A player's quick tap: press and release 5 ms apart.</summary>
    private static void Click(string x, string window, (int X, int Y) at) =>
        Xdo(x, "mousemove", "--window", window, N(at.X), N(at.Y), "mousedown", "1", "sleep", "0.005", "mouseup", "1");

    /// <summary>Presses, moves across in small steps a few frames apart, and releases.</summary>
    private static void Swipe(string x, string window, (int X, int Y) from, (int X, int Y) to)
    {
        var args = new List<string> { "mousemove", "--window", window, N(from.X), N(from.Y), "mousedown", "1" };
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(new[] { "sleep", "0.04", "mousemove", "--window", window, N(from.X + ((to.X - from.X) * i / steps)), N(from.Y + ((to.Y - from.Y) * i / steps)) });
        }

        args.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
        Xdo(x, args.ToArray());
    }

    private static void Xdo(string x, params string[] args)
    {
        var r = Tools.Run("xdotool", args, x);
        Assert.True(r.Code == 0, "xdotool failed: " + r.Err);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string WaitFor(string x, GameProcess game, string line)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        string? window = null;
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            if (window is null)
            {
                var r = Tools.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Tillmora$" }, x);
                window = r.Code == 0 ? r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() : null;
            }

            if (window is not null && game.Output.Contains(line, StringComparison.Ordinal))
            {
                return window;
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException($"no window with \"{line}\"\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
    }

    private static double Coins(string save) =>
        double.Parse(Sql(save, "select CurrentSC from DBGameData where Country = 'Vietnam'"), CultureInfo.InvariantCulture);

    private static string Sql(string save, string query)
    {
        var r = Tools.Run("sqlite3", new[] { save, query });
        Assert.True(r.Code == 0, $"sqlite3 failed on {query}: {r.Err}");
        return r.Out.Trim();
    }
}

/// <summary>A window test that also reads the save with sqlite3 (skipped without it, except in CI).</summary>
public sealed class FarmWindowFactAttribute : FactAttribute
{
    public FarmWindowFactAttribute()
    {
        var missing = Tools.MissingForWindow() ?? (Tools.Find("sqlite3") is null ? "missing sqlite3; .ci/run installs it" : null);
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }
}
