using System.Numerics;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.UI;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Farm;

/// <summary>
/// The crop choice of an empty plot: a grid of the crops and animals that grow on it and that the
/// player has unlocked, three to a row. Choosing one buys it for the plot; the popup closes either way.
/// </summary>
public class SelectCropPopup : Popup
{
    public const string Path = GameScene.SelectCropPopupPath;

    public const int CardsPerRow = 3;
    public const float ContentWidth = 812f;
    public const float RowHeight = 280f;
    public const float CardWidth = 250f;
    public const float CardHeight = 260f;
    public const float CardGap = 20f;

    /// <summary>The grid's window: its centre below the panel's centre, and its height.</summary>
    public const float ScrollOffsetY = -40f;
    public const float ScrollHeight = 820f;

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
        frame = PopupFrame.Build(this, new Vector2(900, 1000), "Choose a crop");
        frame.CloseButton!.onClick += OnCloseButtonPressed;
        scrollView = frame.Panel.AddChild(new ScrollView("ScrollView"));
        scrollView.Place(new Vector2(0.5f, 0.5f), new Vector2(0, ScrollOffsetY), new Vector2(ContentWidth, ScrollHeight));
    }

    /// <summary>Where a card sits, unscrolled, from the centre of the screen (canvas units, y up).</summary>
    public static Vector2 CardCentre(int row, int column) =>
        new((column - 1) * (CardWidth + CardGap), ScrollOffsetY + (ScrollHeight / 2) - (RowHeight / 2) - (row * RowHeight));

    /// <summary>The rows of the grid, first row first.</summary>
    public IReadOnlyList<UINode> Rows => rows;

    /// <summary>Every card of the grid, in order.</summary>
    public IEnumerable<SelectCropItem> Cards => rows.SelectMany(static r => r.Children.OfType<SelectCropItem>());

    /// <summary>How tall the scrolled content is.</summary>
    public float ContentHeight => scrollView.Content.SizeDelta.Y;

    protected override void Start()
    {
        BuildGrid();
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
            // the badge shows the level the player has raised the crop to, not the level it starts at
            card.Level.Picture = levelSprites[Math.Clamp(saved.Level, 1, levelSprites.Count) - 1];
            inRow++;

            // the guide points at the first card, the first crop of the list
            if (rows.Count == 1 && inRow == 1 && GameContext.Of(this)?.Farm is { } farm && farm.CurrentTutorialActionIs(TutorialAction.UnlockPlot))
            {
                farm.SetTutorialStep(game.GetDBGameData().TutorialStep, card, 0, 0);
            }
        }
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
