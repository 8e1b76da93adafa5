using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Shop;

/// <summary>
/// One offer slot of the shop: the offer's icon, title, description and a buy button with its price.
/// The button shows whether the offer can be bought now (picture 1) or not (picture 0: too few
/// diamonds, sold out, shared less than a day ago). A pet slot has a detail panel that shows for three
/// seconds; a bundle slot lists its reward entries; an empty slot shows only its empty picture.
/// </summary>
public class ShopItem : UINode
{
    public const float DetailSeconds = 3f;

    /// <summary>A slot of a row of three.</summary>
    public static readonly Vector2 SlotSize = new(258, 464);

    /// <summary>A special bundle's wide slot.</summary>
    public static readonly Vector2 BundleSize = new(812, 280);

    /// <summary>Height of the buy button's centre above the slot's bottom edge.</summary>
    public const float ButtonY = 58f;

    public const float MaxIconSize = 160f;

    public static readonly Color Ink = PopupFrame.InkColour;

    public readonly bool wide;
    public readonly ImageNode background;
    public readonly ImageNode icon;
    public readonly TextNode titleText;
    public readonly TextNode descriptionText;
    public readonly AnimatedButton buyButton;
    public readonly ImageNode priceIcon;
    public readonly TextNode priceText;

    /// <summary>The holder of a bundle's reward entries (each an icon and a text).</summary>
    public readonly UINode rewardHolder;

    /// <summary>The pet's detail panel and its texts, and the button that shows it.</summary>
    public readonly UINode detailPanel;
    public readonly TextNode detailName;
    public readonly TextNode detailDescription;
    public readonly AnimatedButton detailButton;

    /// <summary>Buy button by state: 0 cannot buy or sold out, 1 can buy.</summary>
    public string[] buttonSprites = { UiPictures.ButtonGrey, UiPictures.ButtonGreen };

    public string slotSprite = ShopPictures.Slot;
    public string emptySprite = ShopPictures.EmptySlot;

    /// <summary>The offer shown, or null for an empty slot.</summary>
    public ShopItemInfo? itemInfo;

    /// <summary>Seconds the pet detail still shows.</summary>
    public float detailTime;

    /// <summary>Whether the offer is sold out (the profit booster bought, the pet unlocked, the card taken).</summary>
    public bool soldOut;

    public ShopItem(bool wide = false)
        : base(wide ? "BundleItem" : "ShopItem")
    {
        this.wide = wide;
        Size = wide ? BundleSize : SlotSize;
        background = AddChild(new ImageNode("Background", slotSprite) { RaycastTarget = false });
        background.Stretch();
        icon = AddChild(new ImageNode("Icon") { PreserveAspect = true, RaycastTarget = false });
        titleText = AddChild(new TextNode("Title", "", 38f) { Color = Ink, Outline = null });
        descriptionText = AddChild(new TextNode("Description", "", 28f) { Color = Ink, Outline = null, Wrap = true, Bold = false });
        buyButton = AddChild(new AnimatedButton("BuyButton", buttonSprites[1]));
        priceIcon = buyButton.AddChild(new ImageNode("PriceIcon") { PreserveAspect = true, RaycastTarget = false });
        priceText = buyButton.AddChild(new TextNode("Price", "", 40f));
        rewardHolder = AddChild(new UINode("Rewards"));

        if (wide)
        {
            icon.Place(new Vector2(0f, 0.5f), new Vector2(110, 10), new Vector2(MaxIconSize, MaxIconSize));
            titleText.Place(new Vector2(0f, 1f), new Vector2(220, -45), new Vector2(380, 60), new Vector2(0f, 0.5f));
            titleText.Align = TextAlign.Left;
            descriptionText.Place(new Vector2(0f, 1f), new Vector2(220, -95), new Vector2(380, 50), new Vector2(0f, 0.5f));
            descriptionText.Align = TextAlign.Left;
            rewardHolder.Place(new Vector2(0f, 0f), new Vector2(220, 75), new Vector2(380, 100), new Vector2(0f, 0.5f));
            buyButton.Place(new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 100));
        }
        else
        {
            titleText.Place(new Vector2(0.5f, 1f), new Vector2(0, -42), new Vector2(236, 56));
            icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(MaxIconSize, MaxIconSize));
            descriptionText.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(236, 90));
            rewardHolder.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(236, 60));
            buyButton.Place(new Vector2(0.5f, 0f), new Vector2(0, ButtonY), new Vector2(226, 92));
        }

        priceIcon.Place(new Vector2(0f, 0.5f), new Vector2(40, 4), new Vector2(50, 50));
        priceText.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 4), new Vector2(150, 64));
        buyButton.onClick += OnBuyPressed;

        detailButton = AddChild(new AnimatedButton("DetailButton", UiPictures.RoundButton));
        detailButton.Place(new Vector2(1f, 1f), new Vector2(-34, -34), new Vector2(56, 56));
        detailButton.AddChild(new TextNode("Text", "?", 40f)).Stretch();
        detailButton.onClick += OnDetail;
        detailButton.SetActive(false);

        detailPanel = AddChild(new PanelNode("Detail", new Color(0.2f, 0.13f, 0.07f, 0.92f)) { CornerRadius = 30f, RaycastTarget = false });
        detailPanel.Stretch(8, 8, 8, 8);
        detailName = detailPanel.AddChild(new TextNode("Name", "", 42f));
        detailName.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(220, 60));
        detailDescription = detailPanel.AddChild(new TextNode("Description", "", 30f) { Wrap = true, Bold = false });
        detailDescription.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(220, 300));
        detailPanel.SetActive(false);
    }

    private GameContext? Context => GameContext.Of(this);

    /// <summary>The shop this slot belongs to, if it is in one.</summary>
    public ShopPopup? Shop => FindAncestor<ShopPopup>();

    /// <summary>Shows an offer in the slot.</summary>
    public void ConfigItem(ShopItemInfo info)
    {
        itemInfo = info;
        background.Picture = slotSprite;
        foreach (var node in new UINode[] { icon, titleText, descriptionText, buyButton, priceText })
        {
            node.SetActive(true);
        }

        var game = Context?.Game;
        var catalogue = game?.Catalogue;
        SetIcon(info.Icon);
        titleText.Text = info.Title;
        descriptionText.Text = info.Description;
        priceText.Color = Color.White;
        priceIcon.LocalScale = Vector2.One;
        SetPriceIcon(info.PriceIcon);
        priceText.Text = info.PriceType == PriceType.Money ? ShopOffers.MoneyPrice(info.Price) : GameBase.NumberFormatted(info.Price);
        ClearRewards();
        detailButton.SetActive(false);

        if (catalogue is not null && ShopOffers.IsBundle(catalogue, info))
        {
            descriptionText.SetActive(wide || info.SpecialReward.Count == 0);
            ShowRewards(info);
        }

        if (info.PriceType == PriceType.Ads)
        {
            priceText.Text = "Share";
            priceIcon.LocalScale = new Vector2(0.8f, 0.8f);
        }
        else if (info.ProductId == ShopOffers.Pet)
        {
            var pet = catalogue?.GameData.petData.FirstOrDefault(p => p.PetID == info.Title);
            titleText.Text = pet?.Name ?? info.Title;
            detailName.Text = pet?.Name ?? info.Title;
            detailDescription.Text = pet?.Description ?? info.Description;
            detailButton.SetActive(true);
        }
        else if (info.ProductId == ShopOffers.Card)
        {
            titleText.Text = "+" + GameBase.NumberFormatted(info.Amount);
            var plant = catalogue?.GetPlantInfo(info.Title);
            descriptionText.Text = plant is null ? info.Description : plant.Name + " cards";
        }

        soldOut = game is not null && IsSoldOut(game, info);
        if (soldOut)
        {
            ShowSoldOut();
        }

        RefreshBuyState();
    }

    /// <summary>Sets the buy button's picture from the balances and flags now; nothing for an empty slot.</summary>
    public void RefreshBuyState()
    {
        if (itemInfo is not { } info || Context?.Game is not { } game)
        {
            return;
        }

        var available = info.PriceType switch
        {
            PriceType.Ads => ShareAvailable(game),
            PriceType.Diamond => !soldOut && game.GetCurrentHC() >= info.Price,
            PriceType.Coin => !soldOut && game.GetCurrentSC() >= info.Price,
            PriceType.Seed => !soldOut && game.GetCurrentSeeds() >= info.Price,
            _ => !soldOut,
        };
        SetButton(available ? 1 : 0);
    }

    /// <summary>The buy button: buys or takes the offer; what cannot be paid or is not allowed does nothing.</summary>
    public void OnBuyPressed()
    {
        var context = Context;
        if (itemInfo is not { } info || context?.Game is not { IsLive: true } game || !ActiveInHierarchy)
        {
            return;
        }

        if (info.PriceType == PriceType.Money)
        {
            BuyForMoney(context, info);
            return;
        }

        if (ShopBuying.Buy(game, context.Farm, info))
        {
            if (info.PriceType == PriceType.Ads)
            {
                StartShare(context, info);
            }

            AfterPurchase(info);
        }
    }

    /// <summary>Shows the pet's detail panel for three seconds.</summary>
    public void OnDetail()
    {
        detailTime = DetailSeconds;
        detailPanel.SetActive(true);
    }

    /// <summary>Makes the slot an empty one: only its empty picture shows.</summary>
    public void SetHidden()
    {
        itemInfo = null;
        soldOut = false;
        foreach (var node in new UINode[] { priceIcon, priceText, titleText, descriptionText, icon, buyButton, detailButton, detailPanel })
        {
            node.SetActive(false);
        }

        ClearRewards();
        background.Picture = emptySprite;
        detailTime = 0;
    }

    protected override void Update(float deltaTime)
    {
        if (detailTime > 0)
        {
            detailTime -= deltaTime;
        }

        var show = detailTime > 0;
        if (detailPanel.ActiveSelf != show)
        {
            detailPanel.SetActive(show);
        }
    }

    /// <summary>Whether the offer can no longer be bought: the booster bought, the pet unlocked, the card taken.</summary>
    public static bool IsSoldOut(GameBase game, ShopItemInfo info) => info.ProductId switch
    {
        ShopOffers.ProfitBooster => game.GetDBGameData().ShopBoosterProfit > 1,
        ShopOffers.Pet => game.GetDBPetInfo(info.Title).Unlocked,
        ShopOffers.Card => game.GetDBCropInfo(info.Title).Bought,
        _ => false,
    };

    /// <summary>Whether a day has passed since the player last shared the game from the shop.</summary>
    public static bool ShareAvailable(GameBase game)
    {
        var last = game.GetDBGameData().LastTimeGetFreeChest;
        return last == 0 || Plot.SecondsBetween(last, game.CurrentTime()) >= ShopBuying.ShareIntervalHours * 3600;
    }

    private void BuyForMoney(GameContext context, ShopItemInfo info)
    {
        var purchases = context.Module<ShopModule>()?.Purchases;
        if (purchases is null)
        {
            return;
        }

        SetButton(0);
        var started = purchases.Buy(info, end =>
        {
            RefreshBuyState();
            if (!IsDestroyed && Shop is { IsDestroyed: false } shop)
            {
                shop.ShowMessage(end.Message);
            }
            else
            {
                ShopMessage.Show(end.Message);
            }

            if (end.Granted)
            {
                AfterPurchase(info);
            }
        });
        if (!started)
        {
            RefreshBuyState();
        }
    }

    /// <summary>The share item was taken: the game is shared at the end of the frame, and the player told how.</summary>
    private void StartShare(GameContext context, ShopItemInfo info)
    {
        var reward = $"Thanks for sharing: +{GameBase.NumberFormatted(info.Amount)} diamonds!";
        GameShare.ShareLater(context.Host, outcome =>
        {
            AnalyticsService.Live?.LogShareForDiamonds();
            var text = reward + " " + (outcome.Message ?? (outcome.Shared ? "The game was shared." : "The game could not be shared."));
            if (!IsDestroyed && Shop is { IsDestroyed: false } shop)
            {
                shop.ShowMessage(text);
                shop.RefreshTabOf(this);
            }
            else
            {
                ShopMessage.Show(text);
            }
        });
    }

    /// <summary>After a purchase: the tutorial hears of it, the sound plays, the slots of the tab follow the new state.</summary>
    private void AfterPurchase(ShopItemInfo info)
    {
        var game = Context?.Game;
        soldOut = game is not null && IsSoldOut(game, info);
        if (soldOut)
        {
            ShowSoldOut();
        }

        Context?.Farm?.CheckTutorial(TutorialAction.Shopping);
        FarmSound.PlaySoundFx(GameSounds.BuySuccess);
        if (Shop is { } shop)
        {
            shop.RefreshTabOf(this);
        }
        else
        {
            RefreshBuyState();
        }
    }

    private void ShowSoldOut()
    {
        priceText.Text = "Sold out";
        priceText.Color = Color.White;
        priceIcon.SetActive(false);
        SetButton(0);
    }

    private void SetButton(int index)
    {
        buyButton.Picture = buttonSprites[index];
        buyButton.NormalPicture = buyButton.Picture;
    }

    private void SetIcon(string? picture)
    {
        icon.Picture = string.IsNullOrEmpty(picture) ? null : picture;
        icon.SetActive(icon.Picture is not null);
        Fit(icon, MaxIconSize);
    }

    private void SetPriceIcon(string? picture)
    {
        priceIcon.Picture = string.IsNullOrEmpty(picture) ? null : picture;
        priceIcon.SetActive(priceIcon.Picture is not null);
        priceText.AnchoredPosition = new Vector2(priceIcon.Picture is null ? 0 : 22, 4);
    }

    private void ShowRewards(ShopItemInfo info)
    {
        var count = info.SpecialReward.Count;
        if (count == 0)
        {
            return;
        }

        var width = rewardHolder.Size.X / count;
        for (var i = 0; i < count; i++)
        {
            var reward = info.SpecialReward[i];
            var entry = rewardHolder.AddChild(new UINode("Reward" + i));
            entry.Place(new Vector2(0f, 0.5f), new Vector2((i + 0.5f) * width, 0), new Vector2(width, rewardHolder.Size.Y));
            var image = entry.AddChild(new ImageNode("Icon", string.IsNullOrEmpty(reward.Icon) ? null : reward.Icon) { PreserveAspect = true, RaycastTarget = false });
            image.Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(56, 56));
            var text = entry.AddChild(new TextNode("Text", ShopOffers.RewardText(reward), 28f));
            text.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(width, 40));
        }
    }

    private void ClearRewards()
    {
        foreach (var child in rewardHolder.Children.ToList())
        {
            Destroy(child);
            child.SetActive(false);
        }
    }

    /// <summary>Sizes an image to its picture's own size, scaled down to fit a square of <paramref name="max"/> units.</summary>
    private static void Fit(ImageNode image, float max)
    {
        if (image.Picture is null)
        {
            return;
        }

        image.SetNativeSize();
        var size = image.Size;
        var largest = MathF.Max(size.X, size.Y);
        if (largest > max)
        {
            image.Size = size * (max / largest);
        }
    }
}
