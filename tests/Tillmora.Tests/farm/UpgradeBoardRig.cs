using System.Text.Json.Nodes;
using Tillmora.Catalogue;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Tests.Features;

namespace Tillmora.Tests.Farm;

/// <summary>Opens the upgrade board on a farm rig and buys its cards with real clicks.</summary>
public static class UpgradeBoardRig
{
    /// <summary>Opens the board on the rig's farm screen and waits until it has built its rows and finished opening.</summary>
    public static UpgradePopup OpenBoard(this FarmRig rig)
    {
        rig.Scene.OpenPopup(UpgradePopup.Path);
        rig.F.Host.FramesUntil(() => rig.Scene.TopPopup is UpgradePopup { IsStarted: true });
        rig.F.Run(0.4);
        return (UpgradePopup)rig.Scene.TopPopup!;
    }

    /// <summary>Closes the board and waits until it is gone.</summary>
    public static void CloseBoard(this FarmRig rig, UpgradePopup popup)
    {
        popup.OnCloseButtonPressed();
        rig.F.Run(0.7);
    }

    /// <summary>The shown card of a row for a plot's step of an upgrade type (the cheapest such card).</summary>
    public static UpgradeItem Card(this UpgradePopup popup, int row, string plotID, UpgradeType type) =>
        UpgradePopup.ShownCardsOf(popup.Row(row)).First(c => c.plotID == plotID && c.upgradeInfo!.GetUpgradeType() == type);

    /// <summary>Scrolls the card's row until the card is in view, then clicks its buy button and waits past the button's delay.</summary>
    public static void Buy(this FarmRig rig, UpgradePopup popup, UpgradeItem card)
    {
        var scroll = (ScrollView)card.Parent!.Parent!;
        scroll.Offset = card.AnchoredPosition.X - (scroll.Size.X / 2);
        rig.F.Host.Frames();
        Assert.True(scroll.ContainsCanvasPoint(card.buyButton.CanvasCenter), "the card is not in view");
        rig.F.Host.Click(card.buyButton);
        rig.F.Run(0.15);
    }

    /// <summary>
    /// A copy of the game's content whose home farm also sells, for coins, a farm-wide farmhand
    /// (price 50) and a cycle cut of 20 % for plot 1 (price 70). The caller deletes the folder.
    /// </summary>
    public static string ContentWithExtraUpgrades()
    {
        return CatalogueCopy.With("plot_upgrades.json", root =>
        {
            var coinTable = root["upgradeList"]![0]!["UpgradeData"]![0]!["Data"]!;
            coinTable[9]!["Data"]!.AsArray().Add(Group("Automates", "Farmhands for #plot", "upgrade_automate_all", 50, 1));
            coinTable[0]!["Data"]!.AsArray().Add(Group("CutTime", "#plot grows #value% faster", "upgrade_cut_time", 70, 20));
        });

        static JsonObject Group(string type, string description, string icon, double price, float value) => new()
        {
            ["Type"] = type,
            ["Title"] = type,
            ["Description"] = description,
            ["Icon"] = icon,
            ["Items"] = new JsonArray(new JsonObject { ["Price"] = price, ["Value"] = value }),
        };
    }
}
