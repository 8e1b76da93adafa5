using System.Numerics;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Welcome;
using Tillmora.Scene;
using Tillmora.Shop;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Coming back to the farm in the real window: plant and collect, quit, let an hour pass in the save,
/// start again, take the welcome-back offer through the ad card and find the doubled coins in the save.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class WelcomeBackTests(VirtualDisplay display) : WindowTestBase(display, "welcome")
{
    /// <summary>One hour in the save's 100-nanosecond ticks.</summary>
    private const long HourTicks = 3600L * 10_000_000;

    [FarmWindowFact]
    public void After_an_hour_away_the_offer_doubled_by_a_watched_ad_is_in_the_save()
    {
        var x = Display.Get();
        var save = SaveFile;

        // 1. play: plant the first plot, collect its first coins, quit
        using (var game = PlayedGame.Start(x, DataFolder))
        {
            game.WaitForFarm();
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForPopup(nameof(Tillmora.Farm.SelectCropPopup));
            game.Click(game.FirstCropCard());
            game.WaitForPopup("none");

            // the farm writes its clock every 5 seconds; then the collect empties the plot, and the game
            // quits before the plot's next 1.5-second cycle ends, so it holds nothing when it closes
            SaveDb.WaitFor(save, "select GameTimeUTC <> 0 from DBGameData where Country = 'Vietnam'", static v => v == "1", "the farm's clock written", timeoutSeconds: 15);
            game.WaitForPlot(1, 'r');
            game.Click(PlayedGame.OnFarm(FarmLayout.PlotPosition(1)));
            game.WaitForPlot(1, 'g');
            game.Quit();
        }

        Assert.NotEqual("", SaveDb.Plot(save, 1, "PlantID"));
        Assert.Equal(0, SaveDb.Number(save, "select PlantProfit from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'"));
        Assert.NotEqual("0", SaveDb.Sql(save, "select GameTimeUTC from DBGameData where Country = 'Vietnam'"));

        // 2. an hour passes for the plots
        SaveDb.Sql(save, $"update DBPlotsState set ProfitTimer = ProfitTimer - {HourTicks} where PlantID <> '' and Country = 'Vietnam'");
        var coinsBefore = SaveDb.Home(save, "CurrentSC");

        // one cycle of the plot is what an hour away pays a plot that is not automated
        var offered = SaveDb.Number(save, "select PlantQuantity * ProfitFactor from DBPlotsState where PlotID = 'plot#1' and Country = 'Vietnam'")
            * SaveDb.Home(save, "ShopBoosterProfit");
        Assert.True(offered > 0);

        // 3. start again: the offer, the ad card counting down, back to the farm
        using (var game = PlayedGame.Start(x, DataFolder))
        {
            var popup = game.WaitForShot(s => s.Count(WelcomePopup.PanelColour) > 40000, "the welcome-back popup");
            Assert.True(popup.Count(WelcomePopup.PanelColour) > 40000);

            // it takes its turn a moment after the farm opens: its button is where the layout says once it has opened
            game.WaitForPopup(nameof(WelcomePopup));
            game.Click(PlayedGame.FromCentre(new Vector2(0, -190)));
            var card = game.WaitForShot(s => s.Count(AdCard.Backdrop) > PlayedGame.Width * PlayedGame.Height / 3, "the ad card");
            Assert.True(card.Count(WelcomePopup.PanelColour) < 1000, "the ad card should cover the popup");

            var watchedAt = DateTime.UtcNow;
            game.WaitForShot(s => s.Count(AdCard.Backdrop) < 1000, "the end of the ad", timeoutSeconds: AdSettings.DefaultCountdownSeconds + 10);
            Assert.True((DateTime.UtcNow - watchedAt).TotalSeconds >= AdSettings.DefaultCountdownSeconds - 1.5, "the card left before its countdown ended");

            // the popup has closed with the ad
            var after = game.WaitForShot(s => s.Count(WelcomePopup.PanelColour) < 5000, "the popup to close");
            Assert.True(after.Count(WelcomePopup.PanelColour) < 5000);
            game.WaitForTrace("coins", v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture) >= coinsBefore + (2 * offered) - 1e-6, "the doubled offer paid");
            game.Quit();
            Assert.Contains($"rewarded ad {AdSettings.DefaultRewardedPlacement} finished: Completed", game.Process.Output);
        }

        Assert.Equal(coinsBefore + (2 * offered), SaveDb.Home(save, "CurrentSC"), 6);
    }
}
