using System.Globalization;
using Tillmora.Engine.Hosting;
using Tillmora.Scene;
using Xunit.Abstractions;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The farm in the real window while it draws only what changes and rests between inputs: a change at
/// rest reaches the screen, the first press after a rest is handled by the next frame, every popup
/// opens without a frame that waits for its pictures, what is drawn in part matches a whole redraw, and
/// standard output and standard error carry nothing the player did not ask for. Nothing here is timed:
/// frames are counted, and the longest frame is recorded for the reader, not judged.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class IdleWindowTests(VirtualDisplay display, ITestOutputHelper output) : WindowTestBase(display, "idle")
{
    private readonly string artefacts = ArtefactFolder("frames");

    [FarmWindowFact]
    public void At_rest_a_plot_coming_ready_reaches_the_screen_and_the_first_press_is_handled_by_the_next_frame()
    {
        var x = Display.Get();
        var save = StartNewSave(x);

        // plot 3 planted (an 8-second cycle, not automated): it comes ready well after the rest began
        SaveDb.Sql(save, "update DBPlotsState set PlantID = '#chicken', PlantGroup = 2 where PlotID = 'plot#3' and Country = 'Vietnam'");
        SaveDb.Sql(save, "update DBGameData set CurrentSC = 0, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");

        using var game = PlayedGame.Start(x, DataFolder, env => env[DesktopApp.CheckDrawingVariable] = "2");

        // the rest may have begun on the loading screen already; the farm's own comes after it opened
        var restDeadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < restDeadline && !RestingOnTheFarm(game.Process.Output))
        {
            Thread.Sleep(50);
        }

        Assert.True(RestingOnTheFarm(game.Process.Output), "the farm did not come to rest\n" + game.Process.Output);
        var plot = PlayedGame.OnFarm(FarmLayout.PlotPosition(3));
        var atRest = game.Capture();
        Assert.True(CoinPixelsAbove(atRest, plot) < 40, "plot 3 shows coins before its first cycle ended");

        // the plot's coins appear while nothing is pressed: the frame that shows them is drawn and swapped
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var shot = atRest;
        while (DateTime.UtcNow < deadline && CoinPixelsAbove(shot, plot) < ReadyCoinPixels)
        {
            Thread.Sleep(200);
            shot = game.Capture();
        }

        game.Shoot(Path.Combine(artefacts, "ready-at-rest.png"));
        Assert.True(CoinPixelsAbove(shot, plot) >= ReadyCoinPixels, $"plot 3's coins did not reach the screen at rest ({CoinPixelsAbove(shot, plot)} coin pixels)");
        Assert.Equal("on", game.Latest("rest"));
        Assert.Empty(game.Traces("press"));

        // the first press after the rest: read after frame N, handled (the coins collected) in frame N + 1
        game.Click(plot);
        game.WaitForTrace("coins", v => v != "0", "the collected coins");
        var press = Assert.Single(game.Traces("press"));
        var coins = game.Traces("coins").Last();
        Assert.Equal(press.Frame + 1, coins.Frame);
        Assert.Contains(game.Traces("rest"), t => t.Value == "off" && t.Frame <= coins.Frame && t.Frame >= press.Frame);
        game.Quit();

        AssertReport(game.Process.Output, "Game", out _);
    }

    [FarmWindowFact]
    public void Every_popup_opens_once_on_a_full_farm_without_a_frame_waiting_for_its_pictures()
    {
        var x = Display.Get();
        var save = StartNewSave(x);

        FullFarm(save);
        using var game = PlayedGame.Start(x, DataFolder, env =>
        {
            env[PopupTour.Variable] = "1";
            env[DesktopApp.CheckDrawingVariable] = "3";
        });
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (DateTime.UtcNow < deadline && !game.Process.HasExited && !game.Process.Output.Contains("popup tour: every popup opened once", StringComparison.Ordinal))
        {
            Thread.Sleep(100);
        }

        game.Shoot(Path.Combine(artefacts, "full-farm-after-the-popups.png"));
        game.Quit();

        var seen = game.Traces("popup").Select(t => t.Value).ToHashSet();
        foreach (var path in PopupPaths())
        {
            Assert.Contains(path["Popups/".Length..], seen);
        }

        File.WriteAllText(Path.Combine(artefacts, "popup-tour-output.txt"), game.Process.Output);
        var longest = AssertReport(game.Process.Output, "Game", out var report);
        File.WriteAllText(Path.Combine(artefacts, "popup-tour.txt"), report + "\n" + string.Join("\n", game.Traces("slow-frame").Select(t => $"slow frame {t.Value} at frame {t.Frame}")) + "\n");
        output.WriteLine($"{report} (the longest frame after the farm opened: {longest:0.0} ms)");

        // no audio-library noise on standard error without a sound card, and nothing else either
        Assert.DoesNotContain("ALSA", game.Process.Errors, StringComparison.Ordinal);
        Assert.Equal("", game.Process.Errors.Trim());
    }

    [WindowFact]
    public void Without_the_trace_standard_output_carries_only_what_was_asked_for()
    {
        var x = Display.Get();
        var data = DataFolder;
        var shot = Path.Combine(Temp, "shot.png");
        using var game = GameProcess.StartOn(x, new[] { "--data-dir", data, "--frames", "30", "--screenshot", shot, "--scene", Tillmora.Ui.ShowcaseScene.Name });
        Assert.Equal(0, game.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal($"screenshot written to {shot}", game.Output.Trim());
        Assert.Equal("", game.Errors.Trim());

        // the lines the player does not need are kept in the data folder
        var log = File.ReadAllText(Path.Combine(data, Services.DesktopLog.FileName));
        Assert.Contains("scene Showcase", log, StringComparison.Ordinal);
        Assert.Contains("frames in Showcase:", log, StringComparison.Ordinal);
    }

    /// <summary>Whether the last rest line printed after the farm opened says the loop rests.</summary>
    private static bool RestingOnTheFarm(string stdout)
    {
        var lines = stdout.Split('\n').Select(l => l.Trim()).ToList();
        var farm = lines.FindIndex(l => l == "scene Game");
        var rest = lines.FindLastIndex(l => l.StartsWith("trace rest=", StringComparison.Ordinal));
        return farm >= 0 && rest > farm && lines[rest].StartsWith("trace rest=on", StringComparison.Ordinal);
    }

    /// <summary>The registered popups, as the game registers them.</summary>
    private static List<string> PopupPaths()
    {
        var host = HeadlessHost.Create();
        GameSetup.Configure(host);
        var paths = host.Resources.Paths.Where(p => p.StartsWith("Popups/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(paths);
        return paths;
    }

    /// <summary>
    /// Reads the game's frame report of a scene: it must name no picture baked inside a frame and no
    /// partly drawn frame that differed from a whole redraw. Returns the longest frame in ms.
    /// </summary>
    private static double AssertReport(string stdout, string scene, out string report)
    {
        report = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith($"frames in {scene}:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"no frame report for {scene}\n{stdout}");
        Assert.Contains(" 0 pictures baked inside frames", report, StringComparison.Ordinal);
        Assert.Contains("(0 differed)", report, StringComparison.Ordinal);
        Assert.DoesNotContain("drawing check:", stdout, StringComparison.Ordinal);
        var checkedFrames = report[(report.LastIndexOf(", ", StringComparison.Ordinal) + 2)..];
        Assert.False(checkedFrames.StartsWith("0 checked", StringComparison.Ordinal), "no partly drawn frame was checked: " + report);
        var at = report.IndexOf("longest ", StringComparison.Ordinal) + 8;
        return double.Parse(report[at..report.IndexOf(" ms", at, StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    /// <summary>Gold coin pixels where a plot shows the coins it holds, just above its ground.</summary>
    // the coin and amount of a ready plot's label, against under 40 stray pixels while it grows
    private const int ReadyCoinPixels = 80;

    private static int CoinPixelsAbove(WindowShot shot, (int X, int Y) plot)
    {
        var n = 0;
        for (var y = Math.Max(0, plot.Y - 90); y < plot.Y - 62; y++)
        {
            for (var x = Math.Max(0, plot.X - 80); x < Math.Min(shot.Width, plot.X + 80); x++)
            {
                var (r, g, b) = shot[x, y];
                if (r > 200 && g is > 140 and < 225 && b < 100)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Nine planted, automated plots of 25 plants, the guide done, level 20, coins to spare.</summary>
    private static void FullFarm(string save)
    {
        (string Plant, int Group)[] crops = { ("#rice", 1), ("#tomato", 1), ("#chicken", 2), ("#apricot", 1), ("#pig", 2), ("#pine", 1), ("#cow", 2), ("#strawberry", 1), ("#horse", 2) };
        for (var i = 0; i < crops.Length; i++)
        {
            SaveDb.Sql(save, $"update DBPlotsState set PlantID = '{crops[i].Plant}', PlantGroup = {crops[i].Group}, PlantQuantity = 25, AutoProfit = 1 where PlotID = 'plot#{i + 1}' and Country = 'Vietnam'");
        }

        SaveDb.Sql(save, "update DBGameData set CurrentSC = 1e12, PlayerLevel = 20, PlayerEXP = 0, TutorialStep = 10, UnlockPlot = '111111111', UnlockAutomate = '111111111', GameTimeUTC = 0 where Country = 'Vietnam'");
    }
}
