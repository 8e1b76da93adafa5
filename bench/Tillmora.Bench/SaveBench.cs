using BenchmarkDotNet.Attributes;
using Tillmora.Save;

namespace Tillmora.Bench;

/// <summary>
/// What a collect costs the frame it is written in: the plot's row and the player's row put into the
/// file by one write-out of the copy in memory, against the same two rows written straight to the file
/// one transaction each.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveWriteBench
{
    private static readonly NewGameContent Content = new() { AchievementGroups = [(0, 3)], CropPlantIDs = ["#pine"] };

    private string folder = "";
    private DataService playing = null!;
    private DataService direct = null!;
    private double coins;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tillmora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "a"));
        Directory.CreateDirectory(Path.Combine(folder, "b"));
        playing = new DataService(DataService.DefaultDatabaseName, Path.Combine(folder, "a"), Content);
        playing.StartPlay(static () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        direct = new DataService(DataService.DefaultDatabaseName, Path.Combine(folder, "b"), Content);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        playing.Dispose();
        direct.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The plot emptied and the coins it brought, in memory, then one write-out to the file.</summary>
    [Benchmark(Baseline = true)]
    public bool CollectThroughTheCopy()
    {
        Collect(playing);
        return playing.WriteOut();
    }

    /// <summary>The same two rows, each its own transaction on the file.</summary>
    [Benchmark]
    public void CollectStraightToTheFile() => Collect(direct);

    private void Collect(DataService save)
    {
        coins++;
        var plot = save.GetPlotState("plot#1", "Vietnam")!;
        plot.PlantProfit = coins;
        save.UpdateDB(plot);
        var player = save.GetGameData();
        player.CurrentSC = coins;
        save.UpdateDB(player);
    }
}
