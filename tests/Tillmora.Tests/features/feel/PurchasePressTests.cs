/*
 * Taps buying buttons in a running farm or shop and checks that each tap buys once. Three tests
 * send six clicks, TapGap apart, and count the results by a different trace each: events and saved
 * plants, bought cards and coins spent, or analytics entries. The last one covers a "Max" board
 * without the coins for one plant, then with the coins for three. Coins are set after planting, so
 * the balance under test is the one the purchases meet.
 */
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.Shop;
using Tillmora.Tests.Features.Shop;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Feel;

/// <summary>
/// Presses that buy are never dropped, however quickly they follow each other (the interface's
/// half-second guard is for buttons that open something); a "Max" that affords nothing reads as such.
/// </summary>
public class PurchasePressTests
{
    /// <summary>
    /// A quarter second is shorter than the half-second guard, so a guarded button would drop some
    /// of the six taps.
    /// </summary>
    private const double TapGap = 0.25;

    [Fact]
    public void Six_taps_on_a_plus_one_board_a_quarter_second_apart_buy_six_plants()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var plot = rig.Plant(1, "#rice");
        rig.Coins = 1_000_000;
        rig.Farm.OnPlantTabPressed(true);
        rig.Host.Frames();
        var bought = new List<int>();
        // Collects the quantity of each purchase, which shows six separate buys of one rather than
        // one merged buy of six.
        using var facts = rig.Game.Context.Events.Subscribe<Tillmora.Farm.PlantsBought>(e => bought.Add(e.Quantity));

        for (var i = 0; i < 6; i++)
        {
            rig.Host.Click(plot.plantBoard.background);
            rig.Host.Seconds(TapGap);
        }

        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, bought);
        // The plot starts with one plant, so six more make seven.
        Assert.Equal(7, rig.Saved("plot#1").PlantQuantity);

        // buttons that open something keep their guard: two quick taps on the shop tab open one shop
        var tab = rig.Farm.barButtons!.Tab(BottomButtons.ShopTab);
        // The two kinds of button are told apart by this flag; the shop tab itself is not tapped
        // here.
        Assert.False(tab.TakesEveryPress);
        Assert.True(plot.plantBoard.background.TakesEveryPress);
    }

    [Fact]
    public void Six_taps_on_the_first_upgrade_cards_place_a_quarter_second_apart_buy_the_six_cards_that_come_into_it()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        rig.Plant(2, "#tomato");
        rig.Plant(3, "#chicken", Tillmora.Catalogue.PlantGroup.Animal);
        // Far more than six cards cost, so a missing purchase cannot be put down to lack of coins.
        rig.Coins = 1e12;
        HudLayoutTests.CloseEveryPopup(rig);
        rig.Farm.OpenPopup(UpgradePopup.Path);
        var board = rig.UntilPopup<UpgradePopup>();
        rig.Host.Seconds(0.4);
        Assert.True(UpgradePopup.ShownCardsOf(board.coinUpgradeRow)[0].buyButton.TakesEveryPress);

        // the spot the player keeps tapping: the first card's buy button while the row is at its start
        var spot = rig.Host.CanvasToScreen((rig.Host.CanvasSize / 2) + UpgradePopup.BuyButtonCentre(0, 0));
        // The spot is worked out once and stays fixed, so after each purchase the next card has to
        // be under it within TapGap.
        var before = rig.Coins;
        for (var i = 0; i < 6; i++)
        {
            rig.Host.Click(spot);
            rig.Host.Seconds(TapGap);
        }

        var bought = board.coinUpgradeRow.Children.OfType<UpgradeItem>().Where(static c => c.bought).ToList();
        Assert.Equal(6, bought.Count);
        // The coins spent must equal the prices of the bought cards, to three decimals, so a card
        // charged twice would fail.
        Assert.Equal(before - bought.Sum(static c => c.upgradeInfo!.Price), rig.Coins, 3);
    }

    [Fact]
    public void Six_taps_on_the_time_machine_a_quarter_second_apart_buy_six()
    {
        using var rig = new ShopRig(diamonds: 1000);
        rig.Farm.Plant(2, "#tomato");
        var shop = rig.Open();
        rig.Press(shop.tabButtons[ShopPopup.BoosterTab]);
        var timer = rig.Slot(ShopOffers.TimeMachine, "Time machine");
        Assert.True(timer.buyButton.TakesEveryPress);

        // Counted beforehand so that only purchases made by the six clicks enter the difference.
        var before = rig.Analytics.Count(static e => e == "BuyBooster");
        for (var i = 0; i < 6; i++)
        {
            rig.Host.Click(timer.buyButton);
            rig.Host.Seconds(TapGap);
        }

        Assert.Equal(6, rig.Analytics.Count(static e => e == "BuyBooster") - before);
    }

    [Fact]
    public void A_max_board_that_affords_no_plant_reads_max_at_the_price_of_one_greyed_and_buys_nothing()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var plot = rig.Plant(3, "#chicken", Tillmora.Catalogue.PlantGroup.Animal);
        rig.Coins = 10;
        rig.Farm.OnPlantTabPressed(true);
        // Passing -1 selects "Max", as the label asserted below shows.
        rig.Farm.OnMorePlant(-1);

        var board = plot.plantBoard;
        Assert.Equal(Plot.MaxLabel, board.countText.Text);
        Assert.Equal(Tillmora.Core.GameBase.NumberFormatted(plot.Price4MorePlant(1)), board.priceText.Text);
        Assert.False(board.affordable);
        Assert.Equal(PlantBoard.UnaffordableShade, board.icon.Color.R, 3);

        rig.Host.Click(board.background);
        rig.Host.Seconds(0.3);
        // The one plant from the set-up and the 10 coins are both unchanged, so the click neither
        // bought nor charged.
        Assert.Equal(1, rig.Saved("plot#3").PlantQuantity);
        Assert.Equal(10, rig.Coins);

        // with the coins for some, the same board says how many and what they cost
        rig.Coins = plot.Price4MorePlant(3);
        // Max is asked for again with the new balance, which is exactly the price of three more
        // plants, hence "+3".
        rig.Farm.OnMorePlant(-1);
        Assert.Equal("+3", board.countText.Text);
        Assert.True(board.affordable);
    }
}
