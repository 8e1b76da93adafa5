using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>The real executable in a real window under X, driven with real X input.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly VirtualDisplay display;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tillmora-e2e-" + Guid.NewGuid().ToString("N"));

    public WindowTests(VirtualDisplay display)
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

    [WindowFact]
    public void A_5ms_click_on_the_showcase_button_shows_in_the_screenshot()
    {
        var x = display.Get();

        var idleShot = Path.Combine(temp, "idle.png");
        using (var idle = StartGame(x, Path.Combine(temp, "idle-data"), 20, idleShot))
        {
            Assert.True(idle.Wait(TimeSpan.FromSeconds(60)) == 0, $"idle run failed\n{idle.Errors}");
        }

        var clickShot = Path.Combine(temp, "click.png");
        var data = Path.Combine(temp, "click-data");
        using (var game = StartGame(x, data, 300, clickShot))
        {
            var window = WaitForWindow(x, game);

            // let the first frames draw, then click the button the way a player's quick tap does:
            // press and release 5 ms apart, well inside one frame
            Thread.Sleep(700);
            var (bx, by) = ButtonCentre();
            var click = Tools.Run("xdotool", new[] { "mousemove", "--window", window, bx.ToString(), by.ToString(), "mousedown", "1", "sleep", "0.005", "mouseup", "1" }, x);
            Assert.True(click.Code == 0, "xdotool failed: " + click.Err);
            Assert.False(game.HasExited, "the game ended before the click; raise --frames");
            Assert.True(game.Wait(TimeSpan.FromSeconds(90)) == 0, $"clicked run failed\n{game.Errors}");
        }

        Assert.True(Directory.Exists(data), "the data folder was not made");
        var before = Png.Read(idleShot);
        var after = Png.Read(clickShot);
        foreach (var shot in new[] { before, after })
        {
            Assert.Equal(Width, shot.Width);
            Assert.Equal(Height, shot.Height);
        }

        // the panel turns from parchment to green...
        Assert.True(Count(before, ShowcaseScene.PanelIdle) > 20000, $"idle panel pixels: {Count(before, ShowcaseScene.PanelIdle)}");
        Assert.True(Count(before, ShowcaseScene.PanelClicked) < 500);
        Assert.True(Count(after, ShowcaseScene.PanelClicked) > 20000, $"clicked panel pixels: {Count(after, ShowcaseScene.PanelClicked)}; the click was lost");
        Assert.True(Count(after, ShowcaseScene.PanelIdle) < 500);

        // ...and the button's label changes
        var (cx, cy) = ButtonCentre();
        var half = ShowcaseScene.ButtonSize * Scale / 2;
        var changed = 0;
        for (var y = cy - (int)half.Y; y < cy + (int)half.Y; y++)
        {
            for (var xx = cx - (int)half.X; xx < cx + (int)half.X; xx++)
            {
                var a = before[xx, y];
                var b = after[xx, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 300, $"only {changed} pixels of the button changed");
    }

    [WindowFact]
    public void A_damaged_save_is_reported_and_left_exactly_as_it_was()
    {
        var x = display.Get();
        var data = Path.Combine(temp, "damaged");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "tillmora.db");
        var garbage = new byte[8192];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(save, garbage);

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--frames", "60" }, env =>
        {
            env.Remove("WAYLAND_DISPLAY");
            env["DISPLAY"] = x;
        });
        Assert.Equal(1, game.Wait(TimeSpan.FromSeconds(60)));
        Assert.Contains("cannot open your save", game.Errors);
        Assert.Contains(save, game.Errors);
        Assert.Equal(garbage, File.ReadAllBytes(save));
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_1()
    {
        using var game = StartGame(null, Path.Combine(temp, "data"), 5, null);
        Assert.Equal(1, game.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains("neither DISPLAY nor WAYLAND_DISPLAY is set", game.Errors);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(params string[] args)
    {
        using var game = GameProcess.Start(args, env => env.Remove("DISPLAY"));
        Assert.Equal(2, game.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains("Usage: Tillmora.Desktop", game.Errors);
        Assert.Contains("--screenshot FILE", game.Errors);
    }

    private static float Scale => MathF.Min(Width / CanvasNode.ReferenceWidth, Height / CanvasNode.ReferenceHeight);

    /// <summary>The button's centre in window pixels (origin top-left).</summary>
    private static (int X, int Y) ButtonCentre()
    {
        var canvas = new Vector2(Width, Height) / Scale * ShowcaseScene.ButtonAnchor;
        return ((int)MathF.Round(canvas.X * Scale), (int)MathF.Round(Height - (canvas.Y * Scale)));
    }

    private static int Count(Png png, Engine.Core.Color colour)
    {
        int r = (int)MathF.Round(colour.R * 255), g = (int)MathF.Round(colour.G * 255), b = (int)MathF.Round(colour.B * 255);
        var n = 0;
        for (var i = 0; i < png.Rgba.Length; i += 4)
        {
            if (Math.Abs(png.Rgba[i] - r) <= 4 && Math.Abs(png.Rgba[i + 1] - g) <= 4 && Math.Abs(png.Rgba[i + 2] - b) <= 4)
            {
                n++;
            }
        }

        return n;
    }

    private static GameProcess StartGame(string? x, string dataDir, int frames, string? screenshot)
    {
        var args = new List<string> { "--data-dir", dataDir, "--frames", frames.ToString(), "--scene", ShowcaseScene.Name };
        if (screenshot is not null)
        {
            args.Add("--screenshot");
            args.Add(screenshot);
        }

        return GameProcess.Start(args, env =>
        {
            env.Remove("WAYLAND_DISPLAY");
            if (x is null)
            {
                env.Remove("DISPLAY");
            }
            else
            {
                env["DISPLAY"] = x;
            }
        });
    }

    private static string WaitForWindow(string x, GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            var r = Tools.Run("xdotool", new[] { "search", "--onlyvisible", "--name", "^Tillmora$" }, x);
            var id = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (r.Code == 0 && id is not null)
            {
                return id.Trim();
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException($"the Tillmora window did not appear\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
    }
}

[CollectionDefinition(nameof(WindowCollection))]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
}
