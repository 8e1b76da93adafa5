/*
 * Opens the shop as the HUD does and checks which tab appears, how offers are laid out in slots
 * and how their texts read. The bottom bar leads to the special tab and the diamond counter to the
 * diamond tab, and the tab buttons switch between views afterwards. The generated tabs are
 * compared with the catalogue list of the same index, slot by slot. The last test covers the
 * detail panel, which closes by itself after a time.
 */
using Tillmora.Catalogue;
using Tillmora.Features.Shop;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Shop;

/// <summary>The shop's tabs, the way the HUD opens them and how the generated tabs are laid out.</summary>
public class ShopPopupTests
{
    [Fact]
    public void The_bar_opens_the_special_tab_the_diamond_counter_the_diamonds_and_closing_selects_no_bar_tab()
    {
        using var rig = new ShopRig();
        var bar = rig.Farm.Farm.barButtons!;
        Assert.True(bar.Tab(BottomButtons.ShopTab).Interactable);

        var shop = rig.Open();
        Assert.Equal(ShopPopup.SpecialTab, shop.selectedTab);
        Assert.Equal(BottomButtons.ShopTab, bar.SelectedTab);
        // Exactly one view may be active, and the label color and button sprite must agree with it
        // on every tab.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == ShopPopup.SpecialTab, shop.tabViews[i].ActiveSelf);
            Assert.Equal(i == ShopPopup.SpecialTab ? ShopPopup.ChosenLabel : ShopPopup.OtherLabel, shop.tabLabels[i].Color);
            Assert.Equal(shop.tabSprites[i == ShopPopup.SpecialTab ? 1 : 0], shop.tabButtons[i].Picture);
        }

        // another tab by its button
        rig.Press(shop.tabButtons[ShopPopup.BoosterTab]);
        Assert.Equal(ShopPopup.BoosterTab, shop.selectedTab);
        Assert.True(shop.tabViews[ShopPopup.BoosterTab].ActiveSelf);
        Assert.False(shop.tabViews[ShopPopup.SpecialTab].ActiveSelf);

        rig.Press(shop.closeButton!);
        rig.Farm.UntilNoPopup();
        // A value of -1 means that no bar tab is selected, so closing the shop must also release
        // its button on the bar.
        Assert.Equal(-1, bar.SelectedTab);

        rig.Host.Seconds(0.6);
        shop = rig.Open(fromDiamonds: true);
        Assert.Equal(ShopPopup.DiamondTab, shop.selectedTab);
        Assert.True(shop.tabViews[ShopPopup.DiamondTab].ActiveSelf);
    }

    /// <summary>
    /// Four offers need two rows and leave two slots empty, since 2 * 3 - 4 = 2. Six offers fill
    /// two rows exactly, which guards against an extra empty row.
    /// </summary>
    public static TheoryData<int, int, int> Tabs => new()
    {
        // tab, offers in its list, rows
        { ShopPopup.BoosterTab, 4, 2 },
        { ShopPopup.DiamondTab, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void A_tab_of_rows_puts_three_offers_a_row_and_fills_the_last_row_with_empty_slots(int tab, int offers, int rows)
    {
        using var rig = new ShopRig();
        var shop = rig.Open();
        // For these two tabs the tab number is also the index of the list in the catalogue.
        var list = ShopOffers.List(rig.Catalogue, tab);
        Assert.Equal(offers, list.Count);

        var view = shop.tabViews[tab];
        Assert.Equal(rows * ShopPopup.RowHeight, view.Content.Size.Y);
        Assert.Equal(ShopPopup.ContentWidth, view.Content.Size.X);
        var items = shop.ItemsOf(tab);
        Assert.Equal(rows * 3, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (i < offers)
            {
                // The slot holds the catalogue's own offer object and not a copy, so writing to
                // itemInfo would change the catalogue.
                Assert.Same(list[i], items[i].itemInfo);
                Assert.True(items[i].buyButton.ActiveSelf);
                Assert.Equal(list[i].Title, items[i].titleText.Text);
            }
            else
            {
                // Slots past the end of the list stay in the layout without an offer, so code that
                // walks the items has to expect a null itemInfo.
                Assert.Null(items[i].itemInfo);
                Assert.False(items[i].buyButton.ActiveSelf);
                Assert.False(items[i].icon.ActiveSelf);
                Assert.Equal(items[i].emptySprite, items[i].background.Picture);
            }
        }
    }

    [Fact]
    public void Prices_read_as_whole_numbers_money_as_dollars_and_the_share_item_as_Share()
    {
        using var rig = new ShopRig();
        rig.Open(fromDiamonds: true);
        Assert.Equal("$0.99", rig.Slot("shop_diamond_1").priceText.Text);
        Assert.Equal("$49.99", rig.Slot("shop_diamond_5").priceText.Text);
        var share = rig.Slot("shop_share");
        Assert.Equal("Share", share.priceText.Text);
        Assert.Equal(0.8f, share.priceIcon.LocalScale.X);
        // The diamond tab is the open one here, so this also shows that the slots of a hidden tab
        // are already filled.
        Assert.Equal("250", rig.Slot(ShopOffers.ProfitBooster).priceText.Text);
        Assert.Equal(PriceType.Diamond, rig.Slot(ShopOffers.ProfitBooster).itemInfo!.PriceType);

        // a bundle lists its rewards with their amounts in the shortest form
        var bundle = rig.Slot("shop_bundle_starter");
        var texts = bundle.rewardHolder.FindDescendants<Tillmora.Engine.UI.TextNode>().Select(static t => t.Text).ToList();
        // The comparison is ordered, and each kind of reward has its own form: a plus sign, a
        // count with x, or hours with h.
        Assert.Equal(new[] { "+100", "x3", "+4h", "+20" }, texts);
    }

    [Fact]
    public void A_pets_detail_shows_for_three_seconds()
    {
        using var rig = new ShopRig();
        rig.Open();
        var duke = rig.Slot(ShopOffers.Pet, "#duke");
        Assert.Equal("Duke", duke.titleText.Text);
        Assert.False(duke.detailPanel.ActiveSelf);

        rig.Press(duke.detailButton);
        Assert.True(duke.detailPanel.ActiveSelf);
        Assert.Equal("Duke", duke.detailName.Text);
        Assert.Contains("Doubles the seeds", duke.detailDescription.Text, StringComparison.Ordinal);
        // Stops half a second before the end, where the panel must still be open. The next half
        // second completes DetailSeconds, and the panel must then be closed without another press.
        rig.Host.Seconds(ShopItem.DetailSeconds - 0.5);
        Assert.True(duke.detailPanel.ActiveSelf);
        rig.Host.Seconds(0.5);
        Assert.False(duke.detailPanel.ActiveSelf);
    }
}
