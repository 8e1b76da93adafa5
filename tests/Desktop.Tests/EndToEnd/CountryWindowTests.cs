using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Features.Events;
using Tillmora.Features.World;
using Tillmora.Save;
using Tillmora.Scene;
using Xunit.Abstractions;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The world map in the real window with real X clicks: from the home farm the world button opens the
/// map, the USA's play button opens the USA's farm, its first plot is planted through the crop choice, and
/// the map takes the player home again; the save then holds both farms as they were left. Captures of the
/// map and the USA's farm are kept in TestResults/countries beside the test assembly.
/// </summary>
/// <remarks>
/// The game reads the system clock here. On the USA's event days (Monday to Thursday, UTC) with time to
/// spare, the USA is entered fresh and its event is made on arrival; on the other days the save is given
/// a USA event played an hour ago, which the player may play on outside the window. Either way the USA
/// is entered through its tile.
/// </remarks>
[Collection(nameof(WindowCollection))]
public sealed class CountryWindowTests(VirtualDisplay display, ITestOutputHelper output) : WindowTestBase(display, "countries")
{
    private readonly string shots = ArtefactFolder("countries");

    [FarmWindowFact]
    public void The_world_map_takes_the_player_to_the_usa_to_plant_its_first_plot_and_home_again()
    {
        var x = Display.Get();
        var save = StartNewSave(x);

        // the tutorial done and rice on the home farm's plot 1, with coins that must not move
        SaveDb.Sql(save, "update DBPlotsState set PlantID = '#rice', PlantGroup = 1 where PlotID = 'plot#1' and Country = 'Vietnam'");
        SaveDb.Sql(save, "update DBGameData set CurrentSC = 1000, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, HarvestsDone = 1, GameTimeUTC = 0 where Country = 'Vietnam'");
        var now = DateTime.UtcNow;
        var fresh = EventWindow.IsOpen(CountryNames.USA, now) && EventWindow.IsOpen(CountryNames.USA, now.AddMinutes(10));
        if (!fresh)
        {
            GiveTheUsaARunningEvent(save, now.AddHours(-1));
        }

        output.WriteLine(fresh ? "the USA's window is open: it is entered fresh" : "the USA's window is closed: its running event is played on");
        var eventBefore = SaveDb.Sql(save, "select group_concat(ID) from DBEventData where Country = 'USA'");

        using (var game = PlayedGame.Start(x, DataFolder))
        {
            game.WaitForFarm();
            OpenWorldMap(game, 1);
            game.Shoot(Path.Combine(shots, "01-world-map.png"));

            game.Click(PlayedGame.FromCentre(WorldLayout.PlayButtonCentre(CountryNames.USA)));
            game.WaitForTrace("country", v => v == CountryNames.USA, "the switch to the USA");
            WaitForScene(game, "Game", 2);
            game.Shoot(Path.Combine(shots, "02-usa-farm.png"));

            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForPopup("SelectCropPopup");
            game.Click(game.FirstCropCard());
            SaveDb.WaitFor(save, "select PlantID from DBPlotsState where PlotID = 'plot#1' and Country = 'USA'", v => v == "#rice", "the USA's plot 1 planted");
            game.WaitForPopup("none");
            game.Shoot(Path.Combine(shots, "03-usa-planted.png"));

            OpenWorldMap(game, 2);
            game.Click(PlayedGame.FromCentre(WorldLayout.PlayButtonCentre(CountryNames.Vietnam)));
            game.WaitForTrace("country", v => v == CountryNames.Vietnam, "the switch home");
            WaitForScene(game, "Game", 3);
            game.Quit();
        }

        // the USA's farm: plot 1 holds one rice, the other plots are empty, it was played, and its
        // event counted the visit
        Assert.Equal("#rice|1", SaveDb.Sql(save, "select PlantID || '|' || PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'USA'"));
        Assert.Equal("0", SaveDb.Sql(save, "select count(*) from DBPlotsState where Country = 'USA' and PlotID <> 'plot#1' and PlantID <> ''"));
        Assert.Equal(0, SaveDb.Number(save, "select CurrentSC from DBGameData where Country = 'USA'"));
        Assert.NotEqual(0, SaveDb.Number(save, "select GameTimeUTC from DBGameData where Country = 'USA'"));
        Assert.Equal("8", SaveDb.Sql(save, "select count(*) from DBEventData where Country = 'USA'"));
        Assert.Equal("1.0|1", SaveDb.Sql(save, $"select CompletionCount || '|' || State from DBEventData where Country = 'USA' and GoalType = {(int)GoalType.ParticipateInEvent}"));
        if (!fresh)
        {
            Assert.Equal(eventBefore, SaveDb.Sql(save, "select group_concat(ID) from DBEventData where Country = 'USA'"));
        }

        // home: its plot and coins as they were, the tutorial as it was; no other country touched
        Assert.Equal("#rice", SaveDb.Plot(save, 1, "PlantID"));
        Assert.Equal(1000, SaveDb.Home(save, "CurrentSC"));
        Assert.Equal(10, SaveDb.Home(save, "TutorialStep"));
        Assert.Equal("0", SaveDb.Sql(save, "select count(*) from DBPlotsState where Country in ('Russia', 'Japan', 'Italy') and PlantID <> ''"));
        Assert.Equal("0", SaveDb.Sql(save, "select count(*) from DBEventData where Country <> 'USA'"));
    }

    /// <summary>Clicks the farm's world button and waits for the map's nth opening, past its fade.</summary>
    private static void OpenWorldMap(PlayedGame game, int nth)
    {
        var button = PlayedGame.Canvas + WorldModule.ButtonFromTopRight();
        game.Click(PlayedGame.OnCanvas(button));
        WaitForScene(game, GameScene.WorldScene, nth);
    }

    /// <summary>Waits until the game has loaded a scene n times, and for the curtain to leave it uncovered.</summary>
    private static void WaitForScene(PlayedGame game, string scene, int times)
    {
        game.WaitForSceneOpened(scene, times, timeoutSeconds: 30);
        game.WaitForTrace("curtain", static v => v == "off", "the curtain lifted");
        if (scene == "Game")
        {
            game.WaitForFarm();
        }
    }

    /// <summary>The USA's event of the first level of each goal, and its farm played at a time.</summary>
    private static void GiveTheUsaARunningEvent(string save, DateTime played)
    {
        var goals = new (GoalType Type, double Total)[]
        {
            (GoalType.ParticipateInEvent, 1), (GoalType.UnlockPlot, 3), (GoalType.PlantCrop, 5), (GoalType.GainCoin, 100000),
            (GoalType.SpendCashUpgrade, 3), (GoalType.RainyActive, 1), (GoalType.HarvestTime, 1), (GoalType.CompleteAllGoals, 7),
        };
        var rows = goals.Select((g, i) => string.Create(CultureInfo.InvariantCulture, $"({(int)g.Type}, {i}, 0, 0, {g.Total}, 0, 'USA')"));
        SaveDb.Sql(save, "insert into DBEventData (GoalType, EventIndex, LevelIndex, CompletionCount, TotalCompletion, State, Country) values " + string.Join(", ", rows));
        SaveDb.Sql(save, string.Create(CultureInfo.InvariantCulture, $"update DBGameData set GameTimeUTC = {SaveTime.ToSave(played)} where Country = 'USA'"));
    }
}
