using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Platform;
using Tillmora.Engine.World;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Tests.Farm;

/// <summary>
/// A running game with a farm screen and the nine plots in a 3 x 3 grid under a camera. The save can be
/// prepared before the plots' first frame (that is what a restart looks like to a plot).
/// </summary>
public sealed class FarmRig : IDisposable
{
    public const string SceneName = "FarmRig";

    public FarmRig(Action<GameBase>? prepareSave = null, string? dataFolder = null, DateTime? utcStart = null, string? contentFolder = null, IAdvertisements? ads = null)
    {
        F = new GameFixture(utcStart, dataFolder: dataFolder, contentFolder: contentFolder, ads: ads);
        prepareSave?.Invoke(F.Game);
        F.Host.Scenes.Register(SceneName, root =>
        {
            root.AddChild(new Camera2D("Camera"));
            Scene = root.AddChild(new GameScene());
            var plots = new Plot[9];
            for (var i = 0; i < 9; i++)
            {
                plots[i] = root.AddChild(new Plot($"plot#{i + 1}") { LocalPosition = new Vector2(((i % 3) - 1) * 3.8f, 4 - ((i / 3) * 3.2f)) });
            }

            Scene.plotsArr = plots;
            Plots = plots;
        });
        F.Host.Scenes.LoadImmediately(SceneName);
        F.Host.Frames(2);
    }

    public GameFixture F { get; }

    public GameBase Game => F.Game;

    public GameScene Scene { get; private set; } = null!;

    public Plot[] Plots { get; private set; } = Array.Empty<Plot>();

    public Plot Plot(int number) => Plots[number - 1];

    public DBGameData Area => Game.GetDBAreaGameData();

    public long Now => Game.CurrentTime();

    /// <summary>A stored time some seconds from now (negative for the past).</summary>
    public long FromNow(double seconds) => SaveTime.ToSave(SaveTime.FromSave(Now).AddSeconds(seconds));

    /// <summary>The plot's row as the save file holds it now.</summary>
    public DBPlotsState Saved(string plotID) => Game.gameDB.GetPlotState(plotID, Game.country)!;

    public void SetCoins(double coins) => Area.CurrentSC = coins;

    /// <summary>Buys a first plant with enough coins on hand and runs a frame.</summary>
    public Plot Plant(int number, string plantID, PlantGroup group = PlantGroup.Tree)
    {
        var plot = Plot(number);
        SetCoins(Math.Max(Area.CurrentSC, plot.GetUnlockPrice()));
        plot.BuyPlant(plantID, group);
        F.Host.Frames();
        return plot;
    }

    /// <summary>Writes a plot row into the save before the farm starts (a planted plot seen on a later start).</summary>
    public static void SavePlanted(GameBase game, string plotID, string plantID, int group, long profitTimer, bool auto = false, double plantProfit = 0, double profitTime = 0, bool harvesting = false)
    {
        var row = game.GetDBPlotState(plotID)!;
        row.PlantID = plantID;
        row.PlantGroup = group;
        row.ProfitTimer = profitTimer;
        row.AutoProfit = auto;
        row.PlantProfit = plantProfit;
        row.ProfitTime = profitTime;
        row.Harvesting = harvesting;
        game.UpdatePlotsState(row);
    }

    public void Dispose() => F.Dispose();
}
