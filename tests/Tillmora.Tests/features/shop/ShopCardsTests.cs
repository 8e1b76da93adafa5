/*
 * Checks how the daily crop cards are priced, drawn, sold and refreshed. Offers are built from
 * catalogue templates and crop records: a crop whose DayCard matches the current day is one of
 * today's cards, and its Bought flag decides whether the slot is sold out. Most of the tests open
 * the shop in a ShopRig on a fixed date and compare the card slots with the saved crops. A refresh
 * goes through an ad first; only a watched one draws new cards and stores the time until which the
 * button waits.
 */
using Tillmora.Catalogue;
using Tillmora.Engine.Platform;
using Tillmora.Features.Shop;
using Tillmora.Save;

namespace Tillmora.Tests.Features.Shop;

/// <summary>Today's crop cards: drawn once a day from the unlocked crops, priced by crop and day, refreshed for an ad.</summary>
public class ShopCardsTests
{
    /// <summary>
    /// A fixed UTC start keeps the day number at 18, which the tests below compare with DayCard.
    /// </summary>
    private static readonly DateTime March18 = new(2026, 3, 18, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// All five rows fit a price of 10 + 5 * ((crop ID + day) % 4), with two cards for each
    /// diamond. For crop 7 on day 18 the sum is 25, the remainder 1, the price 15 and the amount
    /// 30.
    /// </summary>
    public static TheoryData<int, int, int, int> Prices => new()
    {
        // crop ID, day, price, cards
        { 7, 18, 15, 30 },
        { 1, 3, 10, 20 },
        { 3, 3, 20, 40 },
        { 4, 3, 25, 50 },
        { 31, 31, 20, 40 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_cards_price_and_amount_follow_its_crops_number_and_the_day(int id, int day, int price, int cards)
    {
        using var f = new GameFixture();
        var template = ShopOffers.List(f.Game.Catalogue, ShopOffers.CardList)[1];
        // The plant stays the same in every row while ID and day vary, so a change in price can
        // come only from those two numbers. Title and icon must come from the crop, not from the
        // template.
        var offer = ShopCards.Offer(f.Game.Catalogue, template, new DBCropInfo { ID = id, PlantID = "#chicken", DayCard = day });
        Assert.Equal(price, offer.Price);
        Assert.Equal(cards, offer.Amount);
        Assert.Equal("#chicken", offer.Title);
        Assert.Equal(f.Game.Catalogue.GetPlantInfo("#chicken")!.CropIcon, offer.Icon);
        Assert.Equal(ShopOffers.Card, offer.ProductId);
    }

    [Fact]
    public void The_card_of_crop_7_on_day_18_sells_30_cards_for_15_diamonds_and_the_catalogue_stays_as_loaded()
    {
        // Marking three crops with day 18 before the shop opens on that date makes them today's
        // cards, so the test knows which ones appear instead of depending on a draw.
        using var rig = new ShopRig(
            game =>
            {
                foreach (var plantID in new[] { "#rice", "#chicken", "#tomato" })
                {
                    var crop = game.GetDBCropInfo(plantID);
                    crop.DayCard = 18;
                    game.UpdateCropInfo(crop);
                }
            },
            March18);
        Assert.Equal(7, rig.Game.GetDBCropInfo("#chicken").ID);
        // A second, separate load from the content folder serves as the baseline for the last
        // check, because the rig's own catalogue is the one the shop works with.
        var fresh = GameCatalogue.Load(rig.Host.Services.App.ContentFolder);

        var shop = rig.Open();
        var chicken = shop.cardSlots.Single(s => s.itemInfo?.Title == "#chicken");
        Assert.Equal("15", chicken.priceText.Text);
        Assert.Equal("+30", chicken.titleText.Text);
        // The setup marked chicken before tomato, yet chicken comes last here, so slot order does
        // not follow the order in which the crops were marked.
        Assert.Equal(new[] { "#rice", "#tomato", "#chicken" }, shop.cardSlots.Select(s => s.itemInfo!.Title));

        // buying it gives the cards once, and the offer is sold out
        var before = rig.Diamonds;
        rig.Buy(chicken);
        var saved = rig.Game.gameDB.GetCropInfo("#chicken");
        Assert.Equal(30, saved.PlantCards);
        Assert.True(saved.Bought);
        Assert.Equal(before - 15, rig.Diamonds);
        Assert.Equal("Sold out", chicken.priceText.Text);
        rig.Buy(chicken);
        Assert.Equal(30, rig.Game.gameDB.GetCropInfo("#chicken").PlantCards);
        Assert.Equal(before - 15, rig.Diamonds);

        // the offers were made from the card templates, which are as the file has them
        var cards = ShopOffers.List(rig.Catalogue, ShopOffers.CardList);
        var loaded = ShopOffers.List(fresh, ShopOffers.CardList);
        // Tuples compare by value, so a price, amount, title or icon written back into a shared
        // template would show up as a difference.
        Assert.Equal(loaded.Select(c => (c.Title, c.Icon, c.Price, c.Amount)), cards.Select(c => (c.Title, c.Icon, c.Price, c.Amount)));
    }

    [Fact]
    public void Cards_are_drawn_once_a_day_from_unlocked_crops_and_last_months_same_day_does_not_count()
    {
        using var rig = new ShopRig(utcStart: March18);
        var shop = rig.Open();
        var first = shop.cardSlots.Select(s => s.itemInfo!.Title).ToList();
        Assert.Equal(3, first.Distinct().Count());
        foreach (var plantID in first)
        {
            var crop = rig.Game.gameDB.GetCropInfo(plantID);
            Assert.Equal(18, crop.DayCard);
            Assert.True(crop.Unlocked);
        }

        // open again the same day: the same cards
        rig.Press(shop.closeButton!);
        // The popup has to be gone before the shop is opened again, otherwise the test could look
        // at the old one.
        rig.Farm.UntilNoPopup();
        rig.Host.Seconds(0.6);
        shop = rig.Open();
        Assert.Equal(first, shop.cardSlots.Select(s => s.itemInfo!.Title));

        // a month later, on the 18th again: those crops still say day 18, but they are not today's cards
        var bought = rig.Game.GetDBCropInfo(first[0]);
        // The flag makes a stale card detectable: if March's cards were taken as today's, this one
        // would show as sold out.
        bought.Bought = true;
        rig.Game.UpdateCropInfo(bought);
        rig.Press(shop.closeButton!);
        rig.Farm.UntilNoPopup();
        // Only the month differs, so the day number alone cannot tell these cards from new ones.
        rig.Farm.F.Clock.Set(new DateTime(2026, 4, 18, 9, 0, 0, DateTimeKind.Utc));
        rig.Host.Seconds(0.6);
        shop = rig.Open();
        Assert.All(shop.cardSlots, s => Assert.False(s.soldOut));
        // Exactly three crops may carry day 18 after the new draw, so March's marks must not
        // remain beside April's. A null result counts as zero and fails the check.
        Assert.Equal(3, (rig.Game.gameDB.GetCropForDay(18) ?? new()).Count);
    }

    public static TheoryData<int> FewCrops => new() { 2, 1, 0 };

    [Theory]
    [MemberData(nameof(FewCrops))]
    public void With_fewer_than_three_unlocked_crops_the_shop_shows_the_cards_there_are_and_empty_slots(int unlocked)
    {
        using var rig = new ShopRig(game =>
        {
            var crops = game.gameData.cropData[0].Crops;
            for (var i = 0; i < crops.Count; i++)
            {
                var crop = game.GetDBCropInfo(crops[i].PlantID);
                // Unlocks the first crops in catalogue order and locks all the others, so the draw
                // has exactly the given number to choose from.
                crop.Unlocked = i < unlocked;
                game.UpdateCropInfo(crop);
            }
        });
        var shop = rig.Open();
        Assert.Equal(3, shop.cardSlots.Count);
        Assert.Equal(unlocked, shop.cardSlots.Count(s => s.itemInfo is not null));
        // Filled slots must come first, so everything after them is checked as empty. With no
        // unlocked crops nothing is skipped and all three slots are checked.
        Assert.All(shop.cardSlots.Skip(unlocked), s =>
        {
            Assert.Equal(s.emptySprite, s.background.Picture);
            Assert.False(s.buyButton.ActiveSelf);
        });

        // the refresh cannot loop either
        rig.Press(shop.refreshButton);
        Assert.Equal(unlocked, shop.cardSlots.Count(s => s.itemInfo is not null));
    }

    [Fact]
    public void A_watched_ad_draws_new_cards_and_the_refresh_waits_four_hours_counting_down_from_03_59_59()
    {
        using var rig = new ShopRig(utcStart: March18);
        var shop = rig.Open();
        Assert.True(shop.refreshButton.Interactable);
        Assert.True(shop.refreshLabel.ActiveSelf);
        Assert.False(shop.refreshCountdown.ActiveSelf);
        // One card is bought before the refresh so that the later checks can show the new draw
        // clearing the Bought flags.
        var bought = shop.cardSlots[0];
        rig.Buy(bought);
        Assert.True(bought.soldOut);

        rig.Press(shop.refreshButton);
        Assert.Single(rig.Ads.Shown);
        Assert.Contains("UseRefreshCard", rig.Analytics);
        Assert.All(shop.cardSlots, s => Assert.False(s.soldOut));
        Assert.All(shop.cardSlots, s => Assert.False(rig.Game.GetDBCropInfo(s.itemInfo!.Title).Bought));
        var player = rig.Game.GetDBGameData();
        Assert.True(player.RefreshCardTime > rig.Game.CurrentTime());
        // The countdown shows whole seconds rounded down, so a wait that has just begun reads one
        // second short of four hours.
        Assert.Equal("03:59:59", shop.refreshCountdown.Text);
        Assert.True(shop.refreshCountdown.ActiveSelf);
        Assert.False(shop.refreshLabel.ActiveSelf);
        Assert.False(shop.refreshButton.Interactable);
        Assert.Equal(shop.refreshSprites[1], shop.refreshButton.Picture);

        // the button takes no press while it waits
        shop.OnRefreshCardButtonPressed();
        // The handler was called directly, past the disabled button, so the ad count staying at
        // one shows that the handler itself refuses while waiting.
        rig.Host.Frames();
        Assert.Single(rig.Ads.Shown);

        var until = SaveTime.FromSave(player.RefreshCardTime);
        // With 59.5 seconds left the label must read 59, again rounded down, and the button must
        // still be locked.
        rig.Farm.F.Clock.Set(until.AddSeconds(-59.5));
        rig.Host.Frames();
        Assert.Equal("00:00:59", shop.refreshCountdown.Text);
        Assert.False(shop.refreshButton.Interactable);
        rig.Farm.F.Clock.Set(until.AddSeconds(-1 / 60.0));
        rig.Host.Frames();
        Assert.True(shop.refreshButton.Interactable);
        Assert.True(shop.refreshLabel.ActiveSelf);
        Assert.Equal(shop.refreshSprites[0], shop.refreshButton.Picture);
    }

    [Fact]
    public void A_skipped_ad_draws_nothing_and_starts_no_wait()
    {
        using var rig = new ShopRig(utcStart: March18);
        var shop = rig.Open();
        var cards = shop.cardSlots.Select(s => s.itemInfo!.Title).ToList();
        // The ad is still shown, but its result is Skipped, so the test separates showing an ad
        // from earning its reward.
        rig.Ads.NextResult = AdShowResult.Skipped;
        rig.Press(shop.refreshButton);
        Assert.Single(rig.Ads.Shown);
        Assert.Equal(cards, shop.cardSlots.Select(s => s.itemInfo!.Title));
        // Zero is the stored time when no wait was started.
        Assert.Equal(0, rig.Game.GetDBGameData().RefreshCardTime);
        Assert.True(shop.refreshButton.Interactable);
        // The flag has to drop after a skipped ad as well, not just after a watched one.
        Assert.False(shop.WaitingForAd);
    }
}
