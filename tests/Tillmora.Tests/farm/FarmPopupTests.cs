/*
 * Plays the farm's popups through real clicks: the crop choice, the seed bonus and the new season
 * message. Most tests build a FarmSceneRig, prepare coins or saved rows, click a plot or button,
 * wait for the popup and then read its cards and texts. The seven-crop test builds its own
 * GameFixture on an edited copy of the catalogue. What a click bought is checked in the saved plot
 * row and the coin balance, not only on screen.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Welcome;
using Tillmora.Scene;
using Tillmora.Tests.Features;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Farm;

public class FarmPopupTests
{
    [Fact]
    public void The_crop_choice_lists_the_plots_unlocked_crops_and_an_all_locked_plot_shows_an_empty_grid()
    {
        using var rig = new FarmSceneRig(game =>
        {
            FarmSceneRig.SkipTutorial(game);

            // the player raised the corn to level 4 in the collection; the catalogue still says 1
            var corn = game.GetDBCropInfo("#corn");
            corn.Level = 4;
            game.UpdateCropInfo(corn);
        });
        rig.ClickPlot(1);
        var choice = rig.UntilPopup<SelectCropPopup>();

        // "#lotus" grows on plot 1 too but starts locked
        Assert.Equal(new[] { "#rice", "#corn" }, choice.Cards.Select(c => c.plantInfo!.PlantId));
        Assert.Equal(new[] { "crop_rice", "crop_corn" }, choice.Cards.Select(c => c.CropIcon!.Picture));
        Assert.Equal(new[] { "badge_level_1", "badge_level_4" }, choice.Cards.Select(c => c.Level.Picture));
        // Two cards fit in a single row, so the content is one row high.
        Assert.Equal(SelectCropPopup.RowHeight, choice.ContentHeight);

        // two cards: a panel as wide as they need, with them in its middle, each card's price and yield on it
        rig.Host.Seconds(0.6);
        var panel = choice.frame.Panel.CanvasRect;
        Assert.Equal(SelectCropPopup.PanelWidthFor(2), panel.Width, 1);
        var cards = choice.Cards.Select(static c => c.CanvasRect).ToList();
        // The middle between the left card's left edge and the right card's right edge must be the
        // panel's middle, to one decimal place.
        Assert.Equal(panel.Center.X, (cards[0].X + cards[1].XMax) / 2, 1);
        foreach (var card in choice.Cards)
        {
            var box = card.CanvasRect;
            // The boxes are upright rectangles, so two opposite corners inside the panel put the
            // whole card inside.
            Assert.True(panel.Contains(box.Min) && panel.Contains(box.Max), $"{card.Title.Text} reaches past the panel");
            // CardCentre counts from the middle of the canvas, so half the canvas size is added.
            // The card's place in the list serves as its column in row 0.
            Assert.Equal(card.CanvasCenter, rig.Host.CanvasSize / 2 + SelectCropPopup.CardCentre(0, choice.Cards.ToList().IndexOf(card), columns: 2), new Vector2EqualityComparer(1));
            foreach (var text in new[] { card.Price, card.Yield })
            {
                Assert.False(string.IsNullOrEmpty(text.Text));
                Assert.True(box.Contains(text.CanvasRect.Min) && box.Contains(text.CanvasRect.Max), $"{card.Title.Text}'s {text.Name} reaches past its card");
            }
        }

        rig.Host.Click(choice.frame.CloseButton!);
        rig.UntilNoPopup();

        // With "#lotus" locked from the start, locking these two leaves plot 1 without a crop to
        // offer.
        foreach (var crop in new[] { "#rice", "#corn" })
        {
            var info = rig.Game.GetDBCropInfo(crop);
            info.Unlocked = false;
            rig.Game.UpdateCropInfo(info);
        }

        rig.Host.Seconds(0.6);
        rig.ClickPlot(1);
        choice = rig.UntilPopup<SelectCropPopup>();
        Assert.Empty(choice.Cards);
        rig.Host.Click(choice.frame.CloseButton!);
        rig.UntilNoPopup();
        // Closing the empty grid must leave the plot unplanted.
        Assert.Equal("", rig.Saved("plot#1").PlantID);
    }

    [Fact]
    public void Seven_unlocked_crops_for_one_plot_make_rows_of_three_three_and_one()
    {
        var content = CatalogueCopy.With(data =>
        {
            // every other plot keeps at least one crop of its own
            var moved = new[] { "#rice", "#corn", "#lotus", "#tomato", "#pumpkin", "#apricot", "#orange" };
            foreach (var crop in data["cropData"]![0]!["Crops"]!.AsArray())
            {
                if (moved.Contains((string)crop!["PlantID"]!))
                {
                    crop["Plot"] = "plot#1";
                }
            }
        });
        // The fixture is declared inside the try, so it is disposed before the finally block
        // deletes the content folder it runs on. The folder goes even when an assertion fails.
        try
        {
            using var f = new GameFixture(contentFolder: content);
            // Locks live in the save, so the crops are unlocked there before the farm scene loads.
            foreach (var crop in f.Game.gameData.cropData[0].Crops)
            {
                var info = f.Game.GetDBCropInfo(crop.PlantID);
                info.Unlocked = true;
                f.Game.UpdateCropInfo(info);
            }

            f.Host.Scenes.LoadImmediately(SceneNames.Game);
            f.Host.Frames(2);
            var farm = GameScene.instance!;
            f.Host.ClickWorld(farm.plotsArr[0].Position);
            // Waits for IsStarted as well as for the popup being on top, since the rows are read
            // straight afterwards.
            f.Host.FramesUntil(() => farm.TopPopup is SelectCropPopup { IsStarted: true });
            var choice = (SelectCropPopup)farm.TopPopup!;

            // Seven cards at three to a row make 3, 3 and 1. Rows without cards are filtered out
            // here, and the count of 3 below then shows that no empty row was made.
            Assert.Equal(new[] { 3, 3, 1 }, choice.Rows.Where(r => r.ChildCount > 0).Select(r => r.ChildCount));
            Assert.Equal(3, choice.Rows.Count);
            Assert.Equal(840, choice.ContentHeight);
            // Three columns take the full PanelWidth, unlike the narrower case of
            // PanelWidthFor(2).
            Assert.Equal(SelectCropPopup.PanelWidth, choice.frame.Panel.Size.X, 1);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Choosing_a_crop_buys_it_for_the_plot_and_a_choice_that_cannot_be_paid_buys_nothing_but_closes()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        // 60 is exactly the price of a plant on plot 2, as the final balance of 0 shows.
        rig.Coins = 60;
        rig.ClickPlot(2);
        var choice = rig.UntilPopup<SelectCropPopup>();
        Assert.Equal(new[] { "Tomato", "Pumpkin" }, choice.Cards.Select(c => c.Title.Text));

        // The popup opened with enough coins, so the balance has to be checked again at the click.
        // One coin short, the click closes the popup and leaves both the plot and the 59 coins
        // alone.
        rig.Coins = 59; // spent elsewhere while the popup was open
        rig.Host.Click(choice.Cards.First().button);
        rig.UntilNoPopup();
        Assert.Equal("", rig.Saved("plot#2").PlantID);
        Assert.Equal(59, rig.Coins);

        rig.Coins = 60;
        rig.Host.Seconds(0.6);
        rig.ClickPlot(2);
        choice = rig.UntilPopup<SelectCropPopup>();
        rig.Host.Click(choice.Cards.Last().button);
        rig.UntilNoPopup();
        Assert.Equal("#pumpkin", rig.Saved("plot#2").PlantID);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void The_seed_popup_shows_the_bonus_of_one_seed_and_of_all_of_them()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var area = rig.Game.GetDBAreaGameData();
        area.CurrentSeed = 120;
        area.UpgradeSeedProfit = 2;
        rig.Host.Click(rig.Farm.infoWidget!.seedButton);
        var popup = rig.UntilPopup<SeedPopup>();
        // One seed gives 2%, so 120 seeds give 240%.
        Assert.Equal("2%", popup.profitPerSeed.Text);
        Assert.Equal("240%", popup.profitTotal.Text);
    }

    [Fact]
    public void The_new_season_popup_names_the_next_season_and_the_seed_bonus_only_after_a_harvest()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Host.Frames(5);
        // Without a harvest the farm starts with no such popup.
        Assert.Null(rig.Farm.UIRoot.FindDescendant<NewSeasonPopup>());

        var area = rig.Game.GetDBAreaGameData();
        area.HarvestsDone = 1;
        area.CurrentSeed = 150;
        Tillmora.Save.GameHelper.SetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey, true);
        // The harvest count, seeds and flag are set first, because the popup is expected from the
        // farm's start and only a reload starts it again.
        rig.Host.Scenes.LoadImmediately(SceneNames.Game);
        var popup = rig.UntilPopup<NewSeasonPopup>();
        // One finished harvest makes the coming season number 2, and 150 seeds at 2% each give
        // 300%.
        Assert.Equal("Harvest season #2", popup.Title.Text);
        Assert.Equal(GameBase.NumberFormatted(300) + "%", popup.Description.Text);
        // Showing the popup uses up the flag set above.
        Assert.False(Tillmora.Save.GameHelper.GetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey));
    }
}

/// <summary>Points equal to within a tolerance.</summary>
internal sealed class Vector2EqualityComparer(float tolerance) : IEqualityComparer<System.Numerics.Vector2>
{
    /// <summary>
    /// Measures the straight distance between the points, not the gap on each axis.
    /// </summary>
    public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Points within the tolerance count as equal and must share a hash code. Hashing the
    /// coordinates would break that, so all points get the same one.
    /// </summary>
    public int GetHashCode(System.Numerics.Vector2 v) => 0;
}
