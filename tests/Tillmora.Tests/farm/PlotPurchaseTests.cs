/*
 * Takes plots through their life: unlock, first plant, collecting, more plants, upgrades, harvest
 * and restart. Most tests set the balance with SetCoins, often to an exact price, call the plot or
 * the scene, and then compare the live plot with the row read back through rig.Saved. Both matter,
 * since the live plotState drives the screen while the saved row decides what a later start finds.
 * PlantQuantity starts at 1 and sets the price and the milestones crossed, so the expected numbers
 * depend on the purchases made earlier in the same test.
 */
using Tillmora.Catalogue;
using Tillmora.Farm;

namespace Tillmora.Tests.Farm;

/// <summary>Unlocking, collecting, buying more plants, milestones, the board and the harvest.</summary>
public class PlotPurchaseTests
{
    [Fact]
    public void Buying_the_first_plant_needs_the_unlock_price_and_is_saved()
    {
        using var rig = new FarmRig();
        var plot = rig.Plot(2);
        var price = plot.GetUnlockPrice();
        Assert.True(price > 0);

        // One coin short must fail at both steps: the ground stays black after UnlockPlot, and
        // BuyPlant refuses by itself even when called without a successful unlock.
        rig.SetCoins(price - 1);
        plot.UnlockPlot();
        Assert.Equal(Plot.BlackPicture, plot.ground.Picture);
        plot.BuyPlant("#tomato", PlantGroup.Tree);
        Assert.Null(plot.currentPlant);
        Assert.Equal(price - 1, rig.Area.CurrentSC);

        rig.SetCoins(price + 5);
        plot.UnlockPlot();
        Assert.Equal(Plot.UnlockPicture, plot.ground.Picture);
        plot.BuyPlant("#tomato", PlantGroup.Tree);
        Assert.Equal(5, rig.Area.CurrentSC);
        Assert.Equal(Plot.GreenPicture, plot.ground.Picture);
        Assert.False(plot.unlockInfo.ActiveSelf);
        // The unlock flags are a string with one character per plot, so plot#2 is at index 1.
        Assert.Equal('1', rig.Game.GetDBGameData().UnlockPlot![1]);

        var saved = rig.Saved("plot#2");
        Assert.Equal("#tomato", saved.PlantID);
        Assert.Equal((int)PlantGroup.Tree, saved.PlantGroup);

        // buying again on a planted plot charges nothing
        plot.BuyPlant("#pumpkin", PlantGroup.Tree);
        Assert.Equal(5, rig.Area.CurrentSC);
        Assert.Equal("#tomato", rig.Saved("plot#2").PlantID);
    }

    [Fact]
    public void Collecting_pays_the_stored_coins_once_per_quarter_second_and_is_saved()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        rig.SetCoins(0);
        // Only a tap that pays is counted: the empty tap below leaves this number alone, and the
        // total is one higher after the first real collection.
        var taps = rig.Game.GetDBGameData().NoOfTap;

        plot.OnGetProfit(); // nothing stored yet: nothing happens
        Assert.Equal(0, rig.Area.CurrentSC);

        rig.F.Run(4.2);
        Assert.Equal(24, plot.plotState!.PlantProfit);

        // the periodic save has written the coins waiting on the plot: the collect must empty the saved
        // row at once, before another frame, or a game closed now would pay them a second time
        rig.Game.UpdatePlotsState(plot.plotState);
        Assert.Equal(24, rig.Saved("plot#2").PlantProfit);
        plot.OnGetProfit();
        Assert.Equal(24, rig.Area.CurrentSC);
        Assert.Equal(0, plot.plotState.PlantProfit);
        Assert.Equal(0, rig.Saved("plot#2").PlantProfit);
        Assert.Equal(taps + 1, rig.Game.GetDBGameData().NoOfTap);

        // within the debounce a second tap is ignored even with coins waiting
        plot.plotState.PlantProfit = 24;
        plot.OnGetProfit();
        Assert.Equal(24, rig.Area.CurrentSC);
        rig.F.Run(0.3);
        plot.OnGetProfit();
        Assert.Equal(48, rig.Area.CurrentSC);
    }

    [Fact]
    public void Two_quick_collections_pop_two_icons_that_return_to_the_pool_on_their_own()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.plotState!.PlantProfit = 24;
        plot.OnGetProfit();
        // 0.3 seconds is long enough to pass the quarter-second debounce and short enough that the
        // first 0.75-second pop is still running, so two icons are in use together.
        rig.F.Run(0.3);
        plot.plotState.PlantProfit = 24;
        plot.OnGetProfit();
        Assert.Equal(2, plot.spawnPool.InUse);
        Assert.All(plot.spawnPool.Items, i => Assert.Equal("crop_tomato", i.Picture));

        rig.F.Run(0.5); // the first pop (0.75 s) has ended, the second has not
        Assert.Equal(1, plot.spawnPool.InUse);
        // The second pop is now 0.8 seconds old and has ended as well.
        rig.F.Run(0.3);
        Assert.Equal(0, plot.spawnPool.InUse);
        // A pooled icon must go back at its resting scale, or its next use would begin at the size
        // where the last animation stopped.
        Assert.All(plot.spawnPool.Items, i => Assert.Equal(SpawnBehavior.RestingScale, i.LocalScale.X));
        Assert.Equal(0, plot.coinEffect.InUse);
    }

    [Fact]
    public void Buying_more_plants_costs_the_geometric_price_and_crossing_two_milestones_applies_both()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        // The price has to be read before buying, because it depends on the number of plants
        // already owned.
        var price = plot.Price4MorePlant(29);
        rig.SetCoins(price + 1);

        plot.OnMorePlant(29); // 1 -> 30 crosses 10 (time -20%) and 25 (time -20%)
        rig.F.Host.Frames();

        Assert.Equal(1, rig.Area.CurrentSC);
        Assert.Equal(30, rig.Saved("plot#2").PlantQuantity);
        // Milestone cuts multiply: 0.8 x 0.8 = 0.64. The popup therefore reports 36 %, not the sum
        // of 40 %.
        Assert.Equal(0.64f, rig.Saved("plot#2").TimeFactor, 5);
        Assert.Equal(1.0, rig.Saved("plot#2").ProfitFactor);
        var popup = Assert.Single(rig.Scene.UIRoot.FindDescendants<MilestonePopup>());
        Assert.Equal("Production time -36% \n", popup.RewardText.Text);
        Assert.Equal("crop_tomato", popup.PlantIcon.Picture);

        // 30 -> 80 crosses 50 (time -25%) and 75 (profit x2): one message with both lines
        rig.SetCoins(plot.Price4MorePlant(50));
        plot.OnMorePlant(50);
        // 0.64 x 0.75 = 0.48 is the running factor, while the popup tells only what this purchase
        // changed, 25 % and x2. The first popup may still be open, so the newest one is read.
        Assert.Equal(0.48f, plot.plotState!.TimeFactor, 5);
        Assert.Equal(2.0, plot.plotState.ProfitFactor);
        Assert.Equal("Production time -25% \nProfit x2", rig.Scene.UIRoot.FindDescendants<MilestonePopup>()[^1].RewardText.Text);

        rig.F.Run(2.7); // 2 s, then the close animation
        Assert.Empty(rig.Scene.UIRoot.FindDescendants<MilestonePopup>());

        // a purchase that crosses nothing changes no factor and shows nothing
        rig.SetCoins(plot.Price4MorePlant(1));
        plot.OnMorePlant(1);
        rig.F.Host.Frames();
        Assert.Equal(0.48f, plot.plotState.TimeFactor, 5);
        Assert.Empty(rig.Scene.UIRoot.FindDescendants<MilestonePopup>());
    }

    [Fact]
    public void Seedlings_from_an_upgrade_pass_the_milestones_they_cross_as_bought_plants_do()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        // With an empty balance the plants can only arrive if the upgrade charges nothing; going
        // through the purchase path would be refused.
        rig.SetCoins(0);

        plot.UpgradePlot(UpgradeType.AddStack, 29); // 1 -> 30 crosses 10 and 25 (time -20% each), for no coins
        rig.F.Host.Frames();
        Assert.Equal(30, rig.Saved("plot#2").PlantQuantity);
        Assert.Equal(0.64f, rig.Saved("plot#2").TimeFactor, 5);
        Assert.Equal("Production time -36% \n", Assert.Single(rig.Scene.UIRoot.FindDescendants<MilestonePopup>()).RewardText.Text);

        // bought plants after them start from the next milestone: 30 -> 80 crosses 50 and 75 only
        rig.SetCoins(plot.Price4MorePlant(50));
        plot.OnMorePlant(50);
        // Had the seedlings not moved the plot past 10 and 25, those two cuts would be applied
        // again here and the factor would end below 0.48.
        Assert.Equal(0.48f, plot.plotState!.TimeFactor, 5);
        Assert.Equal(2.0, plot.plotState.ProfitFactor);

        // seedlings that cross nothing change no factor
        plot.UpgradePlot(UpgradeType.AddStack, 5);
        Assert.Equal(85, plot.plotState.PlantQuantity);
        Assert.Equal(0.48f, plot.plotState.TimeFactor, 5);
        Assert.Equal(2.0, plot.plotState.ProfitFactor);
    }

    [Fact]
    public void Purchases_that_cannot_be_paid_or_buy_nothing_change_nothing()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        rig.SetCoins(plot.Price4MorePlant(1) - 1);
        plot.OnMorePlant(1);
        // Zero plants cost 0, which the balance covers, so the count itself has to be checked and
        // not just the price. A negative count must neither take plants away nor pay coins back.
        plot.OnMorePlant(0);
        plot.OnMorePlant(-3);

        Assert.Equal(plot.Price4MorePlant(1) - 1, rig.Area.CurrentSC);
        Assert.Equal(1, rig.Saved("plot#2").PlantQuantity);
    }

    [Fact]
    public void Past_the_last_milestone_plants_still_sell_with_a_full_bar_and_no_effect()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        var last = plot.milestoneItems[^1].Milestone;
        // The quantity is set directly, so no milestone effect is applied on the way and the
        // factors noted below are the ones that must survive the purchase.
        plot.plotState!.PlantQuantity = last;
        var time = plot.plotState.TimeFactor;
        var profit = plot.plotState.ProfitFactor;
        Assert.Null(plot.GetNextMilestone());

        rig.SetCoins(plot.Price4MorePlant(3));
        plot.OnMorePlant(3);
        rig.F.Host.Frames();

        Assert.Equal(last + 3, plot.plotState.PlantQuantity);
        Assert.Equal(time, plot.plotState.TimeFactor);
        Assert.Equal(profit, plot.plotState.ProfitFactor);
        Assert.Empty(rig.Scene.UIRoot.FindDescendants<MilestonePopup>());
        // With no next milestone there is nothing to measure progress against, and the bar stays
        // full.
        Assert.Equal(1f, plot.plantBoard.milestoneFill.FillAmount);
    }

    [Fact]
    public void The_board_shows_count_price_progress_and_greys_out_when_unaffordable()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        var empty = rig.Plot(5);
        // The balance is exactly the price of ten plants: +1 is affordable, +50 is not, and the
        // largest affordable count is 10.
        rig.SetCoins(plot.Price4MorePlant(10));

        rig.Scene.OnPlantTabPressed(true);
        Assert.True(plot.plantBoard.ActiveSelf);
        Assert.False(plot.currentPlant!.ActiveSelf);
        Assert.False(empty.plantBoard.ActiveSelf);
        Assert.Equal("+1", plot.plantBoard.countText.Text);
        Assert.Equal(0.1f, plot.plantBoard.milestoneFill.FillAmount, 5); // 1 of the milestone at 10
        Assert.True(plot.plantBoard.affordable);
        Assert.Equal(PlantBoard.BackgroundColour, plot.plantBoard.background.Color);

        // On the scene, OnMorePlant chooses the count the boards offer and buys nothing; on a
        // plot, the method of the same name makes the purchase.
        rig.Scene.OnMorePlant(50);
        Assert.Equal("+50", plot.plantBoard.countText.Text);
        Assert.Equal(GameBaseFormat(plot.Price4MorePlant(50)), plot.plantBoard.priceText.Text);
        Assert.False(plot.plantBoard.affordable);
        Assert.Equal(PlantBoard.UnaffordableShade, plot.plantBoard.icon.Color.R, 5);
        Assert.Equal(PlantBoard.UnaffordablePriceShade, plot.plantBoard.priceText.Color.R, 5);

        // -1 asks for as many plants as the balance can buy, worked out for the plot, here 10.
        rig.Scene.OnMorePlant(-1);
        Assert.Equal("+10", plot.plantBoard.countText.Text);
        Assert.True(plot.plantBoard.affordable);

        // a tap on the plant while the board is up collects nothing
        plot.plotState!.PlantProfit = 100;
        rig.F.Run(0.3);
        plot.OnGetProfit();
        Assert.Equal(100, plot.plotState.PlantProfit);

        rig.Scene.OnPlantTabPressed(false);
        Assert.False(plot.plantBoard.ActiveSelf);
        Assert.True(plot.currentPlant.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_board_buys_its_count()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        rig.SetCoins(plot.Price4MorePlant(10));
        rig.Scene.OnPlantTabPressed(true);
        // The largest affordable count is chosen, so one click spends the whole balance: 1 + 10 =
        // 11 plants and no coins left.
        rig.Scene.OnMorePlant(-1);

        rig.F.Host.Click(plot.plantBoard.background);
        rig.F.Run(0.2);

        Assert.Equal(11, rig.Saved("plot#2").PlantQuantity);
        Assert.Equal(0, rig.Area.CurrentSC);
        // Nothing is affordable any more, yet the board offers one plant and not zero.
        Assert.Equal("+1", plot.plantBoard.countText.Text);
    }

    [Fact]
    public void Upgrades_change_the_factors_and_are_saved()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.UpgradePlot(UpgradeType.Automates, 0);
        plot.UpgradePlot(UpgradeType.UpProfit, 3);
        plot.UpgradePlot(UpgradeType.CutPrice, 25);
        // The fraction is dropped, so 4.9 adds 4 plants and the total is 5. That stays below the
        // milestone at 10, which keeps the time factor down to the CutTime upgrade alone: 1 - 10 /
        // 100 = 0.9.
        plot.UpgradePlot(UpgradeType.AddStack, 4.9f);
        plot.UpgradePlot(UpgradeType.SeedBoost, 50);
        plot.UpgradePlot(UpgradeType.CutTime, 10);

        var saved = rig.Saved("plot#2");
        Assert.True(saved.AutoProfit);
        // UpProfit 3 triples the factor, and the SeedBoost of 50 leaves it alone, so it is still
        // exactly 3.
        Assert.Equal(3.0, saved.ProfitFactor);
        Assert.Equal(0.75f, saved.PriceFactor);
        Assert.Equal(5, saved.PlantQuantity);
        Assert.Equal(0.9f, saved.TimeFactor);
    }

    [Fact]
    public void The_time_machine_pays_whole_cycles_without_weather_even_to_a_full_plot()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.plotState!.PlantProfit = 24;
        // Rain is active for the whole hour and would double a normal payout, so the plain amount
        // below shows that weather is left out.
        rig.Area.WeatherCloudTime = rig.FromNow(3600);

        plot.GetProfitForTime(3600);

        // An hour is 3600 / 4 = 900 cycles, or 21,600 coins, added to the 24 already waiting. The
        // limit of one held cycle for a plot without automation does not apply to this payout.
        Assert.Equal(24 + (900 * 24), rig.Saved("plot#2").PlantProfit);
        rig.Plot(5).GetProfitForTime(3600); // an empty plot gets nothing
        Assert.Equal(0, rig.Saved("plot#5").PlantProfit);
    }

    [Fact]
    public void Harvest_empties_the_plot_resets_every_factor_and_deletes_its_upgrades()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        rig.SetCoins(plot.Price4MorePlant(29));
        // Reaching 30 plants crosses two milestones, which gives the harvest a time factor of 0.64
        // to reset.
        plot.OnMorePlant(29);
        plot.UpgradePlot(UpgradeType.Automates, 0);
        plot.UpgradePlot(UpgradeType.CutPrice, 10);
        plot.plotState!.PlantProfit = 500;
        rig.Game.UpdatePlotUpgrade("plot#2", 0, 0, 1);
        // This row belongs to the id shared by all plots, and the harvest of a single plot must
        // delete it along with the plot's own.
        rig.Game.UpdatePlotUpgrade(Plot.AllPlotsID, 1, 0, 1);

        // The flag is saved before the harvest itself, so that a game closed in between can finish
        // the job on its next start. OnHarvest clears it again together with the rest of the row.
        plot.SetPlotHarvesting();
        Assert.True(rig.Saved("plot#2").Harvesting);
        plot.OnHarvest();

        var saved = rig.Saved("plot#2");
        Assert.Equal("", saved.PlantID);
        Assert.Equal(0, saved.PlantGroup);
        Assert.Equal(0, saved.PlantProfit);
        // An empty plot counts 1 and not 0, ready for the first plant of the next crop.
        Assert.Equal(1, saved.PlantQuantity);
        Assert.False(saved.AutoProfit);
        Assert.False(saved.Harvesting);
        Assert.Equal(1f, saved.PriceFactor);
        Assert.Equal(1.0, saved.ProfitFactor);
        Assert.Equal(1f, saved.TimeFactor);
        Assert.Null(rig.Game.GetDBPlotUpgrade("plot#2", 0, 0));
        Assert.Null(rig.Game.GetDBPlotUpgrade(Plot.AllPlotsID, 1, 0));
        Assert.Null(plot.currentPlant);
        Assert.True(plot.unlockInfo.ActiveSelf);
        Assert.False(plot.plantReady);

        // unlocking the same plot again keeps its unlock flag as it was
        var flags = rig.Game.GetDBGameData().UnlockPlot;
        rig.Plant(2, "#pumpkin");
        Assert.Equal(flags, rig.Game.GetDBGameData().UnlockPlot);
        Assert.Equal(1, rig.Saved("plot#2").PlantQuantity);
    }

    [Fact]
    public void A_harvest_interrupted_before_the_truck_finished_completes_on_the_next_start()
    {
        // The row is saved as planted, holding 99 coins and flagged as harvesting. The start must
        // empty the plot and drop those coins: they do not appear in the idle total.
        using var rig = new FarmRig(game => FarmRig.SavePlanted(game, "plot#3", "#chicken", (int)PlantGroup.Animal, game.CurrentTime(), plantProfit: 99, harvesting: true));

        Assert.Null(rig.Plot(3).currentPlant);
        Assert.Equal("", rig.Saved("plot#3").PlantID);
        Assert.Equal(0, rig.Scene.totalProfitIdle);
    }

    [Fact]
    public void A_plot_comes_back_as_it_was_saved_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-farm-" + Guid.NewGuid().ToString("N"));
        try
        {
            DateTime stopped;
            using (var rig = new FarmRig(dataFolder: folder))
            {
                var plot = rig.Plant(3, "#chicken", PlantGroup.Animal);
                rig.SetCoins(plot.Price4MorePlant(4));
                plot.OnMorePlant(4);
                // The time is taken from the rig's clock while the rig is still in use, and the
                // second start begins one second later. The gap is thus short and positive,
                // whatever time the first rig began at.
                stopped = rig.F.Clock.UtcNow;
            }

            using (var again = new FarmRig(dataFolder: folder, utcStart: stopped.AddSeconds(1)))
            {
                var plot = again.Plot(3);
                Assert.NotNull(plot.currentPlant);
                // The ground colour follows the plant group, yellow for an animal and green for a
                // tree, so this also shows that the group was restored.
                Assert.Equal(Plot.YellowPicture, plot.ground.Picture);
                Assert.Equal(5, plot.plotState!.PlantQuantity);
                Assert.Equal("crop_chicken", plot.BoardIcon);
            }
        }
        finally
        {
            // Runs after both rigs are disposed, also when an assertion fails, so no test folder
            // is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Expected price texts go through the game's own formatter, so the board test checks which
    /// price is shown and does not depend on how numbers are written.
    /// </summary>
    private static string GameBaseFormat(double value) => Tillmora.Core.GameBase.NumberFormatted(value);
}
