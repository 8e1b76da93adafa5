using System.Globalization;
using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The upgrade board: a row of coin-priced and a row of seed-priced upgrade cards, the cheapest open
/// steps first. Each row lists at most 30 steps of the planted plots and of the whole farm ("plot#10"),
/// shows the first ten, and after every purchase appends the next one from its list.
/// </summary>
public class UpgradePopup : Popup
{
    public const string Path = "Popups/UpgradePopup";

    /// <summary>Width of one card's slot in a row; the row grows and shrinks by this much.</summary>
    public const float CardWidth = 285f;

    public const float RowHeight = 365f;

    /// <summary>Cards shown when a row is built.</summary>
    public const int ShownCards = 10;

    /// <summary>Steps a row keeps listed.</summary>
    public const int MaxListed = 30;

    /// <summary>The tab index that leaves no tab of the bottom bar selected.</summary>
    public const int NoTab = 10;

    /// <summary>Where the board's panel sits: its centre's offset from the screen's centre.</summary>
    public static readonly Vector2 PanelOffset = new(0, -30);

    public static readonly Vector2 PanelSize = new(1000, 1180);

    /// <summary>Height of the coin row's and the seed row's centres above the panel's centre.</summary>
    public const float CoinRowY = 250f;

    public const float SeedRowY = -270f;

    /// <summary>Width of the window each row scrolls in.</summary>
    public const float RowViewWidth = 920f;

    /// <summary>How quickly cards glide to their place in a row (per second, exponential).</summary>
    private const float SlideRate = 14f;

    public readonly PopupFrame frame;
    public readonly ScrollView coinScroll;
    public readonly ScrollView seedScroll;

    /// <summary>The coin row: the cards are its children, laid out left to right.</summary>
    public readonly UINode coinUpgradeRow;

    /// <summary>The seed row.</summary>
    public readonly UINode seedUpgradeRow;

    public readonly TextNode coinEmpty;
    public readonly TextNode seedEmpty;

    /// <summary>Makes one card; the rows start with ten of them, hidden, and purchases add more.</summary>
    public Func<UpgradeItem> itemTemplate = static () => new UpgradeItem();

    /// <summary>The listed steps of the coin row, cheapest first.</summary>
    public List<UpgradeItemInfo> allItemsCoin = new();

    /// <summary>The listed steps of the seed row, cheapest first.</summary>
    public List<UpgradeItemInfo> allItemsSeed = new();

    /// <summary>Cards appended after purchases, both rows together.</summary>
    public int extra;

    /// <summary>Cards appended to each row (coin, seed): the next card of a row is the one after those.</summary>
    public readonly int[] extraPerRow = new int[2];

    public UpgradePopup()
        : base("UpgradePopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Upgrades");
        frame.Panel.AnchoredPosition = PanelOffset;
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
        var panel = frame.Panel;

        (coinScroll, coinEmpty) = AddRow(panel, "Coin", UiPictures.Coin, "Coin upgrades", CoinRowY);
        (seedScroll, seedEmpty) = AddRow(panel, "Seed", UiPictures.Seed, "Seed upgrades", SeedRowY);
        coinUpgradeRow = coinScroll.Content;
        seedUpgradeRow = seedScroll.Content;
        for (var i = 0; i < ShownCards; i++)
        {
            AddCard(coinUpgradeRow).SetActive(false);
            AddCard(seedUpgradeRow).SetActive(false);
        }

        OnClose += SelectNoTab;
    }

    private GameBase Game => GameContext.Of(this)?.Game ?? throw new InvalidOperationException("The game state service is not running.");

    /// <summary>
    /// Where the buy button of the card in a slot of a row (0 coins, 1 seeds) sits, as an offset from
    /// the screen's centre, while the row is scrolled to its start.
    /// </summary>
    public static Vector2 BuyButtonCentre(int row, int slot)
    {
        var rowCentre = PanelOffset + new Vector2(0, row == 0 ? CoinRowY : SeedRowY);
        var cardHeight = RowHeight - 20;
        return new Vector2(
            rowCentre.X - (RowViewWidth / 2) + (slot * CardWidth) + (CardWidth / 2),
            rowCentre.Y - (cardHeight / 2) + UpgradeItem.ButtonY);
    }

    /// <summary>The row a card type goes to: 0 the coin row, anything else the seed row.</summary>
    public UINode Row(int type) => type == 0 ? coinUpgradeRow : seedUpgradeRow;

    /// <summary>The listed steps of a row.</summary>
    public List<UpgradeItemInfo> Listed(int type) => type == 0 ? allItemsCoin : allItemsSeed;

    /// <summary>The cards a row shows now, left to right.</summary>
    public static List<UpgradeItem> ShownCardsOf(UINode row)
    {
        var cards = new List<UpgradeItem>();
        foreach (var child in row.Children)
        {
            if (child is UpgradeItem { ActiveSelf: true } card)
            {
                cards.Add(card);
            }
        }

        return cards;
    }

    /// <summary>Builds both rows from the current country's upgrade tables and the saved purchases.</summary>
    protected override void Start()
    {
        base.Start();
        var tables = Game.Catalogue.GetPlotUpgradeData(Game.country);
        var records = UpgradeRecords.Read(Game);
        if (tables.Count > 0)
        {
            InitRow(coinUpgradeRow, tables[0], records);
        }

        if (tables.Count > 1)
        {
            InitRow(seedUpgradeRow, tables[1], records);
        }

        LayoutRows(snap: true);

        // the guide may point at the first coin card's button, the cheapest upgrade, while the coins reach it
        if (Host is { } host)
        {
            GuideTargets.Of(host).Add(GuideTargets.UpgradeFirstBuy, this, () => FirstCoinCard() is { available: true } card ? card.buyButton : null);
        }
    }

    private UpgradeItem? FirstCoinCard()
    {
        foreach (var child in coinUpgradeRow.Children)
        {
            if (child is UpgradeItem { ActiveSelf: true, IsDestroying: false } card)
            {
                return card;
            }
        }

        return null;
    }

    protected override void Update(float deltaTime)
    {
        // automated plots keep paying while the board is open: the buttons follow the balances
        RefreshAllBuyStates();
        LayoutRows(snap: false, deltaTime);
    }

    public void OnCloseButtonPressed() => Close();

    /// <summary>Lists a row's open steps and shows the cheapest ten.</summary>
    public void InitRow(UINode row, UpgradeData rowData) => InitRow(row, rowData, UpgradeRecords.Read(Game));

    private void InitRow(UINode row, UpgradeData rowData, UpgradeRecords records)
    {
        var type = ReferenceEquals(row, coinUpgradeRow) ? 0 : 1;
        var candidates = ListSteps(Game, rowData, records);
        for (var i = 0; i < Math.Min(candidates.Count, ShownCards); i++)
        {
            Widen(row, CardWidth);
            var card = CardAt(row, i);
            card.SetActive(true);
            Configure(card, type, candidates[i]);
        }

        var shown = ShownCardsOf(row);
        (type == 0 ? coinEmpty : seedEmpty).SetActive(shown.Count == 0);

        if (type == 0)
        {
            allItemsCoin = candidates;
        }
        else
        {
            allItemsSeed = candidates;
        }
    }

    /// <summary>Appends the next listed step of a row as a new card (type 0 coin, 1 seed); nothing when the list is used up.</summary>
    public void InitNewItem(int type)
    {
        var row = Row(type);
        var list = Listed(type);
        var rowIndex = type == 0 ? 0 : 1;
        var index = extraPerRow[rowIndex] + ShownCards;
        if (index >= list.Count)
        {
            return;
        }

        var card = AddCard(row);
        Widen(row, CardWidth);
        Configure(card, type, list[index]);
        extraPerRow[rowIndex]++;
        extra++;
        card.Animator.Play("Open");
    }

    /// <summary>Narrows a row after one of its cards was hidden.</summary>
    public void Narrow(UINode row) => Widen(row, -CardWidth);

    /// <summary>
    /// The open steps of one upgrade table, cheapest first, at most <see cref="MaxListed"/>: for every
    /// planted plot and for the whole farm, each group's steps after the last one bought. The listed
    /// steps are copies filled in for the board; the catalogue is left as it was.
    /// </summary>
    public static List<UpgradeItemInfo> ListSteps(GameBase game, UpgradeData rowData) => ListSteps(game, rowData, UpgradeRecords.Read(game));

    /// <summary>The open steps of one upgrade table, from records read once for both rows.</summary>
    public static List<UpgradeItemInfo> ListSteps(GameBase game, UpgradeData rowData, UpgradeRecords records)
    {
        var candidates = new List<UpgradeItemInfo>();
        for (var a = 1; a <= 10; a++)
        {
            var plotID = string.Format(CultureInfo.InvariantCulture, "plot#{0}", a);
            PlantItemInfo? plant = null;
            if (a != 10)
            {
                var state = records.PlotState(plotID);
                if (state is null || string.IsNullOrEmpty(state.PlantID))
                {
                    continue;
                }

                plant = game.Catalogue.GetPlantInfo(state.PlantID, (PlantGroup)state.PlantGroup);
            }

            if (a - 1 >= rowData.Data.Count)
            {
                continue;
            }

            var groups = rowData.Data[a - 1].Data;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (group.Items.Count == 0)
                {
                    continue;
                }

                var last = records.PlotUpgrade(plotID, (int)rowData.PriceType, g)?.UpgradeIndex ?? -1;
                for (var i = last + 1; i < group.Items.Count; i++)
                {
                    var step = group.Items[i];
                    if (candidates.Count >= MaxListed)
                    {
                        if (step.Price < candidates[^1].Price)
                        {
                            candidates.RemoveAt(candidates.Count - 1);
                        }
                        else
                        {
                            break;
                        }
                    }

                    var listed = new UpgradeItemInfo
                    {
                        Price = step.Price,
                        Value = step.Value,
                        PriceType = rowData.PriceType,
                        GroupIndex = g,
                        UpgradeIndex = i,
                        PlotID = plotID,
                        Type = group.Type,
                        Title = group.Title,
                        Description = group.Description
                            .Replace("#plot", a == 10 ? "All" : plant?.Name ?? "", StringComparison.Ordinal)
                            .Replace("#value", ValueText(group.Type, step.Value), StringComparison.Ordinal),
                        Icon = a == 10 ? group.Icon : plant?.CropIcon ?? group.Icon,
                    };
                    InsertByPrice(candidates, listed);
                }
            }
        }

        return candidates;
    }

    /// <summary>How a step's value reads in its description: a percentage for price cuts, the plain value otherwise.</summary>
    public static string ValueText(UpgradeType type, float value)
    {
        var text = value.ToString("G7", CultureInfo.CurrentCulture);
        return type == UpgradeType.CutPrice ? string.Format(CultureInfo.CurrentCulture, "{0}%", text) : text;
    }

    /// <summary>Inserts after every step of the same or a lower price, so equal prices keep their order.</summary>
    private static void InsertByPrice(List<UpgradeItemInfo> list, UpgradeItemInfo item)
    {
        var at = list.Count;
        while (at > 0 && list[at - 1].Price > item.Price)
        {
            at--;
        }

        list.Insert(at, item);
    }

    private void Configure(UpgradeItem card, int type, UpgradeItemInfo info)
    {
        card.ConfigItem(this, type, info, info.GetPlotID());
        card.SetTexts(info.GetDescription(), info.GetIcon(), GameBase.NumberFormatted(info.Price));
    }

    /// <summary>The card a row holds at a child index, made when the row has fewer.</summary>
    private UpgradeItem CardAt(UINode row, int index)
    {
        var seen = 0;
        foreach (var child in row.Children)
        {
            if (child is UpgradeItem card && seen++ == index)
            {
                return card;
            }
        }

        return AddCard(row);
    }

    private UpgradeItem AddCard(UINode row)
    {
        var card = row.AddChild(itemTemplate());
        card.Place(new Vector2(0, 0.5f), new Vector2((ShownCardsOf(row).Count * CardWidth) + (CardWidth / 2), 0), new Vector2(CardWidth - 20, RowHeight - 20));
        return card;
    }

    private static void Widen(UINode row, float delta)
    {
        var width = Math.Max(0, row.Size.X + delta);
        if (row.Parent is ScrollView scroll && ReferenceEquals(scroll.Content, row))
        {
            scroll.SetContentLength(width);
        }
        else
        {
            row.SizeDelta = new Vector2(width, row.SizeDelta.Y);
        }
    }

    private void RefreshAllBuyStates()
    {
        foreach (var row in new[] { coinUpgradeRow, seedUpgradeRow })
        {
            foreach (var child in row.Children)
            {
                if (child is UpgradeItem { ActiveSelf: true, upgradeInfo: not null } card)
                {
                    card.RefreshBuyState();
                }
            }
        }
    }

    /// <summary>
    /// Moves every shown card toward its slot, so a gap left by a bought card closes smoothly; a bought
    /// card gives up its slot as soon as it is bought and shrinks away where it stood.
    /// </summary>
    private void LayoutRows(bool snap, float deltaTime = 0f)
    {
        var t = snap ? 1f : 1f - MathF.Exp(-SlideRate * deltaTime);
        foreach (var row in new[] { coinUpgradeRow, seedUpgradeRow })
        {
            var slot = 0;
            foreach (var child in row.Children)
            {
                if (child is not UpgradeItem { ActiveSelf: true, bought: false } card)
                {
                    continue;
                }

                var target = new Vector2((slot * CardWidth) + (CardWidth / 2), 0);
                var at = card.AnchoredPosition;
                card.AnchoredPosition = Vector2.DistanceSquared(at, target) < 0.25f ? target : Vector2.Lerp(at, target, t);
                slot++;
            }
        }
    }

    private (ScrollView Scroll, TextNode Empty) AddRow(ImageNode panel, string name, string icon, string label, float y)
    {
        var header = AddTo(panel, new UINode(name + "Header"), new Vector2(0, y + 225), new Vector2(920, 70));
        var headerIcon = header.AddChild(new ImageNode("Icon", icon) { PreserveAspect = true, RaycastTarget = false });
        headerIcon.Place(new Vector2(0, 0.5f), new Vector2(35, 0), new Vector2(64, 64));
        var headerText = header.AddChild(new TextNode("Text", label, 46f) { Align = TextAlign.Left, Color = PopupFrame.InkColour, Outline = null });
        headerText.Place(new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(800, 64), new Vector2(0, 0.5f));

        var frame = AddTo(panel, new PanelNode(name + "Frame", new Color(0.86f, 0.72f, 0.5f, 1f)) { CornerRadius = 28f, RaycastTarget = false }, new Vector2(0, y), new Vector2(940, RowHeight + 20));
        var scroll = AddTo(panel, new ScrollView(name + "Row", vertical: false), new Vector2(0, y), new Vector2(RowViewWidth, RowHeight));
        scroll.SetContentLength(0);
        var empty = AddTo(frame, new TextNode("Empty", "No upgrades to buy for now.", 40f) { Color = PopupFrame.InkColour, Outline = null }, Vector2.Zero, new Vector2(860, 100));
        empty.SetActive(false);
        return (scroll, empty);
    }

    /// <summary>Closing the board over the farm leaves no tab of its bottom bar selected.</summary>
    private void SelectNoTab()
    {
        if (ParentScreen is GameScene farm)
        {
            farm.barButtons?.OnSelectTab(NoTab);
        }
    }
}
