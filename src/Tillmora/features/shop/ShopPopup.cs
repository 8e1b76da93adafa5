using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Save;
using Tillmora.Services;
using Tillmora.Shop;
using Tillmora.Ui;

namespace Tillmora.Features.Shop;

/// <summary>
/// The shop: three tabs. Boosters (tab 0) and diamonds (tab 2) are built from their catalogue lists in
/// rows of three; the special tab (tab 1) holds the special bundles, the pets and today's three crop
/// cards with the button that draws new ones for a rewarded advertisement, available again four hours
/// after each refresh. The bottom bar opens it on the special tab, the diamond counter on the diamonds.
/// </summary>
public class ShopPopup : Popup, ITabbedPopup
{
    public const string Path = InfoWidget.ShopPopupPath;

    public const int BoosterTab = 0;
    public const int SpecialTab = 1;
    public const int DiamondTab = 2;

    public static readonly Vector2 PanelSize = new(1000, 1760);

    /// <summary>Where the panel's centre sits, from the screen's centre.</summary>
    public static readonly Vector2 PanelOffset = new(0, -30);

    public static readonly Vector2 TabSize = new(300, 110);
    public const float TabY = 700f;
    public static readonly float[] TabX = { -310f, 0f, 310f };
    public static readonly string[] TabLabels = { "Boosters", "Special", "Diamonds" };

    /// <summary>Label colours of a tab: chosen, and not chosen.</summary>
    public static readonly Color ChosenLabel = new(229 / 255f, 174 / 255f, 48 / 255f, 1f);
    public static readonly Color OtherLabel = new(128 / 255f, 67 / 255f, 23 / 255f, 1f);

    /// <summary>Width of the scroll areas; the rows of three fill it.</summary>
    public const float ContentWidth = 812f;

    /// <summary>Height of one row of three.</summary>
    public const float RowHeight = 480f;

    /// <summary>The scroll areas' top and bottom edges, in the panel (from its centre).</summary>
    public const float ViewTop = 635f;
    public const float ViewBottom = -850f;

    public const float SlotStep = ContentWidth / 3f;
    public const float HeaderHeight = 70f;
    public const float BundleGap = 10f;
    public const float CardHeaderHeight = 90f;

    public static readonly Vector2 RefreshButtonSize = new(330, 80);

    public readonly PopupFrame frame;
    public readonly AnimatedButton[] tabButtons = new AnimatedButton[3];
    public readonly TextNode[] tabLabels = new TextNode[3];

    /// <summary>The three tab views (scroll areas).</summary>
    public readonly ScrollView[] tabViews = new ScrollView[3];

    /// <summary>Tab button pictures: normal (0) and selected (1).</summary>
    public readonly string[] tabSprites = { ShopPictures.TabNormal, ShopPictures.TabSelected };

    /// <summary>Refresh button pictures: available (0) and waiting (1).</summary>
    public readonly string[] refreshSprites = { UiPictures.ButtonGreen, UiPictures.ButtonGrey };

    /// <summary>Makes a row of the generated tabs, and an offer slot.</summary>
    public Func<UINode> rowTemplate = static () => new UINode("Row");
    public Func<ShopItem> itemTemplate = static () => new ShopItem();

    public readonly List<ShopItem> bundleSlots = new();
    public readonly List<ShopItem> petSlots = new();
    public readonly List<ShopItem> cardSlots = new();

    public AnimatedButton refreshButton = null!;
    public TextNode refreshLabel = null!;
    public TextNode refreshCountdown = null!;

    /// <summary>The player row the countdown reads (taken when the shop starts and after each refresh).</summary>
    public DBGameData? dBGameData;

    /// <summary>The tab showing, or −1 before one is chosen.</summary>
    public int selectedTab = -1;

    private int? requestedTab;
    private bool built;
    private bool waitingForAd;
    private GameAds? adsSubscribed;
    private long shownSecond = long.MinValue;
    private float shareCheck;

    public ShopPopup()
        : base("ShopPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Shop");
        frame.Panel.AnchoredPosition = PanelOffset;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        var panel = frame.Panel;

        for (var i = 0; i < 3; i++)
        {
            var index = i;
            var button = AddTo(panel, new AnimatedButton("Tab" + i, tabSprites[0]), new Vector2(TabX[i], TabY), TabSize);
            tabLabels[i] = button.AddChild(new TextNode("Label", TabLabels[i], 46f) { Color = OtherLabel, Outline = null });
            tabLabels[i].Stretch(16, 10, 16, 10);
            button.onClick += () => OnTabSelected(index);
            tabButtons[i] = button;

            var view = AddTo(panel, new ScrollView("TabView" + i), new Vector2(0, (ViewTop + ViewBottom) / 2), new Vector2(ContentWidth, ViewTop - ViewBottom));
            view.SetContentLength(0);
            view.SetActive(false);
            tabViews[i] = view;
        }
    }

    /// <summary>Whether a rewarded advertisement for new cards was asked for and its result has not come.</summary>
    public bool WaitingForAd => waitingForAd;

    private GameContext? Context => GameContext.Of(this);

    // ---- where things are (offsets from the screen's centre) ----

    /// <summary>A tab button's centre.</summary>
    public static Vector2 TabCentre(int tab) => PanelOffset + new Vector2(TabX[tab], TabY);

    /// <summary>A slot's centre in a tab of rows (boosters, diamonds), scrolled to its start.</summary>
    public static Vector2 RowSlotCentre(int index) =>
        PanelOffset + new Vector2(((index % 3) - 1) * SlotStep, ViewTop - ((index / 3) * RowHeight) - (RowHeight / 2));

    /// <summary>The buy button of a slot of a tab of rows.</summary>
    public static Vector2 RowBuyButtonCentre(int index) => RowSlotCentre(index) + ButtonFromSlotCentre;

    /// <summary>The buy button of a pet slot of the special tab, scrolled to its start.</summary>
    public static Vector2 PetBuyButtonCentre(int pet, int pets, int bundles) =>
        PanelOffset + new Vector2(RowX(pet, pets), ViewTop - Special(bundles).PetsRow) + ButtonFromSlotCentre;

    private static Vector2 ButtonFromSlotCentre => new(0, (-ShopItem.SlotSize.Y / 2) + ShopItem.ButtonY);

    /// <summary>Where the special tab's parts sit, as distances from the top of its content.</summary>
    public readonly record struct SpecialLayout(float BundlesTop, float PetsHeader, float PetsRow, float CardsHeader, float CardsRow, float Height);

    public static SpecialLayout Special(int bundles)
    {
        var bundlesTop = HeaderHeight;
        var petsHeader = bundlesTop + (bundles * (ShopItem.BundleSize.Y + BundleGap)) + (HeaderHeight / 2);
        var petsRow = petsHeader + (HeaderHeight / 2) + (RowHeight / 2);
        var cardsHeader = petsRow + (RowHeight / 2) + (CardHeaderHeight / 2);
        var cardsRow = cardsHeader + (CardHeaderHeight / 2) + (RowHeight / 2);
        return new SpecialLayout(bundlesTop, petsHeader, petsRow, cardsHeader, cardsRow, cardsRow + (RowHeight / 2));
    }

    /// <summary>The x of slot i of n in a row centred on the content.</summary>
    private static float RowX(int i, int n) => (i - ((n - 1) / 2f)) * SlotStep;

    // ---- opening ----

    /// <summary>The openers choose the tab right after the shop is made.</summary>
    public void ShowTab(int tab)
    {
        if (built)
        {
            OnTabSelected(tab);
        }
        else
        {
            requestedTab = tab;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (Context?.Game is not { IsLive: true } game)
        {
            return;
        }

        var events = Context!.Events;
        events.Subscribe<DiamondsChanged>(this, _ => RefreshAll());
        events.Subscribe<CoinsChanged>(this, _ => RefreshAll(PriceType.Coin));
        events.Subscribe<SeedsChanged>(this, _ => RefreshAll(PriceType.Seed));

        BuildSpecialTab(game);
        BuildTab(game, BoosterTab);
        BuildTab(game, DiamondTab);
        dBGameData = game.GetDBGameData();
        built = true;
        OnTabSelected(requestedTab ?? SpecialTab);
        UpdateRefreshButton(force: true);
    }

    protected override void Update(float deltaTime)
    {
        if (!built)
        {
            return;
        }

        UpdateRefreshButton(force: false);

        // the share item becomes available again while the shop may be open
        shareCheck += deltaTime;
        if (shareCheck >= 1f)
        {
            shareCheck = 0;
            RefreshAll(PriceType.Ads);
        }
    }

    protected override void OnDestroy()
    {
        StopWaitingForAd();
        base.OnDestroy();
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>Escape does not close the shop under a checkout or an advertisement it is waiting for.</summary>
    public override void OnBackPressed()
    {
        if (waitingForAd || Context?.Module<ShopModule>()?.Purchases.InCheckout == true)
        {
            return;
        }

        base.OnBackPressed();
    }

    // ---- tabs ----

    /// <summary>Shows one tab: its button selected, its label gold, its view shown and its slots refreshed.</summary>
    public void OnTabSelected(int tabIndex)
    {
        if (tabIndex is >= 0 and <= 2)
        {
            for (var i = 0; i < 3; i++)
            {
                tabButtons[i].Picture = tabSprites[i == tabIndex ? 1 : 0];
                tabButtons[i].NormalPicture = tabButtons[i].Picture;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            tabLabels[i].Color = i == tabIndex ? ChosenLabel : OtherLabel;
            tabViews[i].SetActive(i == tabIndex);
        }

        if (tabIndex is >= 0 and <= 2)
        {
            selectedTab = tabIndex;
            RefreshTab(tabIndex);
        }
    }

    /// <summary>The offer slots of a tab, in order.</summary>
    public List<ShopItem> ItemsOf(int tab) => tabViews[tab].Content.FindDescendants<ShopItem>();

    /// <summary>Every slot of the tab holding <paramref name="item"/> refreshes its buy state.</summary>
    public void RefreshTabOf(ShopItem item)
    {
        var tab = Array.IndexOf(tabViews, item.FindAncestor<ScrollView>());
        if (tab >= 0)
        {
            RefreshTab(tab);
        }
        else
        {
            item.RefreshBuyState();
        }
    }

    public void RefreshTab(int tab)
    {
        foreach (var item in ItemsOf(tab))
        {
            item.RefreshBuyState();
        }
    }

    /// <summary>Shows a short message over the shop.</summary>
    public void ShowMessage(string text) => ShopMessage.Show(text);

    private void RefreshAll(PriceType? only = null)
    {
        for (var i = 0; i < 3; i++)
        {
            foreach (var item in ItemsOf(i))
            {
                if (only is null || item.itemInfo?.PriceType == only)
                {
                    item.RefreshBuyState();
                }
            }
        }
    }

    // ---- building ----

    /// <summary>A tab of rows of three from its list (the tab's index is the list's).</summary>
    private void BuildTab(GameBase game, int tab)
    {
        var list = ShopOffers.List(game.Catalogue, tab);
        var view = tabViews[tab];
        var rows = (list.Count / 3) + (list.Count % 3 > 0 ? 1 : 0);
        for (var r = 0; r < rows; r++)
        {
            var row = view.Content.AddChild(rowTemplate());
            row.Name = "Row" + r;
            row.Place(new Vector2(0.5f, 1f), new Vector2(0, -(r * RowHeight) - (RowHeight / 2)), new Vector2(ContentWidth, RowHeight));
            view.SetContentLength((r + 1) * RowHeight);
            for (var c = 0; c < 3; c++)
            {
                var slot = AddSlot(row, new Vector2((c - 1) * SlotStep, 0));
                var index = (r * 3) + c;
                if (index < list.Count)
                {
                    slot.ConfigItem(list[index]);
                }
                else
                {
                    slot.SetHidden();
                }
            }
        }
    }

    /// <summary>The special tab: the bundles, the pets, and today's crop cards with their refresh.</summary>
    private void BuildSpecialTab(GameBase game)
    {
        var view = tabViews[SpecialTab];
        var content = view.Content;
        var bundles = ShopOffers.List(game.Catalogue, ShopOffers.BundleList);
        var pets = ShopOffers.List(game.Catalogue, ShopOffers.PetList);
        var cards = ShopOffers.List(game.Catalogue, ShopOffers.CardList);
        var layout = Special(bundles.Count);
        view.SetContentLength(layout.Height);

        Header(content, "BundlesHeader", "Special bundles", HeaderHeight / 2);
        for (var i = 0; i < bundles.Count; i++)
        {
            var slot = content.AddChild(new ShopItem(wide: true));
            slot.Place(new Vector2(0.5f, 1f), new Vector2(0, -(layout.BundlesTop + (i * (ShopItem.BundleSize.Y + BundleGap)) + (ShopItem.BundleSize.Y / 2))), ShopItem.BundleSize);
            slot.ConfigItem(bundles[i]);
            bundleSlots.Add(slot);
        }

        Header(content, "PetsHeader", "Pets", layout.PetsHeader);
        var petRow = content.AddChild(rowTemplate());
        petRow.Name = "PetRow";
        petRow.Place(new Vector2(0.5f, 1f), new Vector2(0, -layout.PetsRow), new Vector2(ContentWidth, RowHeight));
        for (var i = 0; i < pets.Count; i++)
        {
            var slot = AddSlot(petRow, new Vector2(RowX(i, pets.Count), 0));
            slot.ConfigItem(pets[i]);
            petSlots.Add(slot);
        }

        var cardsHeader = Header(content, "CardsHeader", "Crop cards of the day", layout.CardsHeader);
        ((TextNode)cardsHeader.Find("Text")!).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(460, HeaderHeight), new Vector2(0f, 0.5f));
        refreshButton = cardsHeader.AddChild(new AnimatedButton("RefreshButton", refreshSprites[0]));
        refreshButton.Place(new Vector2(1f, 0.5f), new Vector2(-(RefreshButtonSize.X / 2) - 4, 0), RefreshButtonSize);
        refreshButton.AddChild(new ImageNode("Icon", ShopPictures.Refresh) { PreserveAspect = true, RaycastTarget = false })
            .Place(new Vector2(0f, 0.5f), new Vector2(44, 2), new Vector2(54, 54));
        refreshLabel = refreshButton.AddChild(new TextNode("Label", "New cards", 38f));
        refreshLabel.Place(new Vector2(0.5f, 0.5f), new Vector2(28, 2), new Vector2(230, 60));
        refreshCountdown = refreshButton.AddChild(new TextNode("Countdown", "", 40f));
        refreshCountdown.Place(new Vector2(0.5f, 0.5f), new Vector2(28, 2), new Vector2(230, 60));
        refreshButton.onClick += OnRefreshCardButtonPressed;

        var cardRow = content.AddChild(rowTemplate());
        cardRow.Name = "CardRow";
        cardRow.Place(new Vector2(0.5f, 1f), new Vector2(0, -layout.CardsRow), new Vector2(ContentWidth, RowHeight));
        var slots = Math.Min(ShopCards.PerDay, cards.Count);
        for (var i = 0; i < slots; i++)
        {
            cardSlots.Add(AddSlot(cardRow, new Vector2(RowX(i, slots), 0)));
        }

        SetUpBuyCards(refresh: false);
    }

    private ShopItem AddSlot(UINode row, Vector2 offset)
    {
        var slot = row.AddChild(itemTemplate());
        slot.Place(new Vector2(0.5f, 0.5f), offset, ShopItem.SlotSize);
        return slot;
    }

    private static UINode Header(UINode content, string name, string text, float centreFromTop)
    {
        var header = content.AddChild(new UINode(name));
        header.Place(new Vector2(0.5f, 1f), new Vector2(0, -centreFromTop), new Vector2(ContentWidth, HeaderHeight));
        header.AddChild(new TextNode("Text", text, 44f) { Color = PopupFrame.InkColour, Outline = null, Align = TextAlign.Left })
            .Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(ContentWidth - 20, HeaderHeight), new Vector2(0f, 0.5f));
        return header;
    }

    // ---- crop cards ----

    /// <summary>
    /// Makes sure today has its cards (drawing new ones when <paramref name="refresh"/>) and shows them in
    /// the card slots; a slot without a card of today is an empty slot.
    /// </summary>
    public void SetUpBuyCards(bool refresh)
    {
        if (Context is not { Game: { IsLive: true } game } context)
        {
            return;
        }

        var crops = refresh ? ShopCards.Refresh(game, context.Random) : ShopCards.SetUp(game, context.Random, refresh: false);
        ShowCards(game, crops);
    }

    private void ShowCards(GameBase game, List<DBCropInfo> crops)
    {
        var templates = ShopOffers.List(game.Catalogue, ShopOffers.CardList);
        for (var i = 0; i < cardSlots.Count; i++)
        {
            if (i < crops.Count && i < templates.Count)
            {
                cardSlots[i].ConfigItem(ShopCards.Offer(game.Catalogue, templates[i], crops[i]));
            }
            else
            {
                cardSlots[i].SetHidden();
            }
        }
    }

    /// <summary>The refresh button: a rewarded advertisement for new cards.</summary>
    public void OnRefreshCardButtonPressed()
    {
        var game = Context?.Game;
        if (waitingForAd || game is null || dBGameData is null || ShopCards.Remaining(dBGameData, game.CurrentTime()) > TimeSpan.Zero)
        {
            return;
        }

        AnalyticsService.Live?.LogUseRefreshCard();
        OnAdsReward();
    }

    public void OnAdsReward()
    {
        if (GameAds.Live is not { } ads)
        {
            // no advertisement service in this run: the request ends as an ad that did not play
            RewardDone(false);
            return;
        }

        waitingForAd = true;
        adsSubscribed = ads;
        UpdateRefreshButton(force: true);
        ads.AdsRewardDone += RewardDone;
        ads.OnShowRewardedAd();
    }

    /// <summary>The advertisement's result: watched to the end, new cards and the next refresh four hours on.</summary>
    public void RewardDone(bool success)
    {
        StopWaitingForAd();
        if (IsDestroyed || Context?.Game is not { IsLive: true } game)
        {
            return;
        }

        if (!success)
        {
            UpdateRefreshButton(force: true);
            return;
        }

        SetUpBuyCards(refresh: true);
        dBGameData = game.GetDBGameData();
        UpdateRefreshButton(force: true);
        RefreshTab(SpecialTab);
    }

    private void StopWaitingForAd()
    {
        if (!waitingForAd)
        {
            return;
        }

        waitingForAd = false;
        if (adsSubscribed is { } ads)
        {
            ads.AdsRewardDone -= RewardDone;
        }

        adsSubscribed = null;
    }

    /// <summary>The refresh button follows the time left: available with its label, or waiting with the countdown.</summary>
    private void UpdateRefreshButton(bool force)
    {
        if (dBGameData is null || Context?.Game is not { } game || refreshButton is null)
        {
            return;
        }

        var remaining = ShopCards.Remaining(dBGameData, game.CurrentTime());
        var second = remaining > TimeSpan.Zero ? (long)remaining.TotalSeconds : -1;
        if (!force && second == shownSecond)
        {
            return;
        }

        shownSecond = second;
        var available = remaining <= TimeSpan.Zero;
        refreshButton.Interactable = available && !waitingForAd;
        refreshButton.Picture = refreshSprites[available ? 0 : 1];
        refreshButton.NormalPicture = refreshButton.Picture;
        refreshLabel.SetActive(available);
        refreshCountdown.SetActive(!available);
        if (!available)
        {
            refreshCountdown.Text = ShopCards.Countdown(remaining);
        }
    }
}
