/*
 * Checks the farm screen's widgets: the side notification badges, the bottom tab bar and the
 * balance and player counters. Each test prepares a FarmSceneRig, usually through Level8, writes
 * balances, goals or crop data into the game, asks the widget to refresh, and reads its icons or
 * text. Some checks leave the refresh out on purpose, to show that time passing or a balance
 * change updates the widget by itself. Thresholds are tested on both sides, one value just short
 * and one that reaches them.
 */
using Tillmora.Catalogue;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

public class HudWidgetTests
{
    /// <summary>
    /// Handed to the rig to prepare its game. The tutorial is skipped so that its steps do not
    /// interfere, and level 8 is the common starting point for the badge tests.
    /// </summary>
    private static void Level8(Tillmora.Core.GameBase game)
    {
        FarmSceneRig.SkipTutorial(game);
        game.GetDBGameData().PlayerLevel = 8;
    }

    [Fact]
    public void The_lucky_spin_counts_down_the_two_hours_then_shows_a_new_spin()
    {
        using var rig = new FarmSceneRig(Level8);
        var player = rig.Game.GetDBGameData();
        // Two hours are 7200 s, so a last spin 7170 s ago leaves the 30 s expected on the
        // countdown.
        player.LastTimeUsedLuckySpinOffer = SaveTime.ToSave(SaveTime.FromSave(rig.Game.CurrentTime()).AddSeconds(-((2 * 3600) - 30)));
        var side = rig.Farm.notificationWidget!;
        side.UpdateBasicBadgeIcon();
        Assert.Equal("00:00:30", side.luckyTime.Text);
        Assert.False(side.newSpinIcon.ActiveSelf);
        Assert.False(NotificationWidget.Noti(side.wheelButton));

        // One second more than the time left. No refresh is called here, so the widget has to
        // notice the end of the countdown itself.
        rig.Host.Seconds(31);
        Assert.True(side.newSpinIcon.ActiveSelf);
        Assert.False(side.countdownGroup.ActiveSelf);
        Assert.True(NotificationWidget.Noti(side.wheelButton));
    }

    [Fact]
    public void The_calendar_badge_and_opener_follow_whether_todays_reward_was_taken()
    {
        using var rig = new FarmSceneRig(Level8);
        var opened = 0;
        // Counts in the factory, so the count rises only when a popup is really built, not when
        // the press is merely received.
        rig.Host.Resources.Register(NotificationWidget.RewardPopupPath, () =>
        {
            opened++;
            return new Popup("RewardPopup") { Animated = false };
        });
        var side = rig.Farm.notificationWidget!;

        // The save keeps the day of the month, so today's number means the reward was taken.
        rig.Game.GetDBGameData().DailyRewardDay = rig.F.Clock.UtcNow.Day;
        side.UpdateBasicBadgeIcon();
        Assert.False(side.newRewardIcon.ActiveSelf);
        side.OnCalendarPressed();
        rig.Host.Frames(3);
        Assert.Equal(0, opened);

        // The day is taken after stepping back, so on the 1st this gives the last day of the
        // previous month and not 0.
        rig.Game.GetDBGameData().DailyRewardDay = rig.F.Clock.UtcNow.AddDays(-1).Day;
        side.UpdateBasicBadgeIcon();
        Assert.True(side.newRewardIcon.ActiveInHierarchy);
        side.OnCalendarPressed();
        rig.Host.Frames(3);
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// The 7.9 and 8.1 hour rows lie on either side of the eight-hour limit; a completed goal shows
    /// the badge at age 0.
    /// </summary>
    [Theory]
    [InlineData(GoalState.None, 0, false)]
    [InlineData(GoalState.Completed, 0, true)]
    [InlineData(GoalState.Waiting, 7.9, false)]
    [InlineData(GoalState.Waiting, 8.1, true)]
    public void The_goals_badge_shows_a_completed_goal_or_one_waiting_more_than_eight_hours(GoalState state, double hoursAgo, bool badge)
    {
        using var rig = new FarmSceneRig(Level8);
        var game = rig.Game;
        // Clears every goal first, so that only the one set up below can light the badge.
        foreach (var goal in game.GetDBDailyGoals())
        {
            goal.GoalType = 0;
            goal.State = (int)GoalState.None;
            game.UpdateDailyGoals(goal);
        }

        var first = game.GetDBDailyGoals()[0];
        first.State = (int)state;
        // The creation time is counted back from the game's own clock, so 8.1 gives a goal that
        // has waited 8 hours and 6 minutes.
        first.CreatedTime = SaveTime.ToSave(SaveTime.FromSave(game.CurrentTime()).AddHours(-hoursAgo));
        game.UpdateDailyGoals(first);

        var side = rig.Farm.notificationWidget!;
        side.UpdateBasicBadgeIcon();
        Assert.Equal(badge, side.newGoalIcon.ActiveSelf);
        Assert.Equal(badge, NotificationWidget.Noti(side.checklistButton));
    }

    /// <summary>
    /// At level 3 the badge needs 35 cards, so 34 is one short. At level 7 even 500 cards show
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 35, true)]
    [InlineData(3, 34, false)]
    [InlineData(6, 100, true)]
    [InlineData(7, 500, false)]
    public void The_collection_badge_shows_when_a_crop_holds_the_cards_of_its_next_level(int level, int cards, bool badge)
    {
        using var rig = new FarmSceneRig(Level8);
        var info = rig.Game.GetDBCropInfo("#corn");
        info.Level = level;
        info.PlantCards = cards;
        rig.Game.UpdateCropInfo(info);

        var bar = rig.Farm.barButtons!;
        bar.CheckCollectionAvailable();
        Assert.Equal(badge, bar.BadgeShown(BottomButtons.CollectionTab));
    }

    [Fact]
    public void Without_a_planted_plot_the_farm_wide_upgrades_still_count_and_the_plant_badge_stays_hidden()
    {
        using var rig = new FarmSceneRig(Level8);
        var tables = rig.Game.Catalogue.GetPlotUpgradeData(rig.Game.country);
        // Works out the expected price from the table: the entry for all plots, leaving out groups
        // with no items, then the lowest price among the first items. If every group were empty,
        // Min would throw.
        double Cheapest(UpgradeData table) => table.Data.First(p => p.PlotID == Tillmora.Farm.Plot.AllPlotsID).Data.Where(g => g.Items.Count > 0).Min(g => g.Items[0].Price);

        Assert.Equal(Cheapest(tables[0]), BottomButtons.GetMinPriceUpgrade(PriceType.Coin));
        Assert.Equal(Cheapest(tables[1]), BottomButtons.GetMinPriceUpgrade(PriceType.Seed));

        var bar = rig.Farm.barButtons!;
        rig.Coins = 1e30;
        bar.CheckPlantPlotAvailable();
        // Zero here means there is no plot to plant, not a free plant, so even 1e30 coins must not
        // light the badge.
        Assert.Equal(0, BottomButtons.GetMinPriceMorePlant());
        Assert.False(bar.BadgeShown(BottomButtons.PlantTab));

        // a planted plot adds its own next upgrades, and its next plant prices the plant badge
        var plot = rig.Plant(1, "#rice");
        // The plot's own upgrades join the farm-wide ones, so the minimum can stay the same or
        // fall but not rise.
        Assert.True(BottomButtons.GetMinPriceUpgrade(PriceType.Coin) <= Cheapest(tables[0]));
        Assert.Equal(plot.Price4MorePlant(1), BottomButtons.GetMinPriceMorePlant());
        // One coin short, then the exact price: reaching the price is enough for the badge.
        rig.Coins = plot.Price4MorePlant(1) - 1;
        bar.CheckPlantPlotAvailable();
        Assert.False(bar.BadgeShown(BottomButtons.PlantTab));
        rig.Coins = plot.Price4MorePlant(1);
        bar.CheckPlantPlotAvailable();
        Assert.True(bar.BadgeShown(BottomButtons.PlantTab));

        // the upgrade badge: coins at the cheapest coin upgrade
        rig.Game.UpdateSC(-rig.Coins);
        rig.Game.GetDBAreaGameData().CurrentSeed = 0;
        bar.UpdateMinPrice();
        Assert.False(bar.BadgeShown(BottomButtons.UpgradeTab));
        // Adds exactly the cheapest price. The badge is read straight afterwards with no check
        // called, so the balance change itself must refresh it.
        rig.Game.UpdateSC(bar.minCoinPrice);
        Assert.True(bar.BadgeShown(BottomButtons.UpgradeTab));
    }

    [Fact]
    public void A_tab_whose_popup_is_still_to_come_is_unavailable_and_closing_the_shop_leaves_no_tab_selected()
    {
        // a game built without its shop
        using var rig = new FarmSceneRig(game =>
        {
            // This preparation takes the place of Level8, so it has to call it before removing the
            // shop.
            Level8(game);
            game.Host!.Resources.Unregister(BottomButtons.ShopPopupPath);
        });
        var bar = rig.Farm.barButtons!;

        // its tab shows as unavailable and a press opens nothing
        Assert.False(rig.Host.Resources.Exists(BottomButtons.ShopPopupPath));
        Assert.False(bar.Tab(BottomButtons.ShopTab).Interactable);
        bar.OnSelectTab(BottomButtons.ShopTab);
        rig.Host.Frames(3);
        Assert.Empty(rig.Farm.CurrentPopups);
        // -1 stands for no tab selected; the refused press must not leave the shop tab marked.
        Assert.Equal(-1, bar.SelectedTab);

        // the shop, once it exists: selected while open, nothing selected once it closes
        var tabs = new List<int>();
        // Registered after the bar was built, so the press below works only if the path is looked
        // up again.
        rig.Host.Resources.Register(BottomButtons.ShopPopupPath, () => new FakeShop(tabs));
        bar.OnSelectTab(BottomButtons.ShopTab);
        rig.UntilPopup<FakeShop>();
        Assert.Equal(BottomButtons.ShopTab, bar.SelectedTab);
        // The tab bar opens the shop on tab 1; the diamond counter further down asks for tab 2.
        Assert.Equal(new[] { 1 }, tabs);
        rig.Farm.CloseCurrentPopup();
        rig.Host.Frames();
        Assert.Equal(-1, bar.SelectedTab);

        // the diamond counter opens it on its diamonds, but not while the sun shines
        rig.Host.Seconds(0.6);
        rig.ShowSky(sun: true);
        rig.Farm.infoWidget!.OnDiamondPressed();
        rig.Host.Frames(3);
        Assert.Empty(rig.Farm.CurrentPopups);
        rig.ShowSky(sun: false);
        rig.Host.Frames();
        rig.Farm.infoWidget.OnDiamondPressed();
        rig.UntilPopup<FakeShop>();
        Assert.Equal(new[] { 1, 2 }, tabs);
    }

    [Fact]
    public void The_counters_and_the_player_widget_show_the_balances_the_title_and_the_way_to_the_next_level()
    {
        using var rig = new FarmSceneRig(g =>
        {
            FarmSceneRig.SkipTutorial(g);
            var player = g.GetDBGameData();
            player.PlayerLevel = 3;
            player.PlayerEXP = (45 + 110) / 2; // halfway from level 3 (45) to level 4 (110), rounded down
            player.CurrentHC = 12;
        });
        // Coins are added through the game after the scene is up, while the diamonds were written
        // during preparation; the counters must show both.
        rig.Game.UpdateSC(1500);
        rig.Game.UpdateCurrentSeeds(7);
        var info = rig.Farm.infoWidget!;
        Assert.Equal(Tillmora.Core.GameBase.NumberFormatted(1500), info.coinText.Text);
        Assert.Equal("12", info.diamondText.Text);
        Assert.Equal("7", info.seedText.Text);

        var user = rig.Farm.userWidget!;
        Assert.Equal("Seedling III", user.title.Text);
        // The experience is 77, so the bar shows (77 - 45) / (110 - 45) = 32 / 65, about 0.4923:
        // the share of the way between the two levels, not of the total.
        Assert.Equal((77f - 45f) / (110f - 45f), user.expBar.FillAmount, 4);
    }

    /// <summary>
    /// A minimal shop that records each tab it is asked to show. The list belongs to the test and
    /// is passed in, so it keeps its entries across the separate popups the factory builds.
    /// </summary>
    private sealed class FakeShop : Popup, ITabbedPopup
    {
        private readonly List<int> tabs;

        public FakeShop(List<int> tabs)
            : base("ShopPopup")
        {
            this.tabs = tabs;
            // Without animation it goes as soon as it closes, so the test can check the tab
            // selection a frame later.
            Animated = false;
        }

        public void ShowTab(int tab) => tabs.Add(tab);
    }
}
