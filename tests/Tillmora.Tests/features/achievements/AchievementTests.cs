/*
 * Reports progress to a running game and checks the achievement rows, the rewards in the player's
 * row, and the popups that announce and list them. A report moves the level rows of its type; a
 * level that reaches its threshold is unlocked, pays diamonds and experience at once, and waits in
 * the announcer until the farm can show it. Saved state can therefore be checked straight after a
 * report, while popups need host time to pass, often behind a level-up popup. Tests that click on
 * the farm call Settle first so that no announcement is left open.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Features;
using Tillmora.Features.Achievements;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Achievements;

/// <summary>Achievements over a real game and save: the reports the game makes, the unlocks and their rewards, the popups.</summary>
public class AchievementTests
{
    /// <summary>The save's rows of an achievement type, level 0 first.</summary>
    private static List<DBAchievement> Saved(GameBase game, AchievementType type) =>
        game.gameDB.Connection.Table<DBAchievement>().Where(a => a.AchievementType == (int)type).OrderBy(a => a.AchievementIndex).ToList();

    /// <summary>
    /// Asks the database object and not the row the game holds in its fields, so the checks are
    /// about what was saved.
    /// </summary>
    private static DBGameData SavedPlayer(GameBase game) => game.gameDB.GetGameData();

    /// <summary>
    /// One digit per level, lowest first: "110" means the first two levels are unlocked and the
    /// third is not.
    /// </summary>
    private static string States(IEnumerable<DBAchievement> rows) => string.Concat(rows.Select(static r => r.State == (int)AchievementState.Unlocked ? '1' : '0'));

    /// <summary>Counts the unlock popups asked for on a game from now on.</summary>
    private static List<string> CountAnnouncements(GameContext context)
    {
        // The handler keeps adding to this list after it is returned, so call this before the
        // reports and read the count after time has run.
        var opened = new List<string>();
        context.Events.Subscribe<PopupOpening>(e =>
        {
            if (e.Path == GetAchievementPopup.Path)
            {
                opened.Add(e.Path);
            }
        });
        return opened;
    }

    /// <summary>Runs the farm until every announcement has shown and no popup is left open.</summary>
    private static void Settle(FarmSceneRig rig)
    {
        var announcer = rig.F.Context.Module<AchievementsModule>()!.Announcer;
        rig.Host.Frames(3);
        // Both conditions are needed: the queue is already empty while the last announcement is
        // still on screen, and a closed popup may be followed by another that waits.
        rig.Host.FramesUntil(() => announcer.Waiting.Count == 0 && rig.Farm.CurrentPopups.Count == 0, 1800);
        rig.Host.Seconds(0.6);
    }

    /// <summary>
    /// The report that unlocks a level sets its progress to the threshold, and later reports add to
    /// it again. With plot thresholds 3, 6 and 9, a single 7 leaves 3, 6 and 7. The reports 2, 1,
    /// 3, 3 land exactly on 3, 6 and 9, and the unlocked rows go on counting, so all three end at
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.UnlockPlot, "7", "110", new double[] { 3, 6, 7 }, 20)]
    [InlineData(AchievementType.UnlockPlot, "2,1,3,3", "111", new double[] { 9, 9, 9 }, 60)]
    [InlineData(AchievementType.HarvestFarm, "1,1,1,1,1", "110", new double[] { 5, 5, 5 }, 20)]
    [InlineData(AchievementType.SpendDiamondTimes, "25", "111", new double[] { 1, 5, 20 }, 60)]
    [InlineData(AchievementType.SpendSeed, "4", "000", new double[] { 4, 4, 4 }, 0)]
    public void Reports_move_every_level_of_their_type_and_each_level_reached_unlocks_pays_and_is_announced_once(
        AchievementType type, string reports, string unlocked, double[] progress, double diamonds)
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var game = rig.Game;
        var announced = CountAnnouncements(rig.F.Context);
        var before = SavedPlayer(game);
        // The enum value is used as the position in the catalogue's list, so the order of the
        // groups there must match the enum.
        var levels = game.gameData.achievementData.Data[(int)type].Data;

        foreach (var value in reports.Split(','))
        {
            game.CheckAchievement(type, double.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }

        // the unlocks and what they paid are in the save at once, before any flush of the player row
        var rows = Saved(game, type);
        Assert.Equal(unlocked, States(rows));
        Assert.Equal(progress, rows.Select(static r => r.CompletedValue));
        // Adds up the experience of the levels marked '1', matching each level to its digit by
        // position.
        var paidExp = levels.Where((_, i) => unlocked[i] == '1').Sum(static l => l.RewardExp);
        Assert.Equal(before.CurrentHC + diamonds, SavedPlayer(game).CurrentHC);
        Assert.Equal(before.PlayerEXP + paidExp, SavedPlayer(game).PlayerEXP);

        // one announcement for all the levels reached together, shown after a level-up the experience brings
        rig.Host.Seconds(12);
        // The reports run back to back with no frame between them, so levels unlocked by different
        // reports, as with 2, 1, 3, 3, still come out as one popup.
        Assert.Equal(diamonds > 0 ? 1 : 0, announced.Count);
        Assert.Empty(rig.F.Context.Module<AchievementsModule>()!.Announcer.Waiting);
    }

    [Fact]
    public void Levels_reached_together_share_one_unlock_popup_with_the_stars_and_rewards_of_all()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        // A single report of 5 passes the thresholds 1 and 5 together. The popup then shows two
        // stars, the text of the higher level and the sum of both rewards.
        rig.Game.CheckAchievement(AchievementType.SpendDiamondTimes, 5);

        // the experience paid brings a level-up first: the unlock waits for it
        rig.UntilPopup<LevelPopup>();
        var popup = rig.UntilPopup<GetAchievementPopup>(1200);

        Assert.Equal("Collector", popup.title.Text);
        Assert.Equal("Spend diamonds 5 times", popup.detail.Text);
        Assert.Equal(["star_full", "star_full", "star_empty"], popup.stars.Select(static s => s.Picture));
        Assert.Equal(("+20", "+200"), (popup.diamondText.Text, popup.xpText.Text));
        Assert.Single(FarmSound.Played, static s => s == "NewAchievement");

        // it closes by itself
        rig.Host.Seconds(GetAchievementPopup.AutoCloseSeconds + 1);
        Assert.Null(rig.Farm.UIRoot.FindDescendant<GetAchievementPopup>());
    }

    [Theory]
    [InlineData(10, "100")]
    [InlineData(30, "110")]
    public void A_level_up_counts_the_level_reached_and_unlocks_every_level_of_it_at_once(int level, string unlocked)
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var game = rig.Game;
        game.UpdateExp((int)game.ExpForLevel(level));
        rig.UntilPopup<LevelPopup>();

        var rows = Saved(game, AchievementType.UpLevel);
        Assert.Equal(unlocked, States(rows));
        // The last level is still locked in both cases, so its progress is not cut to a threshold
        // and shows the player's level itself.
        Assert.Equal(level, rows[^1].CompletedValue);
    }

    [Fact]
    public void The_lifetime_coins_go_down_with_spending_but_a_level_reached_stays_and_pays_once()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var game = rig.Game;
        var diamonds = SavedPlayer(game).CurrentHC;

        game.UpdateSC(1_500_000);
        // The first threshold is passed by this one payment, and its reward of 5 diamonds is the
        // only one this test may ever see.
        Assert.Equal("100", States(Saved(game, AchievementType.EarnCoinTotal)));
        Assert.Equal(diamonds + 5, SavedPlayer(game).CurrentHC);

        // spending lowers the lifetime total, and so the progress toward the next level; coins that
        // unlock nothing write no achievement row
        var changes = rig.F.DatabaseChanges;
        game.UpdateSC(-1_200_000);
        game.UpdateSC(+5);
        Assert.Equal(changes, rig.F.DatabaseChanges);
        // 1,500,000 - 1,200,000 + 5 = 300,005. Nothing was written in between, so the figure is
        // asked of the game and not read with Saved.
        Assert.Equal(300_005, game.GetDBAchievement((int)AchievementType.EarnCoinTotal, 1)!.CompletedValue);

        // earning past the first threshold again pays nothing twice
        game.UpdateSC(1_000_000);
        Assert.Equal("100", States(Saved(game, AchievementType.EarnCoinTotal)));
        Assert.Equal(diamonds + 5, SavedPlayer(game).CurrentHC);

        // the list keeps the reached star and says what it counts
        game.UpdateSC(-1_000_000);
        // The total is back at 1,300,005 - 1,000,000 = 300,005, below the first threshold, yet the
        // star must stay. Waiting first clears the unlock popup before the trophy button is
        // clicked.
        Settle(rig);
        rig.Host.Click(rig.Farm.userWidget!.achievementButton);
        var row = rig.UntilPopup<AchievementPopup>().Rows[(int)AchievementType.EarnCoinTotal];
        Assert.Equal(["star_full", "star_empty", "star_empty"], row.Stars.Select(static s => s.Picture));
        Assert.Equal(GameBase.NumberFormatted(300_005) + " / ", row.CompleteText.Text);
        Assert.Equal(GameBase.NumberFormatted(1e9), row.TotalText.Text);
        Assert.Equal($"Reach {GameBase.NumberFormatted(1e9)} lifetime coins (earned minus spent)", row.description.Text);
    }

    [Fact]
    public void The_trophy_button_lists_every_achievement_with_its_stars_and_the_progress_to_its_next_level()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var game = rig.Game;
        var groups = game.gameData.achievementData.Data;

        // Opens the list by its button, checks on each opening that the titles follow the
        // catalogue's order, and returns the plot row that the rest of the test reads.
        AchievementItem Open()
        {
            rig.Host.Click(rig.Farm.userWidget!.achievementButton);
            var popup = rig.UntilPopup<AchievementPopup>();
            Assert.Equal(groups.Select(static g => g.Title), popup.Rows.Select(static r => r.title.Text));
            return popup.Rows[(int)AchievementType.UnlockPlot];
        }

        // The second of host time lets the closed list go away, so the next Open finds the new
        // popup and not the old one.
        void Close()
        {
            rig.Farm.CloseCurrentPopup();
            rig.Host.Seconds(1);
        }

        // nothing reached: three empty stars and the first level's threshold and rewards
        var row = Open();
        Assert.Equal(["star_empty", "star_empty", "star_empty"], row.Stars.Select(static s => s.Picture));
        Assert.Equal(("0 / ", "3", "Unlock 3 different plots"), (row.CompleteText.Text, row.TotalText.Text, row.description.Text));
        Assert.Equal(("50", "5"), (row.XpText.Text, row.DiamondText.Text));
        Assert.True(row.progress.ActiveSelf && !row.complete.ActiveSelf);
        Close();

        // a level reached: its progress was set to the threshold, and the row shows the next level's
        game.CheckAchievement(AchievementType.UnlockPlot, 4);
        // Four plots unlock the first level at 3, and the other two levels stand at 4, so the row
        // moves on to 4 of 6.
        Settle(rig);
        row = Open();
        Assert.Equal(["star_full", "star_empty", "star_empty"], row.Stars.Select(static s => s.Picture));
        Assert.Equal(("4 / ", "6"), (row.CompleteText.Text, row.TotalText.Text));
        Assert.Equal(4 / 6f, row.Bar.FillAmount, 4);
        Close();

        // every level reached: the completed look, three stars, the last level's numbers
        game.CheckAchievement(AchievementType.UnlockPlot, 5);
        // 4 + 5 = 9 reaches the second and third thresholds in one report.
        Settle(rig);
        row = Open();
        Assert.Equal(["star_full", "star_full", "star_full"], row.Stars.Select(static s => s.Picture));
        Assert.True(row.complete.ActiveSelf && !row.progress.ActiveSelf && !row.button.ActiveSelf);
        Assert.Equal("9", row.TotalText.Text);
    }

    [Fact]
    public void Progress_made_before_achievements_counted_is_counted_from_the_save_once()
    {
        // The three fixtures below share this folder, and each is disposed before the next one
        // starts, so each start reads the save the previous one left.
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // a save from before: plots unlocked and automated, harvests at home and away, a level and coins, no achievement counted
            using (var f = new GameFixture(dataFolder: folder))
            {
                var db = f.Game.gameDB.Connection;
                // Removes the mark that says earlier progress was already counted; with it in
                // place the next start would skip the count this test is about.
                db.Execute("delete from DBAchievement where AchievementType = ?", AchievementBook.CountedMarkType);
                db.Execute("update DBAchievement set CompletedValue = 0, State = 0");
                // Each '1' is one plot: seven unlocked and two automated.
                db.Execute("update DBGameData set UnlockPlot = '111111100', UnlockAutomate = '110000000', HarvestsDone = 4, PlayerLevel = 12, PlayerEXP = 1955, TotalLifeTimeSC = 2000000, CurrentHC = 0, TutorialStep = 99 where Country = 'Vietnam'");
                db.Execute("update DBGameData set HarvestsDone = 2 where Country = 'USA'");
                // Replaces the rows held in memory with the edited ones, so that a later write of
                // them cannot put the old values back.
                f.Game.dBGameData = f.Game.gameDB.GetGameData();
                f.Game.dBAreaGameData = f.Game.dBGameData;
            }

            double diamonds;
            using (var f = new GameFixture(dataFolder: folder))
            {
                var game = f.Game;
                Assert.Equal("110", States(Saved(game, AchievementType.UnlockPlot)));
                // Counted from the save, 7 plots give the same rows as a single report of 7 would.
                Assert.Equal(new double[] { 3, 6, 7 }, Saved(game, AchievementType.UnlockPlot).Select(static r => r.CompletedValue));
                // Two automations are short of the first level, so the count is kept but nothing
                // is unlocked.
                Assert.Equal(("000", 2.0), (States(Saved(game, AchievementType.BuyAutoCrop)), Saved(game, AchievementType.BuyAutoCrop)[2].CompletedValue));
                // Harvests are added over both countries, 4 + 2 = 6, and the locked third level
                // shows the whole sum.
                Assert.Equal(("110", 6.0), (States(Saved(game, AchievementType.HarvestFarm)), Saved(game, AchievementType.HarvestFarm)[2].CompletedValue));
                Assert.Equal("100", States(Saved(game, AchievementType.UpLevel)));
                Assert.Equal("100", States(Saved(game, AchievementType.EarnCoinTotal)));
                diamonds = SavedPlayer(game).CurrentHC;
                // Two plot levels, two harvest levels, one for the player's level and one for
                // coins. The save was set to 0 diamonds, so the balance is exactly the 50 paid.
                Assert.Equal(5 + 15 + 5 + 15 + 5 + 5, diamonds);

                // with no farm to show them on, the six levels wait; the farm shows them in one popup, once
                var module = f.Context.Module<AchievementsModule>()!;
                Assert.Equal(6, module.Announcer.Waiting.Count);
                // Subscribed before the farm scene loads, since that is when the waiting levels
                // can first be shown.
                var announced = CountAnnouncements(f.Context);
                f.Host.Scenes.LoadImmediately(SceneNames.Game);
                f.Host.Seconds(1);
                f.Host.FramesUntil(() => f.Context.Farm!.TopPopup is GetAchievementPopup, 1200);
                var shown = (GetAchievementPopup)f.Context.Farm!.TopPopup!;
                // Six levels belong to four achievements: the title counts achievements, the text
                // names three and counts the rest, and the rewards are the sum over the six
                // levels.
                Assert.Equal("4 achievements!", shown.title.Text);
                Assert.Equal("Land owner, Harvester, Experienced and 1 more", shown.detail.Text);
                Assert.Equal(("+50", "+500"), (shown.diamondText.Text, shown.xpText.Text));
                // Leaves time for the popup to close by itself and for a second one to turn up if
                // the levels were announced twice.
                f.Host.Seconds(8);
                Assert.Single(announced);
                Assert.Empty(module.Announcer.Waiting);
            }

            // the next start counts nothing again
            using (var f = new GameFixture(dataFolder: folder))
            {
                // Counting again would have paid the 50 diamonds a second time.
                Assert.Equal(diamonds, SavedPlayer(f.Game).CurrentHC);
                Assert.Equal(1, f.Game.gameDB.Connection.ExecuteScalar<int>("select count(*) from DBAchievement where AchievementType = ?", AchievementBook.CountedMarkType));
                Assert.Equal(new double[] { 3, 6, 7 }, Saved(f.Game, AchievementType.UnlockPlot).Select(static r => r.CompletedValue));
                Assert.Empty(f.Context.Module<AchievementsModule>()!.Announcer.Waiting);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void What_the_game_reports_counts_plots_once_per_plot_number_automation_spending_and_harvests()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        rig.Plant(2, "#tomato");
        Assert.Equal(2, Saved(rig.Game, AchievementType.UnlockPlot)[0].CompletedValue);

        // plot 2 emptied and bought again is the same plot number
        rig.Plot(2).RemoveCurrentPlant();
        rig.Plant(2, "#pumpkin");
        rig.Plant(3, "#chicken", PlantGroup.Animal);
        Assert.Equal("100", States(Saved(rig.Game, AchievementType.UnlockPlot)));
        // Plots 1, 2 and 3 make three; counting plot 2 again when it was replanted would make this
        // 4.
        Assert.Equal(3, Saved(rig.Game, AchievementType.UnlockPlot)[1].CompletedValue);
        Settle(rig);

        // plot 1's farmhand from the upgrade board: an automation and a purchase with coins
        rig.Coins = 1_000_000;
        rig.Farm.OpenPopup(UpgradePopup.Path);
        var board = rig.UntilPopup<UpgradePopup>();
        rig.Host.Seconds(0.4);
        var farmhand = UpgradePopup.ShownCardsOf(board.coinUpgradeRow).First(c => c.plotID == "plot#1" && c.upgradeInfo!.GetUpgradeType() == UpgradeType.Automates);
        var scroll = (Engine.UI.ScrollView)farmhand.Parent!.Parent!;
        // Puts the card in the middle of the view, so the click lands on a button that is in
        // sight: a card at 900 in a view 600 wide gives an offset of 900 - 300 = 600.
        scroll.Offset = farmhand.AnchoredPosition.X - (scroll.Size.X / 2);
        // The new offset needs a frame to take effect before the button's place on screen is used.
        rig.Host.Frames();
        rig.Host.Click(farmhand.buyButton);
        rig.Host.Seconds(0.3);
        // One click moves two types: the farmhand counts as an automation and the price as one
        // purchase, whatever the sum was.
        Assert.Equal(1, Saved(rig.Game, AchievementType.BuyAutoCrop)[0].CompletedValue);
        Assert.Equal(1, Saved(rig.Game, AchievementType.SpendCoin)[0].CompletedValue);

        // a harvest reaches the harvester's first level
        rig.Farm.CloseCurrentPopup();
        Settle(rig);
        rig.Farm.OnHarvest();
        Assert.Equal("100", States(Saved(rig.Game, AchievementType.HarvestFarm)));
    }

    [Fact]
    public void An_achievement_whose_description_has_no_place_for_its_threshold_stops_the_game_with_a_clear_message()
    {
        // Group 1 is the harvest achievement. The new text lacks the placeholder where the
        // threshold would go, and the start ends with a message that is returned here, not thrown.
        var message = CatalogueCopy.StartWith(data => data["achievementData"]!["Data"]![1]!["Description"] = "Harvest the farm").Message;
        Assert.NotNull(message);
        Assert.Contains("achievementData group HarvestFarm", message);
        // The message must name the missing placeholder as well as the group, so whoever edits the
        // catalogue can tell what to add and where.
        Assert.Contains(AchievementPopup.ValuePlaceholder, message);
    }
}
