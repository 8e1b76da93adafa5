using Tillmora.Farm;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Buying an upgrade in the real window with real X clicks: on a new game's farm with rice on plot 1 and
/// coins put in the save, the upgrades tab opens the board and the first coin card's button buys plot 1's
/// farmhand.
/// The save file is checked with sqlite3.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class UpgradeWindowTests(VirtualDisplay display) : WindowTestBase(display, "upgrade")
{
    [FarmWindowFact]
    public void The_upgrades_tab_and_a_cards_buy_button_buy_the_farmhand_of_plot_1()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var save = Path.Combine(data, "tillmora.db");

        // 1. a new game, left as soon as the farm shows
        using (var game = PlayedGame.Start(x, data))
        {
            game.Quit();
        }

        Assert.Equal("", SaveDb.Sql(save, "select ID from DBPlotUpgrade"));

        // 2. rice on plot 1, 5000 coins and the bar unlocked: the upgrades tab, then the cheapest coin card
        SaveDb.Sql(save, "update DBPlotsState set PlantID = '#rice', PlantGroup = 1 where PlotID = 'plot#1' and Country = 'Vietnam'");
        SaveDb.Sql(save, "update DBGameData set CurrentSC = 5000, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");
        using (var game = PlayedGame.Start(x, data))
        {
            game.WaitForFarm();
            game.WaitForBar("shown");
            game.Click(PlayedGame.OnCanvas(BottomButtons.TabCentre(BottomButtons.UpgradeTab, PlayedGame.Canvas)));
            game.WaitForPopup(nameof(UpgradePopup));
            game.Click(PlayedGame.FromCentre(UpgradePopup.BuyButtonCentre(0, 0)));

            // the purchase reaches the save with the next write
            SaveDb.WaitFor(save, "select count(*) from DBPlotUpgrade", static v => v != "0", "the upgrade recorded");
            game.Quit();
        }

        // the farmhand for plot 1 is the cheapest coin step of a farm with only plot 1 planted
        Assert.Equal("0", SaveDb.Sql(save, "select UpgradeIndex from DBPlotUpgrade where PlotID = 'plot#1' and Type = 2 and GroupUpgradeIndex = 0 and Country = 'Vietnam'"));
        Assert.Equal("1", SaveDb.Plot(save, 1, "AutoProfit"));
        Assert.Equal("100000000", SaveDb.Sql(save, "select UnlockAutomate from DBGameData where Country = 'Vietnam'"));
        Assert.Equal(5000 - 50, SaveDb.Home(save, "CurrentSC"));
    }
}
