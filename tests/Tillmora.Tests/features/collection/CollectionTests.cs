/*
 * Exercises crop levelling on a farm scene run by a test host, checking the popup's widgets, the
 * crop's row in the save, the plot's profit and the cards tab's badge against one another. The
 * scene tests build their rig with Level8, write a crop record through SetCrop, then open the
 * popup with OpenCollection, so its items are read after the record has changed. A press is
 * written to the save only after a delay, so the tests let the host run before they read it with
 * Saved. The card arithmetic is also checked directly on a bare record, without a scene.
 */
using Tillmora.Core;
using Tillmora.Features.Collection;
using Tillmora.Save;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Collection;

/// <summary>The crop collection on the real farm screen: its popup opened from the cards tab, real clicks, real plots.</summary>
public class CollectionTests
{
    /// <summary>
    /// Profit relative to level 1, indexed by level minus one: a crop that has just gone from level
    /// 3 to 4 is checked against FactorByLevel[3], 2.5.
    /// </summary>
    private static readonly double[] FactorByLevel = { 1, 1.25, 2, 2.5, 3, 4, 5 };

    private static void Level8(GameBase game)
    {
        FarmSceneRig.SkipTutorial(game);
        game.GetDBGameData().PlayerLevel = 8;
    }

    /// <summary>
    /// An argument left null keeps the record's present value, so a call can change the cards
    /// without touching the level. Writing through UpdateCropInfo matters: the badge is expected to
    /// follow from that write alone, with no popup opened.
    /// </summary>
    private static void SetCrop(GameBase game, string plantID, int? level = null, int? cards = null, bool? unlocked = null)
    {
        var crop = game.GetDBCropInfo(plantID);
        crop.Level = level ?? crop.Level;
        crop.PlantCards = cards ?? crop.PlantCards;
        crop.Unlocked = unlocked ?? crop.Unlocked;
        game.UpdateCropInfo(crop);
    }

    /// <summary>The row the save file holds for a crop now.</summary>
    private static DBCropInfo Saved(FarmSceneRig rig, string plantID) =>
        rig.Game.gameDB.Connection.Table<DBCropInfo>().Where(c => c.PlantID == plantID).First();

    private static CollectionPopup OpenCollection(FarmSceneRig rig)
    {
        rig.Host.Click(rig.Farm.barButtons!.Tab(BottomButtons.CollectionTab));
        return rig.UntilPopup<CollectionPopup>();
    }

    /// <summary>
    /// Waits until the popup is gone and then a little longer, because the level test opens the tab
    /// again straight after and also expects no tab to be selected.
    /// </summary>
    private static void Close(FarmSceneRig rig, CollectionPopup popup)
    {
        rig.Host.Click(popup.closeButton!);
        rig.UntilNoPopup();
        rig.Host.Seconds(0.6);
    }

    [Fact]
    public void A_crop_rises_from_level_1_to_7_paying_each_level_its_cards_and_its_plot_produces_by_each_level()
    {
        using var rig = new FarmSceneRig(Level8);
        var plot = rig.Plant(1, "#rice");
        var levelOne = plot.ProfitForCycles(1, rig.Game.CurrentTime());
        Assert.True(levelOne > 0);

        // The variable is the level before this pass; the save carries the level reached from one
        // pass to the next, so the passes cannot be reordered.
        for (var level = 1; level < CropLevels.MaxLevel; level++)
        {
            // The prices are spelled out here, not read from the game, so a changed price fails
            // the test. At level 3 the index is 2 and the price is 35.
            var cost = new[] { 10, 20, 35, 50, 80, 100 }[level - 1];
            SetCrop(rig.Game, "#rice", cards: cost - 1);
            var popup = OpenCollection(rig);
            var rice = popup.Items[0];
            Assert.Equal("Rice", rice.Title.Text);
            Assert.Equal($"{cost - 1}/{cost}", rice.Cards.Text);
            Assert.False(rice.button.Interactable);
            Assert.False(rice.fullEffectObject.ActiveSelf);
            // Calls the handler directly, past the disabled button, to show that the handler
            // itself refuses a crop one card short.
            rice.OnCropPressed();
            rig.Host.Seconds(1);
            Assert.Equal((level, cost - 1), (Saved(rig, "#rice").Level, Saved(rig, "#rice").PlantCards));
            Close(rig, popup);

            SetCrop(rig.Game, "#rice", cards: cost);
            popup = OpenCollection(rig);
            rice = popup.Items[0];
            Assert.True(rice.fullEffectObject.ActiveSelf);
            Assert.True(rig.Farm.barButtons!.BadgeShown(BottomButtons.CollectionTab));
            rig.Host.Click(rice.button);
            rig.Host.Seconds(1);

            // the save has the new level and no cards left; the plot growing rice produces by it at once
            Assert.Equal((level + 1, 0), (Saved(rig, "#rice").Level, Saved(rig, "#rice").PlantCards));
            Assert.Equal(UiPictures.LevelBadge(level + 1), rice.Level.Picture);
            // The base was measured before the first rise, so each factor applies to level 1 and
            // not to the previous level.
            Assert.Equal(levelOne * FactorByLevel[level], plot.ProfitForCycles(1, rig.Game.CurrentTime()), 9);
            Assert.False(rig.Farm.barButtons!.BadgeShown(BottomButtons.CollectionTab));
            Close(rig, popup);
            Assert.Equal(-1, rig.Farm.barButtons!.SelectedTab);
        }

        // the top level takes no more cards
        SetCrop(rig.Game, "#rice", cards: 500);
        // 500 cards would cover any single price, so only the level cap can be what disables the
        // button and hides the badge.
        var top = OpenCollection(rig).Items[0];
        Assert.Equal(CollectionItem.MaxText, top.Cards.Text);
        Assert.False(top.button.Interactable);
        Assert.False(rig.Farm.barButtons!.BadgeShown(BottomButtons.CollectionTab));
    }

    [Fact]
    public void One_press_pays_every_level_the_cards_reach_once_and_cards_arriving_meanwhile_are_kept()
    {
        using var rig = new FarmSceneRig(Level8);
        // 65 is 10 + 20 + 35, exactly the price of going from level 1 to 4.
        SetCrop(rig.Game, "#corn", cards: 65);
        var popup = OpenCollection(rig);
        var corn = popup.Items.Single(i => i.Title.Text == "Corn");
        rig.Host.Click(corn.button);
        rig.Host.Seconds(0.2);
        // A second press while the first is still pending must not pay again.
        corn.OnCropPressed();

        // a reward elsewhere adds cards before the new level is written
        SetCrop(rig.Game, "#corn", cards: 65 + 7);
        // The write has to subtract the price from the cards held at that moment: 72 - 65 leaves
        // 7. Saving a balance worked out at the press would lose the 7 new cards.
        rig.Host.Seconds(1);

        Assert.Equal((4, 7), (Saved(rig, "#corn").Level, Saved(rig, "#corn").PlantCards));
        Assert.Equal("7/50", corn.Cards.Text);
    }

    /// <summary>
    /// Each rise is paid in turn until the next price is out of reach: 64 cards pay 10 and 20, and
    /// the 34 left are one short of 35. All six prices add up to 295. A negative count is left as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(1, 65, 4, 0)]
    [InlineData(1, 64, 3, 34)]
    [InlineData(1, 9, 1, 9)]
    [InlineData(1, 295, 7, 0)]
    [InlineData(6, 100, 7, 0)]
    [InlineData(6, 99, 6, 99)]
    [InlineData(7, 1000, 7, 1000)]
    [InlineData(0, 10, 2, 0)] // a damaged save's level 0 counts as level 1
    [InlineData(3, -5, 3, -5)]
    public void Cards_raise_a_crop_as_far_as_they_go(int level, int cards, int newLevel, int cardsLeft)
    {
        var crop = new DBCropInfo { PlantID = "#rice", Level = level, PlantCards = cards };
        CropLevels.LevelUp(crop);
        Assert.Equal((newLevel, cardsLeft), (crop.Level, crop.PlantCards));
    }

    [Fact]
    public void The_collection_lists_unlocked_crops_only_by_their_plots_three_to_a_row()
    {
        using var rig = new FarmSceneRig(Level8);

        // a locked crop holding cards stays out; an unlocked one is in whatever its cards
        SetCrop(rig.Game, "#lotus", cards: 50, unlocked: false);
        SetCrop(rig.Game, "#grape", unlocked: true);
        var popup = OpenCollection(rig);

        // The comparison is by order as well as by content. The 22 names fill seven rows of three
        // and leave one crop in an eighth.
        string[] expected =
        [
            "Rice", "Corn", "Tomato", "Pumpkin", "Chicken", "Duck", "Apricot", "Orange", "Peach", "Pig", "Goat", "Pine", "Coconut",
            "Cow", "Sheep", "Strawberry", "Watermelon", "Grape", "Kumquat", "Horse", "Buffalo", "Reindeer",
        ];
        Assert.Equal(expected, popup.Items.Select(i => i.Title.Text));
        var rows = popup.Items.Chunk(CollectionPopup.CropsPerRow).ToList();
        Assert.All(rows, row => Assert.Single(row.Select(i => i.Parent).Distinct()));
        Assert.Equal(rows.Count, popup.scrollView.Content.ChildCount);
        Assert.Equal(rows.Count * CollectionPopup.RowHeight, popup.scrollView.Content.SizeDelta.Y);
        Assert.All(popup.Items, i => Assert.False(string.IsNullOrEmpty(i.Icon.Picture)));
    }

    /// <summary>
    /// The pairs sit on either side of a price, such as 34 and 35 at level 3; level 7 has no next
    /// level, so 1000 cards show nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 9, false)]
    [InlineData(1, 10, true)]
    [InlineData(2, 19, false)]
    [InlineData(2, 20, true)]
    [InlineData(3, 34, false)]
    [InlineData(3, 35, true)]
    [InlineData(4, 50, true)]
    [InlineData(5, 79, false)]
    [InlineData(5, 80, true)]
    [InlineData(6, 99, false)]
    [InlineData(6, 100, true)]
    [InlineData(7, 1000, false)]
    public void The_cards_tab_badge_shows_when_a_crop_holds_the_cards_the_collection_asks_for_its_next_level(int level, int cards, bool shown)
    {
        using var rig = new FarmSceneRig(Level8);
        var bar = rig.Farm.barButtons!;
        Assert.False(bar.BadgeShown(BottomButtons.CollectionTab));

        // the badge follows every crop record written, and does not ask whether the crop is unlocked
        SetCrop(rig.Game, "#lotus", level, cards, unlocked: false);
        Assert.Equal(shown, bar.BadgeShown(BottomButtons.CollectionTab));
        Assert.Equal(shown, CropLevels.CanLevelUp(rig.Game.GetDBCropInfo("#lotus")));
    }

    [Fact]
    public void A_catalogue_without_a_crop_the_game_names_stops_the_game_with_a_clear_message()
    {
        var message = CatalogueCopy.StartWith(data =>
        {
            var crops = data["cropData"]![0]!["Crops"]!.AsArray();
            // Single throws if the crop is not in the list, so the test cannot pass on a catalogue
            // that never held it.
            crops.Remove(crops.Single(c => (string)c!["PlantID"]! == "#reindeer"));
        }).Message;
        Assert.NotNull(message);
        Assert.Contains("game data is damaged", message);
        Assert.Contains("\"#reindeer\" is missing", message);
    }
}
