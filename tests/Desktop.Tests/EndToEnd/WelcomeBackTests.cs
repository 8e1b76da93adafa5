using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Features;
using Tillmora.Scene;
using Tillmora.Shop;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Coming back to the farm in the real window: plant and collect, quit, let an hour pass in the save,
/// start again, take the welcome-back offer through the ad card and find the doubled coins in the save.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class WelcomeBackTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>One hour in the save's 100-nanosecond ticks.</summary>
    private const long HourTicks = 3600L * 10_000_000;

    private readonly VirtualDisplay display;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tillmora-welcome-" + Guid.NewGuid().ToString("N"));

    public WelcomeBackTests(VirtualDisplay display)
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

    [SaveWindowFact]
    public void After_an_hour_away_the_offer_doubled_by_a_watched_ad_is_in_the_save()
    {
        var x = display.Get();
        var data = Path.Combine(temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. play: plant the first plot, collect its first coins, quit
        using (var game = Start(x, data))
        {
            var window = WaitFor(x, game, "scene Game");
            Thread.Sleep(1500);
            Click(x, window, WorldToWindow(FarmLayout.PlotPosition(1)));
            Thread.Sleep(1200);
            Click(x, window, FirstCropCard());

            // by now the farm has written its clock (every 5 seconds from the start); the collect writes
            // the plot's row with nothing held, and the game quits before the next 1.5-second cycle ends
            Thread.Sleep(3500);
            Click(x, window, WorldToWindow(FarmLayout.PlotPosition(1)));
            Thread.Sleep(500);
            Quit(game);
        }

        Assert.NotEqual("", Sql(save, "select PlantID from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.Equal(0, double.Parse(Sql(save, "select PlantProfit from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"), CultureInfo.InvariantCulture));
        Assert.NotEqual("0", Sql(save, "select GameTimeUTC from DBGameData where Country = 'Vietnam'"));

        // 2. an hour passes for the plots
        Sql(save, $"update DBPlotsState set ProfitTimer = ProfitTimer - {HourTicks} where PlantID <> '' and Country = 'Vietnam'");
        var coinsBefore = Coins(save);

        // one cycle of the plot is what an hour away pays a plot that is not automated
        var offered = double.Parse(Sql(save, "select PlantQuantity * ProfitFactor from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"), CultureInfo.InvariantCulture)
            * double.Parse(Sql(save, "select ShopBoosterProfit from DBGameData where Country = 'Vietnam'"), CultureInfo.InvariantCulture);
        Assert.True(offered > 0);

        // 3. start again: the offer, the ad card counting down, back to the farm
        using (var game = Start(x, data))
        {
            var window = WaitFor(x, game, "scene Game");
            var popup = WaitForShot(x, window, s => s.Count(WelcomePopup.PanelColour) > 40000, "the welcome-back popup");
            Assert.True(popup.Count(WelcomePopup.PanelColour) > 40000);

            Click(x, window, CanvasToWindow(new Vector2(0, -190)));
            var card = WaitForShot(x, window, s => s.Count(AdCard.Backdrop) > Width * Height / 3, "the ad card");
            Assert.True(card.Count(WelcomePopup.PanelColour) < 1000, "the ad card should cover the popup");

            var watchedAt = DateTime.UtcNow;
            WaitForShot(x, window, s => s.Count(AdCard.Backdrop) < 1000, "the end of the ad", timeoutSeconds: AdSettings.DefaultCountdownSeconds + 10);
            Assert.True((DateTime.UtcNow - watchedAt).TotalSeconds >= AdSettings.DefaultCountdownSeconds - 1.5, "the card left before its countdown ended");

            // the popup has closed with the ad
            var after = WaitForShot(x, window, s => s.Count(WelcomePopup.PanelColour) < 5000, "the popup to close");
            Assert.True(after.Count(WelcomePopup.PanelColour) < 5000);
            Thread.Sleep(1500);
            Quit(game);
            Assert.Contains($"rewarded ad {AdSettings.DefaultRewardedPlacement} finished: Completed", game.Output);
        }

        Assert.Equal(coinsBefore + (2 * offered), Coins(save), 6);
    }

    private static float Scale => MathF.Min(Width / CanvasNode.ReferenceWidth, Height / CanvasNode.ReferenceHeight);

    /// <summary>A point of the 1080 x 1920 canvas, given from its centre (y up), in window pixels.</summary>
    private static (int X, int Y) CanvasToWindow(Vector2 fromCentre)
    {
        var canvas = (new Vector2(Width, Height) / Scale / 2) + fromCentre;
        return ((int)MathF.Round(canvas.X * Scale), (int)MathF.Round(Height - (canvas.Y * Scale)));
    }

    /// <summary>A point of the farm in window pixels, for the farm camera's half height.</summary>
    private static (int X, int Y) WorldToWindow(Vector2 world)
    {
        var perUnit = Height / 2f / FarmLayout.CameraSize;
        return ((int)MathF.Round((Width / 2f) + (world.X * perUnit)), (int)MathF.Round((Height / 2f) - (world.Y * perUnit)));
    }

    /// <summary>The first card of the crop choice: the grid's top row, left column.</summary>
    private static (int X, int Y) FirstCropCard()
    {
        var top = -40 + 410 - (Tillmora.Farm.SelectCropPopup.RowHeight / 2);
        return CanvasToWindow(new Vector2(-(Tillmora.Farm.SelectCropPopup.CardWidth + 20), top));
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
    private static void Click(string x, string window, (int X, int Y) at)
    {
        var r = Tools.Run("xdotool", new[] { "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.005", "mouseup", "1" }, x);
        Assert.True(r.Code == 0, "xdotool failed: " + r.Err);
    }

    private string WaitFor(string x, GameProcess game, string line)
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

            if (window is not null && game.Output.Contains(line))
            {
                return window;
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException($"no window with \"{line}\"\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
    }

    private WindowShot WaitForShot(string x, string window, Func<WindowShot, bool> seen, string what, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        WindowShot shot;
        do
        {
            shot = XCapture.Window(x, window, Width, Height);
            if (seen(shot))
            {
                return shot;
            }

            Thread.Sleep(150);
        }
        while (DateTime.UtcNow < deadline);

        var path = Path.Combine(Path.GetTempPath(), "tillmora-welcome-" + what.Replace(' ', '-') + ".png");
        WritePng(path, shot);
        throw new InvalidOperationException($"did not see {what} within {timeoutSeconds} s; the last capture is {path}");
    }

    private static double Coins(string save) =>
        double.Parse(Sql(save, "select CurrentSC from DBGameData where Country = 'Vietnam'"), CultureInfo.InvariantCulture);

    private static string Sql(string save, string query)
    {
        var r = Tools.Run("sqlite3", new[] { save, query });
        Assert.True(r.Code == 0, $"sqlite3 failed on {query}: {r.Err}");
        return r.Out.Trim();
    }

    /// <summary>Keeps a capture for a failed run to look at.</summary>
    private static void WritePng(string path, WindowShot shot)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, shot.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), shot.Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < shot.Height; y++)
            {
                z.WriteByte(0);
                z.Write(shot.Rgba, y * shot.Width * 4, shot.Width * 4);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}

/// <summary>A window test that also reads the save file with sqlite3 (skipped without it, except in CI).</summary>
public sealed class SaveWindowFactAttribute : FactAttribute
{
    public SaveWindowFactAttribute()
    {
        var missing = Tools.MissingForWindow() ?? (Tools.Find("sqlite3") is null ? "missing sqlite3; .ci/run installs it" : null);
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }
}
