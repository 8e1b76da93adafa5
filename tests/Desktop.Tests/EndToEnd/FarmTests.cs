using System.Numerics;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Playing the farm in the real window with real X input: a new game plants plot 1 through the crop
/// choice, collects by a tap and by a swipe across the plots, and, with coins put in the save, buys ten
/// plants through the plant tab. The save file is checked with sqlite3 after each run.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FarmTests(VirtualDisplay display) : WindowTestBase(display, "farm")
{
    [FarmWindowFact]
    public void A_new_game_plants_collects_by_tap_and_swipe_and_buys_ten_plants()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. a new game: the first plot, its first crop, a tap and a swipe
        using (var game = PlayedGame.Start(x, data))
        {
            game.WaitForFarm();
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForPopup(nameof(SelectCropPopup));
            game.Click(PlayedGame.FromCentre(SelectCropPopup.CardCentre(0, 0)));

            // each 1.5-second cycle leaves one coin on the plot until it is taken
            game.WaitForPopup("none");
            game.WaitForPlot(1, 'r');
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForTrace("coins", static v => v == "1", "the first coin collected");
            game.WaitForPlot(1, 'r');
            game.Swipe(PlayedGame.OnFarm(FarmLayout.PlotPosition(2)), PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForTrace("coins", static v => v == "2", "the second coin collected by the swipe");
            game.Quit();
        }

        Assert.Equal("#rice", SaveDb.Plot(save, 1, "PlantID"));
        Assert.Equal("1", SaveDb.Plot(save, 1, "PlantQuantity"));
        Assert.Equal(2, SaveDb.Home(save, "CurrentSC"));

        // 2. with coins to spend and the bar unlocked: the plant tab, "+10", the plot's board
        SaveDb.Sql(save, "update DBGameData set CurrentSC = 1000, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");
        using (var game = PlayedGame.Start(x, data))
        {
            game.WaitForFarm();
            game.WaitForBar("shown");
            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.PlantTab, PlayedGame.Canvas)));
            game.WaitForTrace("plant-tab", static v => v == "open", "the plant tab open");
            game.Click(PlayedGame.OnCanvas(new Vector2(PlayedGame.Canvas.X / 2, 0) + FarmScene.PlantButtonCentre(1)));
            game.WaitForTrace("plant-count", static v => v == "10", "the boards set to buy ten");
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            SaveDb.WaitFor(save, "select PlantQuantity from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'", static v => v == "11", "eleven plants on plot 1");
            game.Quit();
        }

        Assert.Equal("11", SaveDb.Plot(save, 1, "PlantQuantity"));
        Assert.Equal(1000 - PriceOfMore(1, 10), SaveDb.Home(save, "CurrentSC"));
    }

    /// <summary>
    /// Coins for <paramref name="more"/> plants on plot 1 of the home farm holding <paramref name="held"/>:
    /// the catalogue's base price 4 grows by 1.08 a plant, summed and rounded down.
    /// </summary>
    private static double PriceOfMore(int held, int more)
    {
        const float multiplier = 1.08f;
        double m = multiplier;
        return Math.Floor(4.0 * (Math.Pow(m, held) - Math.Pow(m, held + more)) / (double)(1f - multiplier));
    }
}
