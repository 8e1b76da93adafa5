using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Routines;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Features.Collection;
using Tillmora.Scene;

namespace Tillmora.Ui;

/// <summary>
/// The tab bar: shop, upgrades, farm, plants and collection. Farm and plants switch the farm's planting
/// mode; the others open their popups. Each button's fourth child is its badge: the upgrades badge
/// shows when the cheapest next upgrade is affordable, the plants badge when one more plant for every
/// planted plot is, the collection badge when a crop has the cards for its next level.
/// </summary>
public class BottomButtons : UINode
{
    public const int ShopTab = 0;
    public const int UpgradeTab = 1;
    public const int FarmTab = 2;
    public const int PlantTab = 3;
    public const int CollectionTab = 4;

    /// <summary>The index popups select when they close: no tab.</summary>
    public const int NoTab = 10;

    public const string ShopPopupPath = InfoWidget.ShopPopupPath;
    public const string UpgradePopupPath = "Popups/UpgradePopup";
    public const string CollectionPopupPath = "Popups/CollectionPopup";

    public const float BarHeight = 200f;
    public const float ButtonHeight = 150f;
    public const float ButtonTopGap = 8f;

    /// <summary>
    /// The widest the bar gets: on a wide window it stays under the farm and its tabs keep the shape they
    /// have on a portrait one instead of stretching across the screen.
    /// </summary>
    public const float MaxWidth = 1200f;

    /// <summary>Cards needed to raise a crop from level L to L + 1, for L = 1 to 6: the collection's level table.</summary>
    public static IReadOnlyList<int> CardsForLevel => CropLevels.CardsForLevel;

    private static readonly (string Label, string Icon)[] Tabs =
    {
        ("Shop", UiPictures.TabShop),
        ("Upgrades", UiPictures.TabUpgrade),
        ("Farm", UiPictures.TabFarm),
        ("Plants", UiPictures.TabPlant),
        ("Cards", UiPictures.TabCollection),
    };

    public readonly AnimatedButton[] barButtons = new AnimatedButton[5];

    /// <summary>The selected picture (index 0) and the normal one (index 1).</summary>
    public readonly string[] buttonSprites = { UiPictures.TabSelected, UiPictures.TabNormal };

    public double minCoinPrice;
    public double minSeedPrice;

    public BottomButtons()
        : base("BottomButtons")
    {
        AnchorMin = new Vector2(0, 0);
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(0, BarHeight);
        var bar = AddChild(new ImageNode("Bar", UiPictures.BarBottom));
        bar.Stretch();
        for (var i = 0; i < barButtons.Length; i++)
        {
            var index = i;
            var button = AddChild(new AnimatedButton("Tab" + i, buttonSprites[1]));
            button.AnchorMin = new Vector2((i + 0.05f) / 5f, 1);
            button.AnchorMax = new Vector2((i + 0.95f) / 5f, 1);
            button.Pivot = new Vector2(0.5f, 1);
            button.AnchoredPosition = new Vector2(0, -ButtonTopGap);
            button.SizeDelta = new Vector2(0, ButtonHeight);
            button.AddChild(new NotiIcon("Icon", Tabs[i].Icon)).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(90, 90));
            button.AddChild(new TextNode("Label", Tabs[i].Label, 34f)).Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(190, 40));
            button.AddChild(new TextNode("Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26f) { Color = new Engine.Core.Color(1, 1, 1, 0.7f) })
                .Place(new Vector2(0f, 1f), new Vector2(22, -22), new Vector2(36, 36));
            var badge = button.AddChild(new ImageNode("Badge", UiPictures.Badge) { RaycastTarget = false });
            badge.Place(new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(40, 40));
            badge.SetActive(false);
            button.onClick += () => OnSelectTab(index);
            barButtons[i] = button;
        }

        var help = AddChild(new TextNode("Help", "Esc closes  ·  1-5 pick a tab  ·  F11 full screen", 26f) { Color = new Engine.Core.Color(1, 1, 1, 0.8f) });
        help.Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(1000, 34));
    }

    /// <summary>
    /// The bar's width under a HUD of that width: all of it on a portrait window (a squarish one
    /// stretches the tabs a little rather than leave the bar short of the edges), and no more than
    /// <see cref="MaxWidth"/> on a wide one.
    /// </summary>
    public static float WidthFor(float hudWidth) => hudWidth <= MaxWidth * 1.25f ? hudWidth : MaxWidth;

    /// <summary>Where a tab's centre sits on a canvas of the given size when the bar is in place.</summary>
    public static Vector2 TabCentre(int index, Vector2 canvasSize)
    {
        var width = WidthFor(HudArea.WidthFor(canvasSize.X));
        return new((canvasSize.X / 2) - (width / 2) + ((index + 0.5f) / 5f * width), BarHeight - ButtonTopGap - (ButtonHeight / 2));
    }

    public override Vector2 Size
    {
        get
        {
            var size = base.Size;
            return new Vector2(WidthFor(size.X), size.Y);
        }

        set => base.Size = value;
    }

    /// <summary>The bar button at an index.</summary>
    public AnimatedButton Tab(int index) => barButtons[index];

    /// <summary>The badge of a bar button (its fourth child).</summary>
    public UINode Badge(int index) => (UINode)barButtons[index].GetChild(3);

    public bool BadgeShown(int index) => Badge(index).ActiveSelf;

    /// <summary>The popup a tab opens, or null for the farm and plant tabs.</summary>
    public static string? PopupOf(int tab) => tab switch
    {
        ShopTab => ShopPopupPath,
        UpgradeTab => UpgradePopupPath,
        CollectionTab => CollectionPopupPath,
        _ => null,
    };

    protected override void Awake()
    {
        // cards come from the shop, the rewards, the events and the collection itself
        GameContext.Of(this)?.Events.Subscribe<CropChanged>(this, _ => CheckCollectionAvailable());

        // the guide asks for the tabs' badges by name (the tabs themselves the HUD answers for)
        var targets = GuideTargets.Of(Host!);
        for (var i = 0; i < barButtons.Length; i++)
        {
            targets.Add(GuideTargets.TabBadge(i), Badge(i));
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < barButtons.Length; i++)
        {
            barButtons[i].Interactable = PopupOf(i) is not { } path || HudPopups.Available(path);
        }

        UpdateMinPrice();
        CheckCollectionAvailable();
        StartRoutine(LaterPlantCheck());
    }

    private System.Collections.IEnumerator LaterPlantCheck()
    {
        yield return Wait.Seconds(1);
        CheckPlantPlotAvailable();
    }

    /// <summary>A key press on a tab: the same as clicking it (the press shows on the button).</summary>
    public void PressTab(int index)
    {
        if (index >= 0 && index < barButtons.Length && barButtons[index] is { Interactable: true, blockInput: false } button)
        {
            button.Press();
        }
    }

    /// <summary>Selects a tab: its picture, and what it does. An index outside 0 to 4 selects none.</summary>
    public void OnSelectTab(int tabIndex)
    {
        var farm = GameContext.Of(this)?.Farm is { IsDestroyed: false } f ? f : null;
        if (farm?.FarmIsHarvesting() == true)
        {
            return;
        }

        if (PopupOf(tabIndex) is { } path && !HudPopups.Available(path))
        {
            // its popup is still to come: the button shows as unavailable and does nothing
            return;
        }

        for (var i = 0; i < barButtons.Length; i++)
        {
            var picture = i == tabIndex ? buttonSprites[0] : buttonSprites[1];
            barButtons[i].Picture = picture;
            barButtons[i].NormalPicture = picture;
        }

        switch (tabIndex)
        {
            case ShopTab:
                farm?.OnPlantTabPressed(false);
                HudPopups.Open(ShopPopupPath, onOpened: static p => (p as ITabbedPopup)?.ShowTab(1));
                break;
            case UpgradeTab:
                farm?.OnPlantTabPressed(false);
                HudPopups.Open(UpgradePopupPath);
                break;
            case FarmTab:
                farm?.OnPlantTabPressed(false);
                break;
            case PlantTab:
                farm?.OnPlantTabPressed(true);
                break;
            case CollectionTab:
                farm?.OnPlantTabPressed(false);
                HudPopups.Open(CollectionPopupPath);
                break;
        }
    }

    /// <summary>The currently selected tab, or −1.</summary>
    public int SelectedTab => Array.FindIndex(barButtons, b => b.Picture == buttonSprites[0]);

    /// <summary>Works out the cheapest next upgrade in coins and in seeds.</summary>
    public void UpdateMinPrice()
    {
        minCoinPrice = GetMinPriceUpgrade(PriceType.Coin);
        minSeedPrice = GetMinPriceUpgrade(PriceType.Seed);
        CheckUpgradeAvailable();
    }

    /// <summary>
    /// The lowest price among the next upgrades of every planted plot and of the whole farm, in the
    /// coin table or the seed table of the current country; 0 when there is none.
    /// </summary>
    public static double GetMinPriceUpgrade(PriceType type)
    {
        if (GameContext.Current?.Game is not { } game)
        {
            return 0;
        }

        var tables = game.Catalogue.GetPlotUpgradeData(game.country);
        var tableIndex = type == PriceType.Coin ? 0 : 1;
        if (tableIndex >= tables.Count)
        {
            return 0;
        }

        var table = tables[tableIndex];
        var records = UpgradeRecords.Read(game);
        double? min = null;
        for (var p = 1; p <= 10; p++)
        {
            var plotID = "plot#" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (p <= 9 && records.PlotState(plotID) is not { PlantID: { Length: > 0 } })
            {
                continue;
            }

            var upgrades = table.Data.FirstOrDefault(u => u.PlotID == plotID) ?? (p - 1 < table.Data.Count ? table.Data[p - 1] : null);
            if (upgrades is null)
            {
                continue;
            }

            for (var g = 0; g < upgrades.Data.Count; g++)
            {
                var items = upgrades.Data[g].Items;
                if (items.Count == 0)
                {
                    continue;
                }

                var next = records.PlotUpgrade(plotID, (int)table.PriceType, g) is { } saved ? saved.UpgradeIndex + 1 : 0;
                if (next >= items.Count)
                {
                    continue;
                }

                var price = items[next].Price;
                if (min is null || price < min)
                {
                    min = price;
                }
            }
        }

        return min ?? 0;
    }

    /// <summary>The upgrades badge: the coins reach the cheapest coin upgrade, or the seeds the cheapest seed upgrade.</summary>
    public void CheckUpgradeAvailable()
    {
        var game = GameContext.Of(this)?.Game;
        var on = game is not null && (game.GetCurrentSC() >= minCoinPrice || game.GetCurrentSeeds() >= minSeedPrice);
        SetBadge(UpgradeTab, on);
    }

    /// <summary>The highest price of one more plant over the planted plots; 0 when none is planted.</summary>
    public static double GetMinPriceMorePlant()
    {
        double max = 0;
        if (GameContext.Current?.Farm is { } farm)
        {
            foreach (var plot in farm.Plots)
            {
                if (plot.GetCurrentPlant() is not null)
                {
                    max = Math.Max(max, plot.Price4MorePlant(1));
                }
            }
        }

        return max;
    }

    /// <summary>The plants badge: one more plant is affordable on every planted plot.</summary>
    public void CheckPlantPlotAvailable()
    {
        var price = GetMinPriceMorePlant();
        SetBadge(PlantTab, price > 0 && (GameContext.Of(this)?.Game?.GetCurrentSC() ?? 0) >= price);
    }

    /// <summary>The collection badge: a crop below the top level holds the cards its next level needs.</summary>
    public void CheckCollectionAvailable()
    {
        var on = false;
        if (GameContext.Of(this)?.Game is { } game && game.gameData.cropData.Count > 0)
        {
            foreach (var crop in game.gameData.cropData[0].Crops)
            {
                var info = game.GetDBCropInfo(crop.PlantID);
                if (CropLevels.CanLevelUp(info))
                {
                    on = true;
                    break;
                }
            }
        }

        SetBadge(CollectionTab, on);
    }

    private void SetBadge(int index, bool on)
    {
        Badge(index).SetActive(on);
        if (barButtons[index].GetChild(0) is NotiIcon icon)
        {
            icon.Noti = on;
        }
    }
}
