using Tillmora.Features.Shop;
using Tillmora.Save;
using Tillmora.Shop;

namespace Tillmora.Tests.Features.Shop;

/// <summary>The share item: the game shared with its invitation, paid in diamonds once every 24 hours.</summary>
public class ShopShareTests
{
    [Fact]
    public void Sharing_pays_once_a_day_and_hands_the_invitation_with_the_store_link_to_the_share_sheet()
    {
        using var rig = new ShopRig(diamonds: 0);
        rig.Host.Services.Preferences.SetString(ShareSettings.StoreLinkKey, "https://example.org/tillmora");
        rig.Open(fromDiamonds: true);
        var share = rig.Slot("shop_share");
        Assert.Equal(share.buttonSprites[1], share.buyButton.Picture);

        rig.Buy(share);
        Assert.Equal(10, rig.Diamonds);
        var (path, subject, text) = Assert.Single(rig.Share.Shared);
        Assert.Equal("", path); // the headless host takes no pictures
        Assert.Equal("Tillmora", subject);
        Assert.Equal("Let's play Tillmora with us.\nhttps://example.org/tillmora", text);
        Assert.Contains("ShareForDiamonds", rig.Analytics);
        Assert.StartsWith("Thanks for sharing: +10 diamonds!", rig.Message, StringComparison.Ordinal);

        // the reward and the time of the share reached the save together
        Assert.Equal(rig.Game.CurrentTime(), rig.SavedPlayer.LastTimeGetFreeChest, (double)TimeSpan.TicksPerSecond);
        Assert.Equal(10, rig.SavedPlayer.CurrentHC);
        Assert.Equal(share.buttonSprites[0], share.buyButton.Picture);

        // again within the day: nothing at all
        rig.Host.Seconds(0.6);
        rig.Buy(share);
        Assert.Equal(10, rig.Diamonds);
        Assert.Single(rig.Share.Shared);

        // a day after the share it pays again
        rig.Farm.F.Clock.Set(SaveTime.FromSave(rig.SavedPlayer.LastTimeGetFreeChest).AddHours(ShopBuying.ShareIntervalHours));
        rig.Host.Seconds(1.1);
        Assert.Equal(share.buttonSprites[1], share.buyButton.Picture);
        rig.Buy(share);
        Assert.Equal(20, rig.Diamonds);
        Assert.Equal(2, rig.Share.Shared.Count);
    }

    [Fact]
    public void Without_a_store_link_setting_the_invitation_carries_the_default_link()
    {
        using var f = new GameFixture();
        Assert.Equal("Let's play Tillmora with us.\n" + ShareSettings.DefaultStoreLink, GameShare.Text(f.Host.Services.Preferences));
        f.Host.Services.Preferences.SetString(ShareSettings.StoreLinkKey, "   ");
        Assert.Equal("Let's play Tillmora with us.\n" + ShareSettings.DefaultStoreLink, GameShare.Text(f.Host.Services.Preferences));
    }
}
