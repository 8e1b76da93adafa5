using System.Collections;
using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.Tweens;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// One card of the upgrade board: what the step does, its icon, and a buy button with the price.
/// Buying pays the price, applies the step to its plot (or to every plot and the seed bonus for the
/// whole farm), records it, and gives the card's place to the next step of the row.
/// </summary>
public class UpgradeItem : UINode
{
    /// <summary>How long a bought card stays for its close animation before it leaves the row.</summary>
    public const float HideDelay = 0.25f;

    public const float MaxIconSize = 150f;

    /// <summary>Height of the buy button's centre above the card's bottom edge.</summary>
    public const float ButtonY = 55f;

    public const string CoinCardPicture = "panel_card";
    public const string SeedCardPicture = "panel_card_done";
    public const float MaxPriceIconSize = 56f;

    public readonly ImageNode background;
    public readonly TextNode description;
    public readonly TextNode price;
    public readonly ImageNode icon;

    /// <summary>The currency icon beside the price.</summary>
    public readonly ImageNode type;

    public readonly AnimatedButton buyButton;

    /// <summary>Card background by row: 0 the coin row, 1 the seed row.</summary>
    public string[] itemSprites = { CoinCardPicture, SeedCardPicture };

    /// <summary>Currency icon by row: 0 coins, 1 seeds.</summary>
    public string[] priceSprites = { UiPictures.Coin, UiPictures.Seed };

    /// <summary>Buy button by state: 0 cannot buy, 1 can buy.</summary>
    public string[] buttonSprites = { UiPictures.ButtonGrey, UiPictures.ButtonGreen };

    public UpgradeItemInfo? upgradeInfo;
    public string plotID = "";
    public bool available;
    public UpgradePopup? upgradePopup;

    /// <summary>The row the card is in: 0 coins, 1 seeds.</summary>
    public int itemType;

    /// <summary>Set once the card's step has been bought; the card takes no second purchase.</summary>
    public bool bought;

    public UpgradeItem()
        : base("UpgradeItem")
    {
        background = AddChild(new ImageNode("Background", itemSprites[0]));
        background.Stretch();
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        icon.Place(new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(130, 130));
        description = AddChild(new TextNode("Description", "", 30f) { Wrap = true, Color = new Color(0.3f, 0.17f, 0.06f, 1f), Outline = null });
        description.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(235, 120));
        buyButton = AddChild(new AnimatedButton("BuyButton", buttonSprites[0]) { TakesEveryPress = true });
        buyButton.Place(new Vector2(0.5f, 0f), new Vector2(0, ButtonY), new Vector2(235, 80));
        type = buyButton.AddChild(new ImageNode("Type", priceSprites[0]) { PreserveAspect = true, RaycastTarget = false });
        type.Place(new Vector2(0f, 0.5f), new Vector2(38, 4), new Vector2(50, 50));
        price = buyButton.AddChild(new TextNode("Price", "", 38f));
        price.Place(new Vector2(0.5f, 0.5f), new Vector2(24, 4), new Vector2(160, 64));
        buyButton.onClick += OnUpgrade;

        Animator.Define("Close", static n => n.Sequence()
            .Append(n.ScaleTo(0.6f, HideDelay).SetEase(Ease.InBack))
            .Join(n.GroupFadeTo(0f, HideDelay).SetEase(Ease.InQuad)));
        Animator.Define("Open", static n =>
        {
            n.LocalScale = new Vector2(0.6f, 0.6f);
            n.Alpha = 0f;
            return n.Sequence()
                .Append(n.ScaleTo(1f, HideDelay).SetEase(Ease.OutBack))
                .Join(n.GroupFadeTo(1f, HideDelay).SetEase(Ease.Linear));
        });
    }

    private GameBase Game => GameContext.Of(this)?.Game ?? throw new InvalidOperationException("The game state service is not running.");

    /// <summary>Sets the card up for a listed step of a row.</summary>
    public void ConfigItem(UpgradePopup popup, int itemType, UpgradeItemInfo info, string plotID)
    {
        this.itemType = itemType;
        background.Picture = itemSprites[Math.Clamp(itemType, 0, itemSprites.Length - 1)];
        type.Picture = priceSprites[Math.Clamp(itemType, 0, priceSprites.Length - 1)];
        FitNative(type, MaxPriceIconSize);
        upgradePopup = popup;
        upgradeInfo = info;
        this.plotID = plotID;
        bought = false;
        AcceptsPointer = true;
        RefreshBuyState();
    }

    /// <summary>Writes the step's description, icon (at its own size) and formatted price.</summary>
    public void SetTexts(string descriptionText, string iconName, string priceText)
    {
        description.Text = descriptionText;
        icon.Picture = string.IsNullOrEmpty(iconName) ? null : iconName;
        FitNative(icon, MaxIconSize);
        price.Text = priceText;
    }

    /// <summary>Shows whether the balance covers the price (coin and seed prices only).</summary>
    public void RefreshBuyState()
    {
        if (upgradeInfo is null || GameContext.Of(this)?.Game is not { } game)
        {
            return;
        }

        bool affordable;
        switch (upgradeInfo.GetPriceType())
        {
            case PriceType.Seed:
                affordable = game.GetCurrentSeeds() >= upgradeInfo.Price;
                break;
            case PriceType.Coin:
                affordable = game.GetCurrentSC() >= upgradeInfo.Price;
                break;
            default:
                return;
        }

        available = affordable;
        buyButton.Picture = buttonSprites[affordable ? 1 : 0];
        buyButton.NormalPicture = buyButton.Picture;
    }

    /// <summary>The buy button: pays for the step and applies it; a step that cannot be paid is ignored.</summary>
    public void OnUpgrade()
    {
        var info = upgradeInfo;
        var game = GameContext.Of(this)?.Game;
        var farm = GameContext.Of(this)?.Farm;
        if (info is null || game is null || bought || farm is null || farm.IsDestroyed || !ActiveInHierarchy)
        {
            return;
        }

        var priceType = info.GetPriceType();
        var cost = info.Price;
        var affordable = priceType switch
        {
            PriceType.Coin => cost <= game.GetCurrentSC(),
            PriceType.Seed => cost <= game.GetCurrentSeeds(),
            PriceType.Diamond => cost <= game.GetCurrentHC(),
            _ => false, // the board sells for coins, seeds and diamonds only
        };
        if (!affordable)
        {
            return;
        }

        // a bought card leaves its place to the next one at once and takes no more taps while it goes:
        // quick taps on the same spot buy the cards that come into it
        bought = true;
        AcceptsPointer = false;
        var allPlots = plotID == Plot.AllPlotsID;
        var value = info.Value;
        var upgradeType = info.GetUpgradeType();
        switch (upgradeType)
        {
            case UpgradeType.Automates when !allPlots:
                farm.UpgradePlot(plotID, UpgradeType.Automates, 1);
                RecordAutomated(game);
                break;
            case UpgradeType.SeedBoost:
                var area = game.GetDBAreaGameData();
                area.UpgradeSeedProfit += (int)value;
                game.UpdateAreaGameData(area);
                if (allPlots)
                {
                    farm.UpgradeAllPlot(UpgradeType.SeedBoost, value);
                }

                break;
            default:
                // a cycle cut bought for one plot shortens that plot's cycle, as the farm-wide one does for all
                if (allPlots)
                {
                    farm.UpgradeAllPlot(upgradeType, value);
                }
                else
                {
                    farm.UpgradePlot(plotID, upgradeType, value);
                }

                break;
        }

        // a step bought ahead of an earlier one of its group must not lower the group's recorded step
        var group = info.GetGroupIndex();
        var recorded = game.GetDBPlotUpgrade(plotID, (int)priceType, group)?.UpgradeIndex ?? -1;
        game.UpdatePlotUpgrade(plotID, (int)priceType, group, Math.Max(recorded, info.GetUpgradeIndex()));
        farm.UpdateMinPrice();

        switch (priceType)
        {
            case PriceType.Diamond:
                game.UpdateHC(-cost);
                break;
            case PriceType.Seed:
                game.UpdateCurrentSeeds(-cost);
                game.CheckAchievement(AchievementType.SpendSeed, 1);
                game.CheckDailyGoal(GoalType.SpendSeedUpgrade, 1, 0);
                break;
            default:
                game.UpdateSC(-cost);
                game.CheckAchievement(AchievementType.SpendCoin, 1);
                game.CheckDailyGoal(GoalType.SpendCashUpgrade, 1, 0);
                break;
        }

        farm.CheckTutorial(TutorialAction.Shopping);
        if (Animator.Has("Close"))
        {
            Animator.Play("Close");
            RefreshUI();
        }
    }

    /// <summary>After a purchase: the row's buttons follow the new balance, the next step joins, and the card leaves.</summary>
    public void RefreshUI()
    {
        if (Parent is { } row)
        {
            foreach (var child in row.Children)
            {
                if (child is UpgradeItem card)
                {
                    card.RefreshBuyState();
                }
            }
        }

        upgradePopup?.InitNewItem(upgradeInfo?.GetPriceType() == PriceType.Coin ? 0 : 1);
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(HideDelay);
        SetActive(false);
        if (Parent is UINode row)
        {
            upgradePopup?.Narrow(row);
        }
    }

    /// <summary>The player's record of automated plot numbers; the first automation of a plot number counts once.</summary>
    private void RecordAutomated(GameBase game)
    {
        var player = game.GetDBGameData();
        var flags = (player.UnlockAutomate ?? "").PadRight(9, '0').ToCharArray();
        var index = PlotNumberOf(plotID) - 1;
        if (index < 0 || index >= flags.Length || flags[index] != '0')
        {
            return;
        }

        flags[index] = '1';
        player.UnlockAutomate = new string(flags);
        game.UpdateGameData(player);
        game.CheckAchievement(AchievementType.BuyAutoCrop, 1);
    }

    /// <summary>The number in "plot#N" (0 when there is none).</summary>
    private static int PlotNumberOf(string id) =>
        id.StartsWith("plot#", StringComparison.Ordinal) && int.TryParse(id.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Sizes an image to its picture's own size, scaled down to fit a square of <paramref name="max"/> units.</summary>
    private static void FitNative(ImageNode image, float max)
    {
        image.SetNativeSize();
        var size = image.Size;
        var largest = MathF.Max(size.X, size.Y);
        if (largest > max)
        {
            image.Size = size * (max / largest);
        }
    }
}
