using System.Numerics;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Ui;

namespace Tillmora.Features.Collection;

/// <summary>
/// The crop collection: every unlocked crop of the collection's crop list, in the order of the plots
/// they grow on, three to a row, with its level and its cards toward the next level. Pressing a crop
/// that holds enough cards raises it.
/// </summary>
public class CollectionPopup : Popup
{
    public const string Path = BottomButtons.CollectionPopupPath;

    public const int CropsPerRow = 3;
    public const float RowHeight = 360f;
    public const float ItemSpacing = 290f;

    public static readonly Vector2 PanelOffset = new(0, -30);
    public static readonly Vector2 PanelSize = new(1000, 1560);

    /// <summary>The scrolled window's centre below the panel's centre, and its size.</summary>
    public static readonly Vector2 ScrollOffset = new(0, -20);

    public static readonly Vector2 ScrollSize = new(920, 1380);

    public readonly PopupFrame frame;
    public readonly ScrollView scrollView;
    public readonly TextNode emptyText;

    /// <summary>Makes one row: a node with the child "Row", which holds the crops' area "Scroll".</summary>
    public Func<UINode> rowTemplate = static () =>
    {
        var row = new UINode("CropRow");
        var inner = row.AddChild(new UINode("Row"));
        inner.Stretch();
        inner.AddChild(new UINode("Scroll")).Stretch();
        return row;
    };

    public Func<CollectionItem> itemTemplate = static () => new CollectionItem();

    /// <summary>The level pictures, level 1 first.</summary>
    public IReadOnlyList<string> levelSprites = UiPictures.LevelBadges;

    private readonly List<CollectionItem> items = new();

    public CollectionPopup()
        : base("CollectionPopup")
    {
        frame = PopupFrame.Build(this, PanelSize, "Collection");
        frame.Panel.AnchoredPosition = PanelOffset;
        scrollView = frame.Panel.AddChild(new ScrollView("ScrollView"));
        scrollView.Place(new Vector2(0.5f, 0.5f), ScrollOffset, ScrollSize);
        emptyText = PopupFrame.AddText(frame.Panel, "Empty", "No crops in the collection yet.", 44f, ScrollOffset, new Vector2(800, 100), PopupFrame.InkColour);
        emptyText.SetActive(false);
        closeButton = frame.CloseButton;
        closeButton!.onClick += OnCloseButtonPressed;
    }

    /// <summary>The crops listed, in order.</summary>
    public IReadOnlyList<CollectionItem> Items => items;

    /// <summary>Where the listed crop at a position sits, unscrolled, as an offset from the screen's centre.</summary>
    public static Vector2 ItemCentre(int index)
    {
        var top = PanelOffset.Y + ScrollOffset.Y + (ScrollSize.Y / 2);
        return new Vector2(((index % CropsPerRow) - 1) * ItemSpacing, top - ((index / CropsPerRow) * RowHeight) - (RowHeight / 2));
    }

    public void OnCloseButtonPressed() => Close();

    protected override void Start()
    {
        Build();
        base.Start();
    }

    /// <summary>Lists the unlocked crops by the plots of the home farm, in catalogue order.</summary>
    public void Build()
    {
        if (GameContext.Of(this)?.Game is not { IsLive: true } game || game.Catalogue.GameData.cropData.Count == 0 || game.Catalogue.GameData.plotsData.Count == 0)
        {
            return;
        }

        var crops = game.Catalogue.GameData.cropData[0].Crops;
        UINode? area = null;
        foreach (var plot in game.Catalogue.GameData.plotsData[0].Data)
        {
            foreach (var crop in crops)
            {
                if (crop.Plot != plot.PlotID)
                {
                    continue;
                }

                var record = game.GetDBCropInfo(crop.PlantID);
                var plant = game.Catalogue.GetPlantInfo(crop.PlantID, crop.Type);
                if (!record.Unlocked || plant is null)
                {
                    continue;
                }

                if (items.Count % CropsPerRow == 0)
                {
                    area = NewRow();
                }

                var item = area!.AddChild(itemTemplate());
                item.Place(new Vector2(0.5f, 0.5f), new Vector2(((items.Count % CropsPerRow) - 1) * ItemSpacing, 0), new Vector2(CollectionItem.Width, CollectionItem.Height));
                item.levelSprites = levelSprites;
                item.ConfigItem(record);
                item.SetCrop(plant.Name, plant.CropIcon);
                items.Add(item);
            }
        }

        emptyText.SetActive(items.Count == 0);
    }

    private UINode NewRow()
    {
        var rows = scrollView.Content.ChildCount;
        scrollView.SetContentLength((rows + 1) * RowHeight);
        var row = scrollView.Content.AddChild(rowTemplate());
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, RowHeight);
        row.AnchoredPosition = new Vector2(0, -rows * RowHeight);
        return (UINode)row.Find("Row/Scroll")!;
    }
}
