using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The crop choice of an empty plot: a grid of the crops and animals that grow on it and that the
/// player has unlocked, three to a row, each card with its price and yield. The panel fits its rows (up
/// to three show at once; more scroll) and, when there is a single row of one or two, its cards. Choosing one buys it for the plot; the popup closes either way.
/// </summary>
public class SelectCropPopup : Popup
{
    public const string Path = GameScene.SelectCropPopupPath;

    public const int CardsPerRow = 3;
    public const float ContentWidth = 812f;
    public const float RowHeight = 280f;
    public const float CardWidth = 250f;
    public const float CardHeight = 272f;
    public const float CardGap = 20f;

    /// <summary>The grid's window: its centre below the panel's centre, by half the difference of the room above and below it.</summary>
    public const float ScrollOffsetY = -40f;

    /// <summary>Room above the grid (for the title ribbon) and below it, and the panel's width.</summary>
    public const float TopRoom = 130f;
    public const float BottomRoom = 50f;
    public const float PanelWidth = 900f;

    /// <summary>Rows shown at once; a longer grid scrolls.</summary>
    public const int MaxShownRows = 3;

    public readonly ScrollView scrollView;
    public readonly PopupFrame frame;

    /// <summary>The badge picture of each crop level, level 1 first.</summary>
    public IReadOnlyList<string> levelSprites = UiPictures.LevelBadges;

    /// <summary>The plot that was tapped; set when the popup has opened.</summary>
    public Plot? currentPlot;

    public PlantItemInfo? selectedPlant;

    private readonly List<UINode> rows = new();

    public SelectCropPopup()
        : base("SelectCropPopup")
    {
        frame = PopupFrame.Build(this, new Vector2(PanelWidth, PanelHeight(1)), "Choose a crop");
        frame.CloseButton!.onClick += OnCloseButtonPressed;
        closeButton = frame.CloseButton;
        scrollView = frame.Panel.AddChild(new ScrollView("ScrollView"));
        scrollView.Place(new Vector2(0.5f, 0.5f), new Vector2(0, ScrollOffsetY), new Vector2(ContentWidth, RowHeight));
        emptyText = PopupFrame.AddText(frame.Panel, "Empty", "Every crop of this plot is still locked.", 44f, new Vector2(0, ScrollOffsetY), new Vector2(760, RowHeight), PopupFrame.InkColour);
        emptyText.Wrap = true;
        emptyText.SetActive(false);
    }

    private readonly TextNode emptyText;

    /// <summary>The panel's height when it shows that many rows.</summary>
    public static float PanelHeight(int shownRows) => TopRoom + (Math.Clamp(shownRows, 1, MaxShownRows) * RowHeight) + BottomRoom;

    /// <summary>
    /// Where a card sits, unscrolled, from the centre of the screen (canvas units, y up), in a grid that
    /// shows <paramref name="shownRows"/> rows and is <paramref name="columns"/> cards wide (a choice of
    /// one or two crops is that narrow, its cards in the middle).
    /// </summary>
    public static Vector2 CardCentre(int row, int column, int shownRows = 1, int columns = CardsPerRow) =>
        new(ColumnX(column, columns), ScrollOffsetY + (Math.Clamp(shownRows, 1, MaxShownRows) * RowHeight / 2) - (RowHeight / 2) - (row * RowHeight));

    /// <summary>A column's centre from the grid's middle, in a grid of that many columns.</summary>
    public static float ColumnX(int column, int columns) => (column - ((Math.Clamp(columns, 1, CardsPerRow) - 1) / 2f)) * (CardWidth + CardGap);

    /// <summary>The panel's width for a grid of that many columns: the full width for three, less for fewer.</summary>
    public static float PanelWidthFor(int columns) => PanelWidth - ((CardsPerRow - Math.Clamp(columns, 1, CardsPerRow)) * (CardWidth + CardGap));

    /// <summary>How many columns the grid has: three, or the cards of its only row.</summary>
    public int Columns => FilledRows <= 1 ? Math.Max(1, rows.Count > 0 ? rows[0].ChildCount : 0) : CardsPerRow;

    /// <summary>The rows that hold cards (the grid may end with an empty one).</summary>
    public int FilledRows => rows.Count(static r => r.ChildCount > 0);

    /// <summary>The text an empty grid shows instead of cards.</summary>
    public TextNode EmptyText => emptyText;

    /// <summary>The rows of the grid, first row first.</summary>
    public IReadOnlyList<UINode> Rows => rows;

    /// <summary>Every card of the grid, in order.</summary>
    public IEnumerable<SelectCropItem> Cards => rows.SelectMany(static r => r.Children.OfType<SelectCropItem>());

    /// <summary>How tall the scrolled content is.</summary>
    public float ContentHeight => scrollView.Content.SizeDelta.Y;

    protected override void Start()
    {
        BuildGrid();

        // the guide may point at the first card, the first crop of the list
        if (Host is { } host)
        {
            GuideTargets.Of(host).Add(GuideTargets.CropChoiceFirst, this, () => Cards.FirstOrDefault());
        }

        base.Start();
    }

    /// <summary>Lays out the cards of the tapped plot's unlocked crops.</summary>
    public void BuildGrid()
    {
        if (GameContext.Of(this)?.Game is not { } game || game.gameData.cropData.Count == 0)
        {
            return;
        }

        var row = NewRow();
        scrollView.SetContentLength(RowHeight);
        var count = 1;
        var inRow = 0;
        var config = currentPlot is null ? null : game.Catalogue.GetPlotConfig(game.country, currentPlot.plotID);
        foreach (var crop in game.gameData.cropData[0].Crops)
        {
            if (inRow == CardsPerRow)
            {
                // a new row is started before the filters, as the grid has always done: a trailing row may stay empty
                row = NewRow();
                scrollView.SetContentLength((count + 1) * RowHeight);
                count++;
                inRow = 0;
            }

            if (currentPlot is null || crop.Plot != currentPlot.plotID)
            {
                continue;
            }

            var saved = game.GetDBCropInfo(crop.PlantID);
            if (!saved.Unlocked)
            {
                continue;
            }

            var plant = game.Catalogue.GetPlantInfo(crop.PlantID, crop.Type);
            if (plant is null)
            {
                Host?.Services.Log($"crop choice: no plant in the catalogue for the crop {crop.PlantID}");
                continue;
            }

            var card = row.AddChild(new SelectCropItem());
            card.Place(new Vector2(0.5f, 0.5f), new Vector2((inRow - 1) * (CardWidth + CardGap), 0), new Vector2(CardWidth, CardHeight));
            card.ConfigItem(plant.CropIcon, plant);
            card.Title.Text = plant.Name;
            card.SetEconomy(config);
            // the badge shows the level the player has raised the crop to, not the level it starts at
            card.Level.Picture = levelSprites[Math.Clamp(saved.Level, 1, levelSprites.Count) - 1];
            inRow++;
        }

        FitRows();
    }

    /// <summary>
    /// Sizes the panel and the grid's window to the rows that hold cards, up to three, and to the cards
    /// of a single row: one or two cards stand in the middle of a panel as wide as they need.
    /// </summary>
    private void FitRows()
    {
        var filled = FilledRows;
        var shown = Math.Clamp(filled, 1, MaxShownRows);
        var columns = filled == 0 ? CardsPerRow : Columns;
        frame.Panel.Size = new Vector2(PanelWidthFor(columns), PanelHeight(shown));
        scrollView.Size = new Vector2(ContentWidth - ((CardsPerRow - columns) * (CardWidth + CardGap)), shown * RowHeight);
        foreach (var row in rows)
        {
            var i = 0;
            foreach (var card in row.Children.OfType<SelectCropItem>())
            {
                card.AnchoredPosition = new Vector2(ColumnX(i++, columns), 0);
            }
        }

        emptyText.SetActive(filled == 0);
    }

    private UINode NewRow()
    {
        var row = scrollView.Content.AddChild(new UINode("Row"));
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, RowHeight);
        row.AnchoredPosition = new Vector2(0, -rows.Count * RowHeight);
        rows.Add(row);
        return row;
    }

    /// <summary>A card was chosen: buys it for the plot and closes.</summary>
    public void OnSelectPlant(PlantItemInfo? plant)
    {
        selectedPlant = plant;
        if (plant is not null)
        {
            currentPlot?.BuyPlant(plant.PlantId, plant.Group);
            GameContext.Of(this)?.Farm?.CheckTutorial(TutorialAction.UnlockPlot);
        }

        Close();
    }

    public void OnCloseButtonPressed() => Close();

    public void OnSetPlant(Plot plot) => currentPlot = plot;
}
