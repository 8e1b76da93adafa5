using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Hosting;
using Tillmora.Engine.UI;
using Tillmora.Features.Shop;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Shop;

/// <summary>
/// The real farm screen of a player past the tutorial at level 8 (the bottom bar in place), with the
/// advertisement wrapper and analytics running, diamonds in hand, and the headless store that answers
/// purchases only when a test tells it to.
/// </summary>
public sealed class ShopRig : IDisposable
{
    public ShopRig(Action<GameBase>? prepareSave = null, DateTime? utcStart = null, double diamonds = 1000)
    {
        Farm = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                var player = game.GetDBGameData();
                player.PlayerLevel = 8;
                player.PlayerEXP = 725;
                player.CurrentHC = diamonds;
                game.UpdateGameData(player);
                var root = game.Host!.SceneRoot!;
                root.AddChild(new GameAds());
                root.AddChild(new AnalyticsService());
                // a player who has bought with diamonds before: the first purchase of a test is not also
                // the one that unlocks the diamond-spending achievement (and pays its diamonds back)
                if (game.GetDBAchievement((int)AchievementType.SpendDiamondTimes, 0) is { } spent)
                {
                    spent.CompletedValue = 1;
                    spent.State = (int)AchievementState.Unlocked;
                    game.UpdateAchievement(spent);
                }

                prepareSave?.Invoke(game);
                game.Flush();
            },
            utcStart);

        // the achievements count a save's level when they first start and pay for it: the test's
        // diamonds are what the player holds once that is done
        var settled = Game.GetDBGameData();
        settled.CurrentHC = diamonds;
        Game.UpdateGameData(settled);
        Game.Flush();
    }

    public FarmSceneRig Farm { get; }

    public HeadlessHost Host => Farm.Host;

    public GameBase Game => Farm.Game;

    public GameCatalogue Catalogue => Game.Catalogue;

    public ScriptedPurchases Store => (ScriptedPurchases)Host.Services.Purchases;

    public ScriptedAds Ads => (ScriptedAds)Host.Services.Ads;

    public RecordingShareSheet Share => (RecordingShareSheet)Host.Services.Share;

    public List<string> Analytics => ((RecordingAnalytics)Host.Services.Analytics).Events.Select(static e => e.Name).ToList();

    public ShopPopup? Shop => Farm.Farm.UIRoot.FindDescendant<ShopPopup>(includeInactive: false);

    public double Diamonds => Game.GetCurrentHC();

    /// <summary>The message showing over the farm screen, or null.</summary>
    public string? Message => Farm.Farm.UIRoot.FindDescendant<ShopMessage>(includeInactive: false)?.Text.Text;

    /// <summary>The player row as the save file holds it now.</summary>
    public DBGameData SavedPlayer => Game.gameDB.GetGameData();

    /// <summary>Opens the shop the way the player does: the bottom bar's shop tab, or the diamond counter.</summary>
    public ShopPopup Open(bool fromDiamonds = false)
    {
        if (fromDiamonds)
        {
            Host.Click(Farm.Farm.infoWidget!.diamondButton);
        }
        else
        {
            Host.Click(Farm.Farm.barButtons!.Tab(BottomButtons.ShopTab));
        }

        var shop = Farm.UntilPopup<ShopPopup>();
        Host.Seconds(0.5);
        return shop;
    }

    /// <summary>Clicks a button of the interface and lets its action run.</summary>
    public void Press(AnimatedButton button)
    {
        ScrollTo(button);
        Host.Click(button);
        Host.Seconds(0.2);
    }

    /// <summary>Scrolls the slot's tab so the slot shows (the crop cards sit below the pets), and clicks its buy button.</summary>
    public void Buy(ShopItem item)
    {
        ScrollTo(item);
        Press(item.buyButton);
    }

    /// <summary>Scrolls a tab to its end when the slot lies below what it shows.</summary>
    public void ScrollTo(UINode node)
    {
        if (node.FindAncestor<ScrollView>() is { } view && !view.ContainsCanvasPoint(node.CanvasCenter))
        {
            view.Offset = view.MaxOffset;
            Host.Frames();
        }
    }

    /// <summary>The slot of the shop showing the offer with that product identifier (and title, when given).</summary>
    public ShopItem Slot(string productId, string? title = null) =>
        Shop!.FindDescendants<ShopItem>().First(i => i.itemInfo?.ProductId == productId && (title is null || i.itemInfo.Title == title));

    public void Dispose() => Farm.Dispose();
}

