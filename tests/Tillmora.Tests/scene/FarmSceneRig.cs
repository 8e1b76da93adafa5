using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Scene;

/// <summary>
/// The real "Game" scene on the headless host, over a fresh save: the game service started, the save
/// prepared if asked, then the farm built and run for two frames (its start and the plots' first frame).
/// </summary>
public sealed class FarmSceneRig : IDisposable
{
    public FarmSceneRig(Action<GameBase>? prepareSave = null, DateTime? utcStart = null, Tillmora.Engine.Platform.IDisplay? display = null)
    {
        F = new GameFixture(utcStart, display: display);
        prepareSave?.Invoke(F.Game);
        F.Host.Scenes.LoadImmediately(SceneNames.Game);
        F.Host.Frames(2);
    }

    public GameFixture F { get; }

    public HeadlessHost Host => F.Host;

    public GameBase Game => F.Game;

    public GameScene Farm => F.Context.Farm ?? throw new InvalidOperationException("No farm screen is open.");

    public Plot Plot(int number) => Farm.plotsArr[number - 1];

    /// <summary>The guide on the farm screen.</summary>
    public Tillmora.Features.Tutorial.FarmTutorial Guide => (Tillmora.Features.Tutorial.FarmTutorial)IFarmTutorial.Of(Farm)!;

    public double Coins
    {
        get => Game.GetCurrentSC();
        set => Game.GetDBAreaGameData().CurrentSC = value;
    }

    public void ClickPlot(int number) => Host.ClickWorld(Plot(number).Position);

    public Vector2 ScreenOf(Vector2 world) => Host.WorldToScreen(world);

    /// <summary>Buys a plot's first crop with coins put in for it, and runs a frame.</summary>
    public Plot Plant(int number, string plantID, Tillmora.Catalogue.PlantGroup group = Tillmora.Catalogue.PlantGroup.Tree)
    {
        var plot = Plot(number);
        Coins = Math.Max(Coins, plot.GetUnlockPrice());
        plot.BuyPlant(plantID, group);
        Host.Frames();
        return plot;
    }

    /// <summary>Runs frames until the farm has no popup open, and the last one's panel has gone (or fails after a bound).</summary>
    public void UntilNoPopup(int maxFrames = 600) => Host.FramesUntil(() => Farm.IsClear, maxFrames);

    /// <summary>Runs frames until a popup of the type is on top, and returns it.</summary>
    public T UntilPopup<T>(int maxFrames = 120)
        where T : Popup
    {
        Host.FramesUntil(() => Farm.TopPopup is T, maxFrames);

        // and the frame in which it starts
        Host.Frames();
        return (T)Farm.TopPopup!;
    }

    /// <summary>The saved row of a plot of the current country.</summary>
    public DBPlotsState Saved(string plotID) => Game.gameDB.GetPlotState(plotID, Game.country)!;

    /// <summary>
    /// Finishes the tutorial so its steps do not move experience and levels, and marks the game rated so
    /// the rate prompt that follows the tutorial does not stand in front of the farm.
    /// </summary>
    public static void SkipTutorial(GameBase game)
    {
        game.GetDBGameData().TutorialStep = game.gameData.tutorialData.Count;
        GameHelper.SetBool4Key(Tillmora.Features.Rating.RatingModule.RatedKey, true);
    }

    /// <summary>Puts a sky of the test's own over the farm: the sun (and the rain) shown as it says, whatever the weather does.</summary>
    public void ShowSky(bool sun, bool rain = false) => Farm.Hud!.Sky = new StillSky(sun, rain);

    public void Dispose() => F.Dispose();

    private sealed record StillSky(bool SunShown, bool RainShown) : IFarmSky;
}
