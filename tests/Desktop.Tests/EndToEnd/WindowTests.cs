/*
 * Launches the game as a separate process and judges it from outside, by its exit code, output,
 * screenshots and the files in its data folder. Showcase runs are given a number of frames and end
 * by themselves, so a test waits for the exit before it reads the screenshot; the click test first
 * polls for the window and for the traced scene line. The other tests cover start-up refusals (a
 * damaged save, no display, bad arguments) and a close request. The collection declared at the end
 * lets the window test classes share one display.
 */
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>The real executable in a real window under X, driven with real X input.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowTests(VirtualDisplay display) : WindowTestBase(display, "e2e")
{
    [WindowFact]
    public void A_5ms_click_on_the_showcase_button_shows_in_the_screenshot()
    {
        var x = Display.Get();

        var idleShot = Path.Combine(Temp, "idle.png");
        // This run has ended before the clicked one starts, so FindWindow, which is given only the
        // display, does not have to choose between the two.
        using (var idle = StartGame(x, Path.Combine(Temp, "idle-data"), 20, idleShot))
        {
            Assert.True(idle.Wait(TimeSpan.FromSeconds(60)) == 0, $"idle run failed\n{idle.Errors}");
        }

        var clickShot = Path.Combine(Temp, "click.png");
        var data = Path.Combine(Temp, "click-data");
        // 300 frames, against 20 for the idle run, leave time to find the window and click before
        // the game ends by itself.
        using (var game = StartGame(x, data, 300, clickShot))
        {
            var window = WaitForWindow(x, game);

            // once the scene is up, click the button the way a player's quick tap does: press and
            // release 5 ms apart, well inside one frame
            WaitForLine(game, "trace scene=" + ShowcaseScene.Name);
            PlayedGame.Click(x, window, ButtonCentre());
            Assert.False(game.HasExited, "the game ended before the click; raise --frames");
            Assert.True(game.Wait(TimeSpan.FromSeconds(90)) == 0, $"clicked run failed\n{game.Errors}");
        }

        Assert.True(Directory.Exists(data), "the data folder was not made");
        var before = Png.Read(idleShot);
        var after = Png.Read(clickShot);
        foreach (var shot in new[] { before, after })
        {
            Assert.Equal(PlayedGame.Width, shot.Width);
            Assert.Equal(PlayedGame.Height, shot.Height);
        }

        // the panel turns from parchment to green...
        Assert.True(before.Count(ShowcaseScene.PanelIdle, 4) > 20000, $"idle panel pixels: {before.Count(ShowcaseScene.PanelIdle, 4)}");
        // Each shot must also nearly lack the other state's colour, so a panel caught half
        // changed, or both colours on screen at once, does not pass.
        Assert.True(before.Count(ShowcaseScene.PanelClicked, 4) < 500);
        Assert.True(after.Count(ShowcaseScene.PanelClicked, 4) > 20000, $"clicked panel pixels: {after.Count(ShowcaseScene.PanelClicked, 4)}; the click was lost");
        Assert.True(after.Count(ShowcaseScene.PanelIdle, 4) < 500);

        // ...and the button's label changes
        var (cx, cy) = ButtonCentre();
        // Canvas units times the scale give window pixels; half of that is the distance from the
        // centre to each edge.
        var half = ShowcaseScene.ButtonSize * PlayedGame.Scale / 2;
        var changed = 0;
        for (var y = cy - (int)half.Y; y < cy + (int)half.Y; y++)
        {
            for (var xx = cx - (int)half.X; xx < cx + (int)half.X; xx++)
            {
                var a = before[xx, y];
                var b = after[xx, y];
                // The three channel differences are summed and must exceed 60: 20 in each channel
                // makes 60 and is not counted, 21 in one and 20 in the others makes 61 and is.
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
        var x = Display.Get();
        var data = Path.Combine(Temp, "damaged");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "tillmora.db");
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(save, garbage);

        using var game = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "60" });
        Assert.Equal(1, game.Wait(TimeSpan.FromSeconds(60)));
        Assert.Contains("cannot open your save", game.Errors);
        Assert.Contains(save, game.Errors);
        // Compared byte for byte: the refusal must neither repair, replace nor truncate the
        // player's file.
        Assert.Equal(garbage, File.ReadAllBytes(save));
    }

    [FarmWindowFact]
    public void The_window_close_button_ends_the_game_cleanly()
    {
        // raylib forgets a close request at its next poll of events, and the game polls every
        // millisecond or so between frames: the request has to be kept, not lost to the next poll
        var x = Display.Get();
        var data = Path.Combine(Temp, "close");
        using var game = PlayedGame.Start(x, data);
        game.WaitForFarm();
        XClose.Send(x, game.Window);
        Assert.True(game.Process.Wait(TimeSpan.FromSeconds(20)) == 0, $"the game did not end\n{game.Process.Output}\n{game.Process.Errors}");
        Assert.Contains(" frames in ", game.Process.Output);
        Assert.NotEqual("0", SaveDb.Sql(Path.Combine(data, "tillmora.db"), "select FirstDateOpenGame from DBGameData where Country = 'Vietnam'"));
    }

    /// <summary>
    /// A plain Fact, since the missing display is the very condition under test.
    /// </summary>
    [Fact]
    public void Without_a_display_it_says_so_and_exits_1()
    {
        using var game = StartGame(null, Path.Combine(Temp, "data"), 5, null);
        Assert.Equal(1, game.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains("neither DISPLAY nor WAYLAND_DISPLAY is set", game.Errors);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(params string[] args)
    {
        // Exit code 2 sets a usage error apart from the 1 that the damaged save and the missing
        // display give.
        using var game = GameProcess.Start(args, env => env.Remove("DISPLAY"));
        Assert.Equal(2, game.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains("Usage: Tillmora.Desktop", game.Errors);
        Assert.Contains("--screenshot FILE", game.Errors);
    }

    /// <summary>The button's centre in window pixels (origin top-left).</summary>
    private static (int X, int Y) ButtonCentre() => PlayedGame.OnCanvas(PlayedGame.Canvas * ShowcaseScene.ButtonAnchor);

    private static GameProcess StartGame(string? x, string dataDir, int frames, string? screenshot)
    {
        var args = new List<string> { "--data-dir", dataDir, "--frames", frames.ToString(), "--scene", ShowcaseScene.Name };
        if (screenshot is not null)
        {
            args.Add("--screenshot");
            args.Add(screenshot);
        }

        // Tracing is switched on because WaitForLine looks for a trace line in the game's output.
        return GameProcess.StartOn(x, args, static env => env["TILLMORA_TRACE"] = "1");
    }

    /// <summary>
    /// Polls every 30 ms for up to 30 seconds and stops early if the game exits. The output is
    /// checked once more after the loop, so a line printed just before the exit or the deadline
    /// still counts.
    /// </summary>
    private static void WaitForLine(GameProcess game, string line)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !game.HasExited && !game.Output.Contains(line, StringComparison.Ordinal))
        {
            Thread.Sleep(30);
        }

        Assert.True(game.Output.Contains(line, StringComparison.Ordinal), $"the game did not print '{line}'\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
    }

    /// <summary>
    /// Returns the window's id as soon as one is found. A game that exits early ends the wait at
    /// once, and the exception then carries its output instead of a bare timeout.
    /// </summary>
    private static string WaitForWindow(string x, GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            if (PlayedGame.FindWindow(x) is { } id)
            {
                return id;
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException($"the Tillmora window did not appear\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
    }
}

/// <summary>
/// xUnit creates one VirtualDisplay for the whole collection, disposes it after the last test, and
/// does not run the collection's classes in parallel, so they do not compete for the pointer or the
/// window.
/// </summary>
[CollectionDefinition(nameof(WindowCollection))]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
}
