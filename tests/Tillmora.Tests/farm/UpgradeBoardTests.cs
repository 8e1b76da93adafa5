/*
 * Checks the upgrade board from the listed steps to the effect of a purchase. Most tests plant
 * plots on a FarmRig, set the balances, open the board and buy cards with clicks through
 * UpgradeBoardRig, then read the plot rows, balances and purchase records. Expected lists come
 * from the catalogue through OpenSteps, and expected effects from Apply on a Snapshot taken before
 * the purchase. The id "plot#10" stands for the whole farm, as the grid has only plots 1 to 9. The
 * last test goes through the real farm screen with its tab bar and tutorial.
 */
using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Farm;

/// <summary>The upgrade board: which steps it lists and shows, and what buying a card does.</summary>
public class UpgradeBoardTests
{
    /// <summary>
    /// Row numbers as UpgradePopup.Row takes them. The catalogue's tables come in the same order,
    /// coins at 0 and seeds at 1.
    /// </summary>
    private const int CoinRow = 0;
    private const int SeedRow = 1;

    [Fact]
    public void An_empty_farm_offers_only_the_farm_wide_steps_and_a_planted_plot_adds_its_own()
    {
        using var rig = new FarmRig();
        var popup = rig.OpenBoard();
        var tables = rig.Game.Catalogue.GetPlotUpgradeData("Vietnam");

        // No plot is planted yet, so every listed step must belong to the farm-wide id.
        Assert.All(popup.allItemsCoin.Concat(popup.allItemsSeed), s => Assert.Equal("plot#10", s.GetPlotID()));
        // The board lists no more than MaxListed steps, so the expected count is the smaller of
        // that and what the table offers.
        Assert.Equal(Math.Min(UpgradePopup.MaxListed, OpenSteps(tables[0], "plot#10").Count), popup.allItemsCoin.Count);
        Assert.Equal(Math.Min(UpgradePopup.MaxListed, OpenSteps(tables[1], "plot#10").Count), popup.allItemsSeed.Count);
        // Fewer cards are shown than steps listed: ten at most.
        Assert.Equal(Math.Min(10, popup.allItemsSeed.Count), UpgradePopup.ShownCardsOf(popup.seedUpgradeRow).Count);
        rig.CloseBoard(popup);

        rig.Plant(1, "#rice");
        popup = rig.OpenBoard();
        var cut = popup.Card(CoinRow, "plot#1", UpgradeType.CutPrice);
        // A plot's own card names its crop and shows the crop's picture. The farm-wide card below
        // says "All" and shows the picture of the upgrade.
        Assert.Equal("Rice plants cost 25% less", cut.description.Text);
        Assert.Equal("crop_rice", cut.icon.Picture);
        var all = popup.Card(CoinRow, "plot#10", UpgradeType.CutTime);
        Assert.Equal("All grow 10% faster", all.description.Text);
        Assert.Equal("upgrade_cut_time", all.icon.Picture);
        Assert.Equal(GameBaseFormatted(cut.upgradeInfo!.Price), cut.price.Text);
    }

    [Fact]
    public void With_more_than_thirty_open_steps_the_thirty_cheapest_are_listed_and_ten_shown_in_price_order()
    {
        using var rig = new FarmRig();
        // A plot's steps are listed only once it is planted, so all nine get a crop. The rig buys
        // directly on the plot, so a crop may stand where the crop choice would not offer it, such
        // as "#corn" on plot 2.
        string[] crops = { "#rice", "#corn", "#lotus", "#tomato", "#pumpkin", "#pitaya", "#rice", "#corn", "#lotus" };
        for (var n = 1; n <= 9; n++)
        {
            rig.Plant(n, crops[n - 1]);
        }

        var popup = rig.OpenBoard();
        var table = rig.Game.Catalogue.GetPlotUpgradeData("Vietnam")[0];
        // Builds the expected order without the board: the steps of all nine plots and of the
        // farm-wide entry, sorted by price.
        var everyOpenStep = Enumerable.Range(1, 10).SelectMany(n => OpenSteps(table, $"plot#{n}")).Select(s => s.Price).OrderBy(p => p).ToList();
        // With 30 steps or fewer the cap would cut nothing and the next check would prove little.
        Assert.True(everyOpenStep.Count > 30);

        // Compares prices and not steps, so two steps of equal price may stand in either order.
        Assert.Equal(everyOpenStep.Take(30), popup.allItemsCoin.Select(s => s.Price));
        var shown = UpgradePopup.ShownCardsOf(popup.coinUpgradeRow);
        Assert.Equal(popup.allItemsCoin.Take(10), shown.Select(c => c.upgradeInfo));
        Assert.Equal(10 * UpgradePopup.CardWidth, popup.coinUpgradeRow.Size.X);

        // laid out left to right in that order
        var xs = shown.Select(c => c.AnchoredPosition.X).ToList();
        // Sorting the positions must change nothing, which means each card stands to the right of
        // the one before.
        Assert.Equal(xs.OrderBy(x => x), xs);
    }

    [Fact]
    public void Bought_steps_are_not_offered_again_and_the_next_step_of_the_group_comes_first()
    {
        using var rig = new FarmRig();
        rig.Plant(1, "#rice");
        var coin = (int)PriceType.Coin;
        rig.Game.UpdatePlotUpgrade("plot#1", coin, 0, 0); // the only farmhand step
        // The arguments are plot, currency, group and step. The record holds the index of the last
        // step bought, so 1 covers steps 0 and 1 and leaves 2 and 3 on offer.
        rig.Game.UpdatePlotUpgrade("plot#1", coin, 1, 1); // two of the four price cuts

        var popup = rig.OpenBoard();
        var plot1 = popup.allItemsCoin.Where(s => s.GetPlotID() == "plot#1").ToList();
        Assert.DoesNotContain(plot1, s => s.GetUpgradeType() == UpgradeType.Automates);
        Assert.Equal(new[] { 2, 3 }, plot1.Where(s => s.GetGroupIndex() == 1).Select(s => s.GetUpgradeIndex()));
        // Nothing was bought in group 2, so it still begins at step 0.
        Assert.Equal(0, plot1.Where(s => s.GetGroupIndex() == 2).Min(s => s.GetUpgradeIndex()));
    }

    [Fact]
    public void Buying_two_price_cuts_pays_records_and_leaves_the_plot_at_0_5625()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(1, "#rice");
        // Enough for both cuts: 16000 and 480000 make 496000, which leaves 104000.
        rig.SetCoins(600000);
        var popup = rig.OpenBoard();
        var first = popup.Card(CoinRow, "plot#1", UpgradeType.CutPrice);
        // Ten cards are shown, so entry 10 is the first listed step still waiting. It is taken
        // before the purchase to compare with the card that joins.
        var eleventh = popup.allItemsCoin[10];

        rig.Buy(popup, first);
        Assert.Equal(0.75f, plot.plotState!.PriceFactor, 6);
        Assert.Equal(600000 - 16000, rig.Area.CurrentSC);
        // Index 0 records that the first step is bought; no record at all would mean none.
        Assert.Equal(0, rig.Game.GetDBPlotUpgrade("plot#1", (int)PriceType.Coin, 1)!.UpgradeIndex);

        // the next listed step joins the row at once; the bought card leaves a quarter second later
        Assert.Same(eleventh, UpgradePopup.ShownCardsOf(popup.coinUpgradeRow)[^1].upgradeInfo);
        rig.F.Run(UpgradeItem.HideDelay);
        Assert.False(first.ActiveSelf);
        // One card left and one joined, so the row is ten cards wide again.
        Assert.Equal(10 * UpgradePopup.CardWidth, popup.coinUpgradeRow.Size.X);

        rig.Buy(popup, popup.Card(CoinRow, "plot#1", UpgradeType.CutPrice));
        // The second cut applies to the price already cut: 0.75 * 0.75 = 0.5625, not 0.5.
        Assert.Equal(0.5625f, plot.plotState.PriceFactor, 6);
        Assert.Equal(0.5625f, rig.Saved("plot#1").PriceFactor, 6);
        Assert.Equal(600000 - 16000 - 480000, rig.Area.CurrentSC);
        Assert.Equal(1, rig.Game.GetDBPlotUpgrade("plot#1", (int)PriceType.Coin, 1)!.UpgradeIndex);
    }

    [Fact]
    public void A_card_the_balance_does_not_cover_shows_grey_and_buys_nothing()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(1, "#rice");
        // One coin below the price of the first cut, 16000.
        rig.SetCoins(15999);
        var popup = rig.OpenBoard();
        var card = popup.Card(CoinRow, "plot#1", UpgradeType.CutPrice);
        Assert.False(card.available);
        Assert.Equal("button_grey", card.buyButton.Picture);

        // The helper really clicks the grey button. The card must stay, and the coins, price
        // factor and purchase record must not change.
        rig.Buy(popup, card);
        rig.F.Run(0.5);
        Assert.True(card.ActiveSelf);
        Assert.Equal(15999, rig.Area.CurrentSC);
        Assert.Equal(1f, plot.plotState!.PriceFactor);
        Assert.Null(rig.Game.GetDBPlotUpgrade("plot#1", (int)PriceType.Coin, 1));

        // the button follows the balance while the board is open
        rig.SetCoins(16000);
        // The board is not reopened: one frame is enough for the card to see the new balance.
        rig.F.Host.Frames();
        Assert.True(card.available);
        Assert.Equal("button_green", card.buyButton.Picture);
    }

    /// <summary>
    /// Row, plot and type of each card to buy. Between them the cases cover both currencies and
    /// both reaches, one plot and the whole farm. Price cuts have their own test above.
    /// </summary>
    public static TheoryData<int, string, UpgradeType> EffectCases => new()
    {
        { CoinRow, "plot#1", UpgradeType.Automates },
        { CoinRow, "plot#1", UpgradeType.UpProfit },
        { CoinRow, "plot#1", UpgradeType.CutTime },
        { SeedRow, "plot#1", UpgradeType.AddStack },
        { CoinRow, "plot#10", UpgradeType.SeedBoost },
        { CoinRow, "plot#10", UpgradeType.CutTime },
        { SeedRow, "plot#10", UpgradeType.UpProfit },
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void Each_upgrade_changes_its_plot_or_every_plot_and_spends_its_row_currency(int row, string plotID, UpgradeType type)
    {
        // The extra content adds the cycle cut for plot 1 that one of the cases buys, 20% for 70
        // coins.
        var content = UpgradeBoardRig.ContentWithExtraUpgrades();
        try
        {
            using var rig = new FarmRig(contentFolder: content);
            rig.Plant(1, "#rice");
            // Set after planting, so that the plant's price does not disturb the exact balances
            // checked at the end.
            rig.SetCoins(1e12);
            rig.Area.CurrentSeed = 1e6;
            if (plotID == "plot#10")
            {
                // plot 1's own steps are all bought, so the farm-wide ones are the cheapest on show
                foreach (var table in rig.Game.Catalogue.GetPlotUpgradeData("Vietnam"))
                {
                    var groups = table.Data[0].Data;
                    for (var g = 0; g < groups.Count; g++)
                    {
                        // The index of a group's last step marks the whole group as bought.
                        rig.Game.UpdatePlotUpgrade("plot#1", (int)table.PriceType, g, groups[g].Items.Count - 1);
                    }
                }
            }

            // Snapshots are value tuples, so they keep the old numbers while the live plot rows
            // change.
            var before = rig.Plots.Select(p => Snapshot(p.plotState!)).ToList();
            var seedBonus = rig.Area.UpgradeSeedProfit;
            var popup = rig.OpenBoard();
            // Price and value are read from the card itself, so the test does not depend on the
            // catalogue's figures.
            var card = popup.Card(row, plotID, type);
            var value = card.upgradeInfo!.Value;

            rig.Buy(popup, card);

            var changed = plotID == "plot#10" ? Enumerable.Range(1, 9).ToList() : new List<int> { 1 };
            for (var n = 1; n <= 9; n++)
            {
                // All nine plots are compared, so an upgrade for plot 1 that also touched another
                // plot would fail here.
                var expected = changed.Contains(n) ? Apply(before[n - 1], type, value) : before[n - 1];
                Assert.Equal(expected, Snapshot(rig.Saved($"plot#{n}")));
            }

            // A seed boost changes no plot row. Its value is added to the area's seed bonus, which
            // the other types must leave as it was.
            Assert.Equal(type == UpgradeType.SeedBoost ? seedBonus + (int)value : seedBonus, rig.Area.UpgradeSeedProfit);
            // The text has one digit for each plot, in order, so a farmhand bought for plot 1
            // turns the first digit to 1.
            Assert.Equal(type == UpgradeType.Automates ? "100000000" : "000000000", rig.Game.GetDBGameData().UnlockAutomate);
            // Only the currency of the card's row may drop; the other balance must stay exactly as
            // it was set.
            Assert.Equal(row == CoinRow ? 1e12 - card.upgradeInfo.Price : 1e12, rig.Area.CurrentSC);
            Assert.Equal(row == SeedRow ? 1e6 - card.upgradeInfo.Price : 1e6, rig.Area.CurrentSeed);
            Assert.NotNull(rig.Game.GetDBPlotUpgrade(plotID, row == CoinRow ? (int)PriceType.Coin : (int)PriceType.Seed, card.upgradeInfo.GetGroupIndex()));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_farm_wide_farmhand_automates_every_plot_and_a_plot_planted_later_that_season_starts_automated()
    {
        var content = UpgradeBoardRig.ContentWithExtraUpgrades();
        try
        {
            using var rig = new FarmRig(contentFolder: content);
            // Exactly the price of the farm-wide farmhand in the extra content.
            rig.SetCoins(50);
            var popup = rig.OpenBoard();
            rig.Buy(popup, popup.Card(CoinRow, "plot#10", UpgradeType.Automates));

            for (var n = 1; n <= 9; n++)
            {
                // The rows of unplanted plots must be marked too, since that is what a later plant
                // starts from.
                Assert.True(rig.Saved($"plot#{n}").AutoProfit, $"plot#{n} is not automated");
            }

            // The farm-wide purchase sets the plot rows but none of the digits for single plots.
            Assert.Equal("000000000", rig.Game.GetDBGameData().UnlockAutomate);
            rig.CloseBoard(popup);

            // plot#2: 24 coins every 4 seconds; an automated plot stacks them without being collected
            var plot = rig.Plant(2, "#tomato");
            // 3.5 cycles of 4 seconds are 14 seconds: three harvests of 24 are in, 72 coins
            // together, and the fourth is half done. Stopping in mid-cycle keeps the count clear
            // of the boundary.
            rig.F.Run(3.5 * 4);
            Assert.Equal(3 * 24, plot.plotState!.PlantProfit);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void After_a_harvest_every_group_is_offered_again_from_its_first_step()
    {
        using var rig = new FarmRig();
        rig.Plant(1, "#rice");
        rig.SetCoins(1e8);
        var popup = rig.OpenBoard();
        rig.Buy(popup, popup.Card(CoinRow, "plot#1", UpgradeType.Automates));
        rig.Buy(popup, popup.Card(CoinRow, "plot#10", UpgradeType.CutTime));
        rig.CloseBoard(popup);
        // Makes sure there are records to clear, or the check after the harvest would pass for
        // nothing.
        Assert.NotEmpty(rig.Game.gameDB.GetPlotUpgrades());

        // The whole farm is harvested, unplanted plots included, and each plot is put into
        // harvesting before OnHarvest is called.
        foreach (var plot in rig.Plots)
        {
            plot.SetPlotHarvesting();
            plot.OnHarvest();
        }

        Assert.Empty(rig.Game.gameDB.GetPlotUpgrades());
        // The harvest cleared the plot, so it is planted again to bring its own steps back to the
        // board.
        rig.Plant(1, "#rice");
        popup = rig.OpenBoard();
        var table = rig.Game.Catalogue.GetPlotUpgradeData("Vietnam")[0];
        // With no records left, both groups of steps count in full, up to the cap.
        Assert.Equal(Math.Min(UpgradePopup.MaxListed, OpenSteps(table, "plot#1").Count + OpenSteps(table, "plot#10").Count), popup.allItemsCoin.Count);
        Assert.Contains(popup.allItemsCoin, s => s.GetPlotID() == "plot#1" && s.GetUpgradeType() == UpgradeType.Automates);
        Assert.Contains(popup.allItemsCoin, s => s.GetPlotID() == "plot#10" && s.GetUpgradeType() == UpgradeType.CutTime && s.GetUpgradeIndex() == 0);
    }

    [Fact]
    public void A_later_step_bought_before_an_earlier_one_is_not_sold_twice()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(1, "#rice");
        rig.SetCoins(1e6);
        var popup = rig.OpenBoard();
        // The list is made before buying, because each purchase changes the cards on show. They
        // stand in price order, so cuts[0] is step 0 and cuts[1] is step 1.
        var cuts = UpgradePopup.ShownCardsOf(popup.coinUpgradeRow)
            .Where(c => c.plotID == "plot#1" && c.upgradeInfo!.GetUpgradeType() == UpgradeType.CutPrice).ToList();
        Assert.True(cuts.Count >= 2);

        rig.Buy(popup, cuts[1]);
        rig.F.Run(UpgradeItem.HideDelay);
        rig.Buy(popup, cuts[0]);
        // Buying step 0 after step 1 must not pull the record back from 1 to 0, or step 1 would be
        // offered again.
        Assert.Equal(1, rig.Game.GetDBPlotUpgrade("plot#1", (int)PriceType.Coin, 1)!.UpgradeIndex);
        rig.CloseBoard(popup);

        popup = rig.OpenBoard();
        Assert.Equal(new[] { 2, 3 }, popup.allItemsCoin.Where(s => s.GetPlotID() == "plot#1" && s.GetGroupIndex() == 1).Select(s => s.GetUpgradeIndex()));
        // Both cuts count once each, whatever the order they were bought in.
        Assert.Equal(0.5625f, plot.plotState!.PriceFactor, 6);
    }

    [Fact]
    public void A_purchase_in_one_row_does_not_skip_a_step_in_the_other()
    {
        using var rig = new FarmRig();
        rig.Plant(1, "#rice");
        rig.SetCoins(1e6);
        rig.Area.CurrentSeed = 1e3;
        var popup = rig.OpenBoard();
        // At least twelve seed steps are needed: entry 10 should join the row, and entry 11 must
        // exist for a skipped step to show up.
        Assert.True(popup.allItemsSeed.Count > 11);

        rig.Buy(popup, UpgradePopup.ShownCardsOf(popup.coinUpgradeRow)[0]);
        rig.Buy(popup, UpgradePopup.ShownCardsOf(popup.seedUpgradeRow)[0]);

        // After one purchase in each row, both rows must have taken in their own entry 10. A
        // position shared by the rows would give the second one entry 11.
        Assert.Same(popup.allItemsCoin[10], UpgradePopup.ShownCardsOf(popup.coinUpgradeRow)[^1].upgradeInfo);
        Assert.Same(popup.allItemsSeed[10], UpgradePopup.ShownCardsOf(popup.seedUpgradeRow)[^1].upgradeInfo);
        // This counter does cover both rows, one purchase in each.
        Assert.Equal(2, popup.extra);
    }

    [Fact]
    public void A_row_scrolls_sideways_with_a_drag_and_the_mouse_wheel()
    {
        using var rig = new FarmRig();
        rig.Plant(1, "#rice");
        var popup = rig.OpenBoard();
        var scroll = popup.coinScroll;
        Assert.Equal(0, scroll.Offset);
        var host = rig.F.Host;
        var centre = host.ScreenPointOf(scroll);

        host.Wheel(centre, -2);
        // A wheel turn of -2 moves the row forward by two steps.
        Assert.Equal(2 * scroll.WheelStep, scroll.Offset, 3);

        var before = scroll.Offset;
        // Drag takes screen points, so a distance of 300 canvas units is first turned into screen
        // units.
        var step = host.CanvasToScreen(scroll.CanvasCenter + new System.Numerics.Vector2(300, 0)) - centre;
        // Pulling to the left moves the row forward, so the offset grows.
        host.Drag(centre, centre - step);
        Assert.True(scroll.Offset > before + 200, $"a 300-unit drag moved the row {scroll.Offset - before}");
        Assert.True(scroll.Offset <= scroll.MaxOffset);
    }

    [Fact]
    public void On_the_farm_tab_1_opens_the_board_the_tutorial_points_at_a_card_and_closing_selects_no_tab()
    {
        using var rig = new FarmSceneRig(game =>
        {
            var player = game.GetDBGameData();
            player.PlayerLevel = 2;
            // Tutorial steps count from 1 and FindIndex from 0, hence the added 1.
            player.TutorialStep = 1 + game.gameData.tutorialData.ToList().FindIndex(t => t.Action == TutorialAction.Shopping);
        });
        rig.Plant(1, "#rice");
        rig.Coins = 5000;
        rig.Host.Seconds(1);
        var bar = rig.Farm.barButtons!;

        rig.Host.Click(bar.Tab(BottomButtons.UpgradeTab));
        var popup = rig.UntilPopup<UpgradePopup>();
        rig.Host.Seconds(0.4);
        Assert.Equal(BottomButtons.UpgradeTab, bar.SelectedTab);

        var cards = UpgradePopup.ShownCardsOf(popup.coinUpgradeRow);
        Assert.True(cards[0].available);
        // the hand points at the first card's buy button, the one the coins reach
        var guide = IFarmTutorial.Of(rig.Farm)!;
        Assert.Equal(GuideTargets.UpgradeFirstBuy, guide.HandTarget);
        Assert.Equal(cards[0].buyButton.CanvasCenter.X, guide.TargetRect.Center.X, 1f);

        // Remembered before the click, since buying the card the hand points at must move the
        // tutorial on by exactly one step.
        var step = rig.Game.GetDBGameData().TutorialStep;
        rig.Host.Click(cards[0].buyButton);
        rig.Host.Seconds(0.15);
        Assert.Equal(step + 1, rig.Game.GetDBGameData().TutorialStep);
        Assert.NotNull(rig.Game.GetDBPlotUpgrade(cards[0].plotID, (int)PriceType.Coin, cards[0].upgradeInfo!.GetGroupIndex()));

        rig.Host.Click(popup.closeButton!);
        rig.UntilNoPopup();
        // -1 means that no tab is selected.
        Assert.Equal(-1, bar.SelectedTab);
    }

    /// <summary>The steps a plot's groups of a table offer on a fresh farm, in catalogue order.</summary>
    private static List<UpgradeItemInfo> OpenSteps(UpgradeData table, string plotID)
    {
        // "plot#" is five characters long, so the number starts at position 5. "plot#10" gives 10
        // and so entry 9 of the table, the farm-wide one.
        var number = int.Parse(plotID.AsSpan(5), provider: System.Globalization.CultureInfo.InvariantCulture);
        return table.Data[number - 1].Data.SelectMany(g => g.Items).ToList();
    }

    private static string GameBaseFormatted(double amount) => Tillmora.Core.GameBase.NumberFormatted(amount);

    /// <summary>
    /// Holds only the values an upgrade can change on a plot. Timers and stored profit are left
    /// out, as they move while frames run.
    /// </summary>
    private static (bool Auto, double Profit, float Price, float Time, int Quantity) Snapshot(DBPlotsState s) =>
        (s.AutoProfit, s.ProfitFactor, s.PriceFactor, s.TimeFactor, s.PlantQuantity);

    /// <summary>
    /// Works out the expected plot without the game's code. Profit is multiplied by the value, a
    /// stack is added, and cuts take a percentage off what is left: 20 turns a time factor of 1
    /// into 0.8. A seed boost falls to the last case and changes nothing here.
    /// </summary>
    private static (bool Auto, double Profit, float Price, float Time, int Quantity) Apply((bool Auto, double Profit, float Price, float Time, int Quantity) s, UpgradeType type, float value) =>
        type switch
        {
            UpgradeType.Automates => s with { Auto = true },
            UpgradeType.UpProfit => s with { Profit = s.Profit * value },
            UpgradeType.CutPrice => s with { Price = s.Price * (1f - (value / 100f)) },
            UpgradeType.AddStack => s with { Quantity = s.Quantity + (int)value },
            UpgradeType.CutTime => s with { Time = s.Time * (1f - (value / 100f)) },
            _ => s,
        };
}
