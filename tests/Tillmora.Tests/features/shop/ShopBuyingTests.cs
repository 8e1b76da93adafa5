/*
 * Buys diamond offers through the opened shop and checks what they give, what they cost and when a
 * press must change nothing. Each test builds its own ShopRig, opens the popup, finds the offer's
 * slot and buys through it, then reads the outcome from the running game, the saved player and the
 * slot's own text and sprites. Boosters sit on a separate tab, which the tests select before
 * buying, while pets are on the tab the shop opens with. Expected balances count down from the
 * rig's default of 1000 diamonds.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Features.Shop;
using Tillmora.Services;

namespace Tillmora.Tests.Features.Shop;

/// <summary>Offers paid in diamonds: what each gives, what each costs, and what cannot be bought.</summary>
public class ShopBuyingTests
{
    [Fact]
    public void The_profit_booster_is_bought_once_for_good_and_a_second_press_changes_nothing_and_spends_nothing()
    {
        using var rig = new ShopRig();
        // The three subscriptions write into one list, so the later comparison checks the order in
        // which the events arrive as well as their values.
        var facts = new List<object>();
        using var tutorial = rig.Game.Context.Events.Subscribe<TutorialActionReported>(e => facts.Add(e.Action));
        using var goals = rig.Game.Context.Events.Subscribe<GoalProgress>(e => facts.Add(e.Type));
        using var achievements = rig.Game.Context.Events.Subscribe<AchievementProgress>(e => facts.Add(e.Type));
        var shop = rig.Open();
        rig.Press(shop.tabButtons[ShopPopup.BoosterTab]);
        var booster = rig.Slot(ShopOffers.ProfitBooster);
        Assert.Equal(booster.buttonSprites[1], booster.buyButton.Picture);

        rig.Buy(booster);
        Assert.Equal(ShopOffers.ProfitBoost, rig.Game.GetDBGameData().ShopBoosterProfit);
        Assert.Equal(1000 - 250, rig.Diamonds);

        // the booster and its price reached the save together, at once
        Assert.Equal(ShopOffers.ProfitBoost, rig.SavedPlayer.ShopBoosterProfit);
        Assert.Equal(1000 - 250, rig.SavedPlayer.CurrentHC);
        Assert.Equal("Sold out", booster.priceText.Text);
        Assert.Equal(booster.buttonSprites[0], booster.buyButton.Picture);
        Assert.Equal(new object[] { GoalType.SpendDiamondUpgrade, AchievementType.SpendDiamondTimes, TutorialAction.Shopping }, facts);
        Assert.Contains(GameSounds.BuySuccess, FarmSound.Played);
        Assert.Contains("BuyBooster", rig.Analytics);

        rig.Host.Seconds(0.6);
        rig.Buy(booster);
        Assert.Equal(1000 - 250, rig.Diamonds);
        Assert.Equal(ShopOffers.ProfitBoost, rig.Game.GetDBGameData().ShopBoosterProfit);
        // The first purchase already put one tutorial action in the list, so a single entry means
        // the second press reported none.
        Assert.Single(facts, f => f is TutorialAction);
    }

    [Fact]
    public void The_time_machine_pays_every_planted_plot_the_production_of_its_seconds_with_the_profit_booster_in()
    {
        using var rig = new ShopRig(diamonds: 1000);
        var plot = rig.Farm.Plant(2, "#tomato");
        var shop = rig.Open();
        rig.Press(shop.tabButtons[ShopPopup.BoosterTab]);
        rig.Buy(rig.Slot(ShopOffers.ProfitBooster));
        rig.Host.Seconds(0.6);

        var timer = rig.Slot(ShopOffers.TimeMachine, "Time machine");
        Assert.Equal(7200, timer.itemInfo!.Amount);
        // The plot has profit of its own by now, so only the difference counts. The accepted range
        // is 129600 to 129672 coins, which leaves room for one ordinary cycle of 24 * 3 finishing
        // during the purchase.
        var before = plot.plotState!.PlantProfit;
        rig.Buy(timer);

        // plot 2 makes 24 coins every 4 seconds: two hours are 1800 cycles, tripled by the booster
        Assert.InRange(plot.plotState.PlantProfit - before, 1800 * 24 * 3, (1800 * 24 * 3) + (24 * 3));
        Assert.Equal(plot.plotState.PlantProfit, rig.Farm.Saved("plot#2").PlantProfit);
        Assert.Equal(1000 - 250 - 30, rig.Diamonds);
    }

    [Fact]
    public void The_harvest_booster_gives_the_seeds_of_a_harvest_now_and_leaves_coins_and_plots_alone()
    {
        using var rig = new ShopRig(game =>
        {
            // Session earnings are what a harvest turns into seeds, so they are set high here. The
            // 5000 coins give the later check a balance that a real harvest could visibly change.
            var area = game.GetDBAreaGameData();
            area.SessionEarningSC = 1e12;
            area.CurrentSC = 5000;
            game.UpdateAreaGameData(area);
        });
        var plot = rig.Farm.Plant(1, "#rice");
        var seeds = new List<double>();
        using var goals = rig.Game.Context.Events.Subscribe<GoalProgress>(e =>
        {
            if (e.Type == GoalType.GainSeed)
            {
                seeds.Add(e.Value);
            }
        });
        var coins = rig.Game.GetCurrentSC();
        var shop = rig.Open();
        rig.Press(shop.tabButtons[ShopPopup.BoosterTab]);
        rig.Buy(rig.Slot(ShopOffers.HarvestBooster));

        Assert.Equal(450, rig.Game.GetCurrentSeeds(), 6);
        // Comparing the whole array also proves that the gain was reported in one event and not
        // split or repeated.
        Assert.Equal(new[] { 450.0 }, seeds);
        Assert.True(rig.Game.GetDBGameData().ShopBoosterHarvest);
        Assert.Equal(coins, rig.Game.GetCurrentSC());
        // A real harvest would clear the field, so the plant must still be there both in the save
        // and on the live plot.
        Assert.Equal("#rice", rig.Farm.Saved("plot#1").PlantID);
        Assert.NotNull(plot.currentPlant);
        Assert.Equal(1000 - 80, rig.Diamonds);
    }

    [Fact]
    public void A_pet_bought_is_unlocked_in_the_save_shows_on_the_farm_and_is_sold_out()
    {
        using var rig = new ShopRig();
        // The pet's node exists on the farm from the start and is merely inactive, so buying has
        // to switch it on. Single throws if the name is missing or used twice.
        var duke = rig.Farm.Farm.petsArr.Single(p => p.Name == "#duke");
        Assert.False(duke.ActiveSelf);
        rig.Open();
        var offer = rig.Slot(ShopOffers.Pet, "#duke");

        rig.Buy(offer);
        Assert.True(rig.Game.gameDB.GetPetInfo("#duke").Unlocked);
        Assert.False(rig.Game.gameDB.GetPetInfo("#sadie").Unlocked);
        Assert.True(duke.ActiveSelf);
        Assert.Equal(700, rig.Diamonds);
        Assert.Equal(700, rig.SavedPlayer.CurrentHC);
        Assert.True(offer.soldOut);
        Assert.Equal("Sold out", offer.priceText.Text);
        Assert.Contains("BuyPet", rig.Analytics);

        rig.Host.Seconds(0.6);
        rig.Buy(offer);
        Assert.Equal(700, rig.Diamonds);
    }

    /// <summary>
    /// The booster row is the tightest case, 249 against a price of 250, and the last row has no
    /// diamonds at all.
    /// </summary>
    [Theory]
    [InlineData(ShopOffers.Pet, "#sadie", 499)]
    [InlineData(ShopOffers.ProfitBooster, null, 249)]
    [InlineData(ShopOffers.Pet, "#duke", 0)]
    public void An_offer_the_diamonds_do_not_cover_shows_unavailable_and_a_press_does_nothing(string productId, string? title, double diamonds)
    {
        using var rig = new ShopRig(diamonds: diamonds);
        var shop = rig.Open();
        if (productId == ShopOffers.ProfitBooster)
        {
            rig.Press(shop.tabButtons[ShopPopup.BoosterTab]);
        }

        var slot = rig.Slot(productId, title);
        // Sprite 0 is the unavailable look, shared with sold-out offers, and sprite 1 the one that
        // can be bought.
        Assert.Equal(slot.buttonSprites[0], slot.buyButton.Picture);
        rig.Buy(slot);
        Assert.Equal(diamonds, rig.Diamonds);
        Assert.False(rig.Game.gameDB.GetPetInfo("#sadie").Unlocked || rig.Game.gameDB.GetPetInfo("#duke").Unlocked);
        // A profit booster of 1 is the value before any purchase, a multiplier that leaves
        // production as it is.
        Assert.Equal(1, rig.Game.GetDBGameData().ShopBoosterProfit);

        // diamonds from elsewhere make the button available without reopening
        rig.Game.UpdateHC(1000);
        Assert.Equal(slot.buttonSprites[1], slot.buyButton.Picture);
    }
}
