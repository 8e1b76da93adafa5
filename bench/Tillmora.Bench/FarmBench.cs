/*
 * Measures two costs of the farm: working out how many plants a balance buys, and running one
 * frame of a busy farm. The first needs only two hand-made plots and no host. The second boots the
 * game on a headless host over a temporary data folder, fills the nine plot rows, and only then
 * loads the farm scene, so the scene opens on planted plots. BenchmarkDotNet runs each setup
 * before the timed calls and the cleanup after them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.Platform;
using Tillmora.Engine.World;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Bench;

/// <summary>How many plants a balance buys, from a few coins to the largest balance a double holds.</summary>
[MedianColumn]
public class MaxPlantBench
{
    private Plot cheap = null!;
    private Plot steep = null!;

    [Params(1e3, 1e15, 1e100, 1e308)]
    public double Coins { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // With growth of 1% a plant, the count bought rises only with the logarithm of the
        // balance, so even 1e308 coins give a count in the tens of thousands.
        cheap = Priced(4, 1.01f, 1);
        steep = Priced(70, 1.13f, 250);
    }

    /// <summary>A slowly rising price (1% a plant): counting would take up to 70 000 steps.</summary>
    [Benchmark]
    public long GetMaxPlantSlowGrowth() => cheap.GetMaxPlant(Coins);

    /// <summary>The authored second plot with 250 plants.</summary>
    [Benchmark]
    public long GetMaxPlantPlot2() => steep.GetMaxPlant(Coins);

    /// <summary>
    /// Builds a plot outside any scene by setting its config and state directly. The three factors
    /// are 1, so they leave the authored price and profit unscaled.
    /// </summary>
    private static Plot Priced(double initialPrice, float multiplier, int quantity) => new("plot#2")
    {
        plotConfig = new PlotConfig { PlotID = "plot#2", InitialPrice = initialPrice, PriceMultiplier = multiplier, InitialProfit = 1, ProfitTime = 1 },
        plotState = new DBPlotsState { PlotID = "plot#2", PlantQuantity = quantity, PriceFactor = 1, ProfitFactor = 1, TimeFactor = 1 },
    };
}

/// <summary>One frame of a farm whose nine plots are all planted, automated and producing, on the headless host.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FarmFrameBench
{
    private static readonly string[] Crops = { "#rice", "#tomato", "#chicken", "#apricot", "#tomato", "#rice", "#chicken", "#apricot", "#rice" };

    private HeadlessHost host = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix gives each setup its own folder, so no earlier save is loaded.
        folder = Path.Combine(Path.GetTempPath(), "tillmora-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(new DateTime(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc));
        host = new HeadlessHost(HeadlessHost.CreateServices(dataFolder: folder, clock: clock));
        GameSetup.Configure(host);
        host.Scenes.Register("Boot", root => root.AddChild(new Node("Empty")));
        host.Scenes.LoadImmediately("Boot");
        host.SceneRoot!.AddChild(new GameBase());
        host.Frames();

        var game = GameBase.instance!;
        for (var i = 1; i <= 9; i++)
        {
            var row = game.GetDBPlotState($"plot#{i}")!;
            row.PlantID = Crops[i - 1];
            var info = game.Catalogue.GetPlantInfo(row.PlantID)!;
            row.PlantGroup = (int)info.Group;
            // The timer takes the game's own clock, which is the manual one here, so production
            // starts from the present with no time already elapsed.
            row.ProfitTimer = game.CurrentTime();
            row.AutoProfit = true;
            row.PlantQuantity = 25;
            game.UpdatePlotsState(row);
        }

        host.Scenes.Register("Farm", root =>
        {
            root.AddChild(new Camera2D("Camera"));
            var scene = root.AddChild(new GameScene());
            var plots = new Plot[9];
            for (var i = 0; i < 9; i++)
            {
                // Lays the plots out three to a row: i = 5 gives column 2 and row 1, so x = 3.8
                // and y = 0.8.
                plots[i] = root.AddChild(new Plot($"plot#{i + 1}") { LocalPosition = new Vector2(((i % 3) - 1) * 3.8f, 4 - ((i / 3) * 3.2f)) });
            }

            scene.plotsArr = plots;
        });
        host.Scenes.LoadImmediately("Farm");
        // Runs 120 frames before timing, so the opening frames of the scene stay out of the
        // result.
        host.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (GameBase.instance is { } g)
        {
            Node.Destroy(g);
            host.Frames();
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One 1/60 s frame: nine production steps, bars, amounts, and the periodic writes.</summary>
    [Benchmark]
    public void FrameOfNinePlots() => host.Frames(1);
}
