using Tillmora.Features.Shop;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// The shop in the real window with real X clicks: opened from the diamond counter, a pet bought with
/// diamonds put in the save with sqlite3, a diamond pack confirmed in the local store's checkout card,
/// and the game shared (the invitation read back from the X clipboard with xclip). The pet, the diamonds
/// and the purchase record are then looked for in the save.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class ShopWindowTests(VirtualDisplay display) : WindowTestBase(display, "shop")
{
    [ShopWindowFact]
    public void The_diamond_counter_opens_the_shop_where_a_pet_a_diamond_pack_and_a_share_are_had()
    {
        var x = Display.Get();
        var data = Path.Combine(Temp, "data");
        var pictures = Path.Combine(Temp, "Pictures");
        var save = Path.Combine(data, "tillmora.db");

        using (var game = PlayedGame.Start(x, data))
        {
            game.Quit();
        }

        // 300 diamonds, the price of Duke, and the bar and counters of a player past the tutorial
        SaveDb.Sql(save, "update DBGameData set CurrentHC = 300, PlayerLevel = 8, PlayerEXP = 725, TutorialStep = 10, GameTimeUTC = 0 where Country = 'Vietnam'");

        // a player who has bought with diamonds before: buying Duke does not also unlock the
        // diamond-spending achievement, whose diamonds would cloud the sums below
        SaveDb.Sql(save, $"update DBAchievement set CompletedValue = 1, State = 1 where AchievementType = {(int)Tillmora.Catalogue.AchievementType.SpendDiamondTimes} and AchievementIndex = 0");
        using (var game = PlayedGame.Start(x, data, env => env["XDG_PICTURES_DIR"] = pictures))
        {
            game.WaitForTrace("diamonds", v => v == "300", "the diamonds from the save");
            game.Click(PlayedGame.OnCanvas(InfoWidget.DiamondCentre(PlayedGame.Canvas)));
            game.WaitForPopup("ShopPopup");

            // the pet, on the special tab
            game.Click(PlayedGame.FromCentre(ShopPopup.TabCentre(ShopPopup.SpecialTab)));
            game.WaitForTrace("shop-tab", static v => v == "1", "the special tab");
            game.Click(PlayedGame.FromCentre(ShopPopup.PetBuyButtonCentre(0, pets: 2, bundles: 2)));
            game.WaitForTrace("diamonds", v => v == "0", "Duke paid for");
            SaveDb.WaitFor(save, "select Unlocked from DBPetInfo where PetID = '#duke'", v => v == "1", "Duke unlocked");

            // the first diamond pack, through the checkout card: a double-click and a third click on its
            // price open the card and buy nothing, nor reach the shop under it
            game.Click(PlayedGame.FromCentre(ShopPopup.TabCentre(ShopPopup.DiamondTab)));
            game.WaitForTrace("shop-tab", static v => v == "2", "the diamond tab");
            var price = PlayedGame.FromCentre(ShopPopup.RowBuyButtonCentre(1));
            game.Click(price);
            game.Click(price);
            game.Click(price);
            game.WaitForTrace("checkout", v => v == "open", "the checkout card");
            var confirm = game.WaitForTrace("checkout-confirm", static v => v.Length > 0, "the checkout's confirm button taking presses");
            Assert.Equal("open", game.Latest("checkout"));
            Assert.Equal("0", game.Latest("diamonds"));
            Assert.Equal("", SaveDb.Sql(save, "select ProductId from DBPurchase"));
            var xy = confirm.Split(',');
            var confirmAt = PlayedGame.OnCanvas(new System.Numerics.Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)));
            Assert.NotEqual(price, confirmAt);
            game.Click(confirmAt);
            game.WaitForTrace("diamonds", v => v == "60", "the pack's diamonds");
            game.WaitForTrace("message", v => v.Contains("60 diamonds", StringComparison.Ordinal), "the thank-you message");
            SaveDb.WaitFor(save, "select ProductId || ' ' || State || ' ' || Price from DBPurchase", v => v == "shop_diamond_1 2 $0.99", "the purchase recorded as granted");

            // the share item: the picture in the pictures folder, the invitation on the clipboard
            game.WaitForTrace("checkout", v => v == "closed", "the checkout card gone");
            game.Click(PlayedGame.FromCentre(ShopPopup.RowBuyButtonCentre(0)));
            game.WaitForTrace("message", v => v.StartsWith("Thanks for sharing", StringComparison.Ordinal), "the share message");
            Assert.Contains("Picture saved to " + Path.Combine(pictures, "tillmora.png"), game.Latest("message"), StringComparison.Ordinal);
            var clip = Tools.Run("xclip", new[] { "-o", "-selection", "clipboard" }, x);
            Assert.True(clip.Code == 0, "xclip failed: " + clip.Err);
            Assert.Equal("Let's play Tillmora with us.\n" + ShareSettings.DefaultStoreLink, clip.Out.TrimEnd('\n'));
            var png = File.ReadAllBytes(Path.Combine(pictures, "tillmora.png"));
            Assert.True(png.Length > 1000 && png[0] == 0x89 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "the shared picture is no PNG");
            game.WaitForTrace("diamonds", v => v == "70", "the share's diamonds");
            game.Quit();
        }

        Assert.Equal("1", SaveDb.Sql(save, "select Unlocked from DBPetInfo where PetID = '#duke'"));
        Assert.Equal("0", SaveDb.Sql(save, "select Unlocked from DBPetInfo where PetID = '#sadie'"));
        Assert.Equal(70, SaveDb.Home(save, "CurrentHC"));
        Assert.Equal("shop_diamond_1|2", SaveDb.Sql(save, "select ProductId, State from DBPurchase"));
        Assert.True(SaveDb.Home(save, "LastTimeGetFreeChest") > 0);
    }
}

/// <summary>A window test that also needs xclip to read the X clipboard (.ci/run installs it).</summary>
public sealed class ShopWindowFactAttribute : FactAttribute
{
    public ShopWindowFactAttribute()
    {
        var missing = Tools.MissingForWindow()
            ?? (Tools.Find("sqlite3") is null ? "missing sqlite3; .ci/run installs it" : null)
            ?? (Tools.Find("xclip") is null ? "missing xclip; .ci/run installs it" : null);
        if (missing is not null && !Tools.InCi)
        {
            Skip = missing;
        }
    }
}
