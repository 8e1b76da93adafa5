using System.Globalization;
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Buying an upgrade in the real window with real X clicks: on a new game's farm with rice on plot 1 and
/// coins put in the save, the upgrades tab opens the board and the first coin card's button buys plot 1's
/// farmhand.
/// The save file is checked with sqlite3.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class UpgradeWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly VirtualDisplay display;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tillmora-upgrade-" + Guid.NewGuid().ToString("N"));

    public UpgradeWindowTests(VirtualDisplay display)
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
    public void The_upgrades_tab_and_a_cards_buy_button_buy_the_farmhand_of_plot_1()
    {
        var x = display.Get();
        var data = Path.Combine(temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. a new game, left as soon as the farm shows
        using (var game = Start(x, data))
        {
            WaitFor(x, game, "scene Game");
            Quit(game);
        }

        Assert.Equal("", Sql(save, "select ID from DBPlotUpgrade"));

        // 2. rice on plot 1, 5000 coins and the bar unlocked: the upgrades tab, then the cheapest coin card
        Sql(save, "update DBPlotsState set PlantID = '#rice', PlantGroup = 1 where PlotID = 'plot#1' and Country = 'Vietnam'");
        Sql(save, "update DBGameData set CurrentSC = 5000, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");
        using (var game = Start(x, data))
        {
            var window = WaitFor(x, game, "scene Game");
            Thread.Sleep(1500);
            Click(x, window, CanvasToWindow(BottomButtons.TabCentre(BottomButtons.UpgradeTab, Canvas)));
            Thread.Sleep(1500);
            Click(x, window, CanvasToWindow(Centre + UpgradePopup.BuyButtonCentre(0, 0)));

            // the purchase is written at once; give a busy machine a few seconds
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && Sql(save, "select count(*) from DBPlotUpgrade") == "0")
            {
                Thread.Sleep(200);
            }

            Quit(game);
        }

        // the farmhand for plot 1 is the cheapest coin step of a farm with only plot 1 planted
        Assert.Equal("0", Sql(save, "select UpgradeIndex from DBPlotUpgrade where PlotID = 'plot#1' and Type = 2 and GroupUpgradeIndex = 0 and Country = 'Vietnam'"));
        Assert.Equal("1", Sql(save, "select AutoProfit from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.Equal("100000000", Sql(save, "select UnlockAutomate from DBGameData where Country = 'Vietnam'"));
        Assert.Equal(5000 - 600, double.Parse(Sql(save, "select CurrentSC from DBGameData where Country = 'Vietnam'"), CultureInfo.InvariantCulture));
    }

    private static float Scale => MathF.Min(Width / CanvasNode.ReferenceWidth, Height / CanvasNode.ReferenceHeight);

    private static Vector2 Canvas => new Vector2(Width, Height) / Scale;

    private static Vector2 Centre => Canvas / 2;

    /// <summary>A canvas point (origin bottom left, y up) in window pixels.</summary>
    private static (int X, int Y) CanvasToWindow(Vector2 canvas) =>
        ((int)MathF.Round(canvas.X * Scale), (int)MathF.Round(Height - (canvas.Y * Scale)));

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
    private static void Click(string x, string window, (int X, int Y) at)
    {
        var r = Tools.Run("xdotool", new[] { "mousemove", "--window", window, N(at.X), N(at.Y), "mousedown", "1", "sleep", "0.005", "mouseup", "1" }, x);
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

    private static string Sql(string save, string query)
    {
        var r = Tools.Run("sqlite3", new[] { save, query });
        Assert.True(r.Code == 0, $"sqlite3 failed on {query}: {r.Err}");
        return r.Out.Trim();
    }
}
