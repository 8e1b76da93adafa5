using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Features.Rewards;
using Tillmora.Save;
using Tillmora.Shop;
using Tillmora.Tests.Farm;

namespace Tillmora.Tests.Features.Rewards;

/// <summary>The daily reward calendar over the real farm, its side widget, the ad wrapper and a save that is started again.</summary>
public class DailyRewardTests
{
    private static readonly DateTime Morning = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>Makes the day of <paramref name="now"/> day <paramref name="playDay"/> of play (day 1 is the day of the first start).</summary>
    private static Action<GameBase> PlayDay(int playDay, DateTime now, Action<GameBase>? more = null) => game =>
    {
        game.GetDBGameData().FirstDateOpenGame = SaveTime.ToSave(now.Date.AddDays(-playDay));
        more?.Invoke(game);
    };

    private static RewardPopup OpenCalendar(RewardRig rig)
    {
        rig.Side.UpdateBasicBadgeIcon();
        Assert.True(rig.Side.newRewardIcon.ActiveInHierarchy, "the calendar offers no reward");
        rig.Press(rig.Side.calendarButton);
        return rig.UntilPopup<RewardPopup>();
    }

    private static void Claim(RewardRig rig, RewardPopup popup)
    {
        rig.Press(popup.claimButtons[0]);
        Assert.True(popup.Claimed);
    }

    private static string[] Titles(RewardPopup popup) => popup.rewardDays.Select(static d => d.title.Text).ToArray();

    private static string Checks(RewardPopup popup) => string.Concat(popup.rewardDays.Select(static d => d.complete.ActiveSelf ? '1' : '0'));

    public static TheoryData<int, int, int, string> Weeks => new()
    {
        // day of play -> the week's first calendar day, today's cell, today's reward
        { 1, 1, 0, "x2" },
        { 9, 8, 1, "+10" },
        { 28, 22, 6, "Unlock" },
        { 29, 1, 0, "x2" },
        { 60, 1, 3, "Unlock" },
    };

    [Theory]
    [MemberData(nameof(Weeks))]
    public void The_calendar_shows_the_week_of_today_and_offers_today_counting_from_the_first_start(int playDay, int firstOfWeek, int cell, string quantity)
    {
        using var rig = new RewardRig(Morning, prepare: PlayDay(playDay, Morning));
        var popup = OpenCalendar(rig);

        Assert.Equal(Enumerable.Range(firstOfWeek, 7).Select(static d => $"Day {d}"), Titles(popup));
        Assert.Equal((playDay - 1) % 28, popup.itemIndex);
        Assert.Equal(cell, Array.FindIndex(popup.rewardDays, static d => d.background.Color == RewardItem.TodayColour));
        Assert.Equal(quantity, popup.quantityTxt.Text);

        // a card day of the week shows a crop still to be named
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(rig.Game.gameData.rewardData.Data[firstOfWeek - 1 + i].Type == RewardType.CardReward, popup.rewardDays[i].crop.ActiveSelf);
        }
    }

    [Fact]
    public void After_28_days_the_calendar_starts_again_while_the_weeks_go_on_so_the_last_weeks_marks_are_gone()
    {
        // all seven days of the fourth week were taken
        using var rig = new RewardRig(Morning, prepare: PlayDay(29, Morning, game =>
        {
            var player = game.GetDBGameData();
            player.RewardWeek = 3;
            player.RewardWeekCheck = "1111111";
            player.DailyRewardDay = Morning.AddDays(-1).Day;
        }));
        var popup = OpenCalendar(rig);

        Assert.Equal("Day 1", popup.rewardDays[0].title.Text);
        Assert.Equal("0000000", Checks(popup));
        Claim(rig, popup);
        Assert.Equal((4, "1000000", Morning.Day), (rig.Saved.RewardWeek, rig.Saved.RewardWeekCheck, rig.Saved.DailyRewardDay));
    }

    [Fact]
    public void Across_a_months_end_a_missed_day_is_lost_and_the_next_day_offers_the_next_calendar_day()
    {
        using var save = new SavedGame();
        var jan30 = new DateTime(2026, 1, 30, 22, 0, 0, DateTimeKind.Utc);

        // day 1 of play: the first start; its coins (x2 of nothing counts 100 coins) are taken
        using (var rig = new RewardRig(jan30, save))
        {
            var popup = OpenCalendar(rig);
            Assert.Equal(0, popup.itemIndex);
            Claim(rig, popup);
            Assert.Equal(100, rig.Saved.CurrentSC);
            rig.Quit();
        }

        // January 31 the game is not played; February 1 is day 3 of play
        using (var rig = new RewardRig(new DateTime(2026, 2, 1, 0, 10, 0, DateTimeKind.Utc), save))
        {
            var popup = OpenCalendar(rig);
            Assert.Equal(2, popup.itemIndex);
            Assert.Equal("1000000", Checks(popup));
            Assert.Equal("+1", popup.quantityTxt.Text);
            Claim(rig, popup);
            Assert.Equal("1010000", Checks(popup));
            Assert.Equal((1, "1010000"), (rig.Saved.DailyRewardDay, rig.Saved.RewardWeekCheck));

            // taken today: the calendar no longer opens, and a second claim would pay nothing
            rig.UntilNoPopup();
            rig.Side.UpdateBasicBadgeIcon();
            Assert.False(rig.Side.newRewardIcon.ActiveInHierarchy);
            Assert.False(DailyRewards.Take(rig.Game, rig.Farm, 1));
            rig.Quit();
        }
    }

    [Fact]
    public void A_reward_taken_on_the_5th_does_not_hide_the_reward_of_the_5th_of_the_next_month()
    {
        using var save = new SavedGame();
        using (var rig = new RewardRig(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc), save, prepare: g => g.GetDBGameData().CurrentHC = 0))
        {
            Claim(rig, OpenCalendar(rig));
            rig.Quit();
        }

        // 31 days later, day 32 of play (calendar day 4, a card day): the day of the month matches, the day of play does not
        using var again = new RewardRig(new DateTime(2026, 4, 5, 8, 0, 0, DateTimeKind.Utc), save);
        var popup = OpenCalendar(again);
        Assert.Equal(3, popup.itemIndex);
        Claim(again, popup);
        Assert.True(again.SavedCrop("#lotus").Unlocked);
        Assert.Equal(1, again.Saved.DailyRewardCard);
    }

    public static TheoryData<string, double, double> Endings => new()
    {
        // how the claim ends, coins held -> coins paid (day 1: coins x2)
        { "plain", 1000, 1000 },
        { "watched", 1000, 3000 },
        { "skipped", 1000, 1000 },
        { "offline", 1000, 1000 },
        { "escape during the ad", 1000, 1000 },
        { "closed during the ad", 1000, 0 },
        { "plain", 0, 100 },
        { "watched", 0, 300 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_claim_pays_once_plain_or_doubled_and_an_ad_not_watched_still_pays_the_plain_reward(string ending, double coins, double paid)
    {
        using var rig = new RewardRig(Morning, prepare: g => g.GetDBAreaGameData().CurrentSC = coins, offline: ending == "offline");
        rig.UntilAdsReady();
        var popup = OpenCalendar(rig);

        if (ending == "plain")
        {
            Claim(rig, popup);
        }
        else
        {
            rig.Press(popup.claimButtons[1]);
            if (ending != "offline")
            {
                // nothing is paid while the ad plays (offline, its failure has come already)
                Assert.True(popup.WaitingForAd);
                Assert.Equal(coins, rig.Game.GetCurrentSC());
            }

            switch (ending)
            {
                case "watched":
                    rig.Host.Seconds(RewardRig.AdSeconds + 0.2);
                    break;
                case "skipped":
                    rig.Host.Click(rig.Player.Card!.CloseButton);
                    rig.Host.Frames(2);
                    break;
                case "escape during the ad":
                    // the key skips the ad, which pays the plain reward (the calendar then closes by itself)
                    rig.Escape();
                    rig.Host.Seconds(0.3);
                    break;
                case "closed during the ad":
                    // the popup goes with the ad still playing and lets go of its result at once: it reaches nothing
                    popup.OnCloseButtonPressed();
                    Assert.Empty(GameAds.Live!.RewardSubscribers);
                    rig.Host.Seconds(RewardRig.AdSeconds + 0.2);
                    break;
            }
        }

        // the popup closes by itself; nothing more is paid later
        rig.UntilNoPopup();
        rig.Host.Seconds(1);
        Assert.Null(rig.Player.Card);
        Assert.Empty(GameAds.Live!.RewardSubscribers);
        Assert.Equal(coins + paid, rig.Saved.CurrentSC);
        var taken = paid > 0;
        Assert.Equal(taken ? Morning.Day : 0, rig.Saved.DailyRewardDay);
        Assert.Equal(taken ? [GoalType.GainCoin] : [], rig.Goals.Select(static g => g.Type));
        Assert.Equal(taken ? paid : 0, rig.Goals.Sum(static g => g.Value));
        Assert.Equal(taken ? [NotificationType.DailyReward] : [], rig.Reminders);

        rig.Side.UpdateBasicBadgeIcon();
        Assert.Equal(!taken, rig.Side.newRewardIcon.ActiveInHierarchy);
    }

    public static TheoryData<int, int, string, double, double, long> Rewards => new()
    {
        // day of play, factor, what changes -> diamonds, seeds, experience gained (over 20 seeds and 10 diamonds held)
        { 2, 1, "diamonds", 5, 0, 0 },
        { 2, 2, "diamonds", 10, 0, 0 },
        { 6, 1, "seeds", 0, 20, 0 },
        { 6, 2, "seeds", 0, 60, 0 },
        { 5, 1, "experience", 0, 0, 50 },
        { 5, 2, "experience", 0, 0, 100 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Diamond_seed_and_experience_days_pay_their_amount_times_the_factor(int playDay, int factor, string what, double diamonds, double seeds, long experience)
    {
        using var rig = new RewardRig(Morning, prepare: PlayDay(playDay, Morning, g =>
        {
            g.GetDBGameData().CurrentHC = 10;
            g.GetDBAreaGameData().CurrentSeed = 20;
        }));
        var before = rig.Saved;
        Assert.True(DailyRewards.Take(rig.Game, rig.Farm, factor), what);

        var after = rig.Saved;
        Assert.Equal((diamonds, seeds, experience), (after.CurrentHC - before.CurrentHC, after.CurrentSeed - before.CurrentSeed, after.PlayerEXP - before.PlayerEXP));
        Assert.Equal(what switch { "diamonds" => [GoalType.GainDiamond], "seeds" => [GoalType.GainSeed], _ => Array.Empty<GoalType>() }, rig.Goals.Select(static g => g.Type));
    }

    [Fact]
    public void A_time_day_gives_every_planted_plot_the_coins_of_its_hours_at_once_and_twice_the_hours_when_doubled()
    {
        var paid = new double[3];
        foreach (var factor in new[] { 1, 2 })
        {
            using var rig = new RewardRig(Morning, prepare: PlayDay(3, Morning, g => FarmRig.SavePlanted(g, "plot#1", "#rice", (int)PlantGroup.Tree, g.CurrentTime())));
            rig.UntilNoPopup();
            var before = rig.Game.gameDB.GetPlotState("plot#1", "Vietnam")!.PlantProfit;
            Assert.True(DailyRewards.Take(rig.Game, rig.Farm, factor));
            paid[factor] = rig.Game.gameDB.GetPlotState("plot#1", "Vietnam")!.PlantProfit - before;
        }

        Assert.True(paid[1] > 0);
        Assert.Equal(2 * paid[1], paid[2], 6);
    }

    public static TheoryData<int, int, string, bool, int> CardDays => new()
    {
        // card rewards taken before, factor -> crop, unlocked by it, cards added (calendar day 4 gives 5 cards)
        { 0, 1, "#lotus", true, 0 },
        { 0, 2, "#lotus", true, 0 },
        { 5, 1, "#pitaya", true, 0 },
        { 6, 1, "#rice", false, 5 },
        { 6, 2, "#rice", false, 10 },
        { 7, 1, "#corn", false, 5 },
        { FullRound, 1, "#rice", false, 5 },
    };

    /// <summary>Stands for the six unlocks and one card day for every crop of the first list: the next card day starts over.</summary>
    private const int FullRound = -1;

    [Theory]
    [MemberData(nameof(CardDays))]
    public void Card_days_unlock_the_calendars_crops_in_turn_and_then_give_cards_of_the_first_crop_list_in_turn(int cardsTaken, int factor, string crop, bool unlocks, int cards)
    {
        using var rig = new RewardRig(Morning, prepare: PlayDay(4, Morning, g =>
        {
            if (cardsTaken == FullRound)
            {
                cardsTaken = 6 + g.gameData.cropData[0].Crops.Count;
            }

            g.GetDBGameData().DailyRewardCard = cardsTaken;
            var info = g.GetDBCropInfo(crop);
            info.Unlocked = !unlocks;
            g.UpdateCropInfo(info);
        }));
        var popup = OpenCalendar(rig);
        Assert.Equal(unlocks ? "Unlock" : "+5 Card", popup.quantityTxt.Text);
        Assert.Equal(rig.Game.Catalogue.GetPlantInfo(crop)!.CropIcon, popup.rewardCrop.Picture);
        Assert.True(popup.rewardCrop.ActiveSelf);
        rig.CropsWritten.Clear();

        Assert.True(DailyRewards.Take(rig.Game, rig.Farm, factor));
        var saved = rig.SavedCrop(crop);
        Assert.True(saved.Unlocked);
        Assert.Equal(cards, saved.PlantCards);
        Assert.Equal(cardsTaken + 1, rig.Saved.DailyRewardCard);
        Assert.Equal([crop], rig.CropsWritten);
    }

    [Fact]
    public void A_game_killed_before_the_popup_closes_keeps_the_reward_and_the_day_and_one_killed_during_the_ad_keeps_neither()
    {
        using var save = new SavedGame();
        Action<GameBase> coins = static g => g.GetDBAreaGameData().CurrentSC = 1000;

        // killed while the ad plays: nothing paid, the day still to take
        using (var rig = new RewardRig(Morning, save, prepare: coins))
        {
            rig.UntilAdsReady();
            rig.Press(OpenCalendar(rig).claimButtons[1]);
            Assert.NotNull(rig.Player.Card);
            rig.Kill();
        }

        // killed in the frame after the claim, before the popup closes and before the next flush of the rows
        using (var rig = new RewardRig(Morning.AddMinutes(1), save))
        {
            Assert.Equal(1000, rig.Saved.CurrentSC);
            var popup = OpenCalendar(rig);
            rig.Host.Click(popup.claimButtons[0]);
            rig.Host.FramesUntil(() => popup.Claimed);
            Assert.False(popup.IsClosing);
            rig.Kill();
        }

        using (var rig = new RewardRig(Morning.AddMinutes(2), save))
        {
            Assert.Equal((2000, Morning.Day, "1000000"), (rig.Saved.CurrentSC, rig.Saved.DailyRewardDay, rig.Saved.RewardWeekCheck));
            rig.Side.UpdateBasicBadgeIcon();
            Assert.False(rig.Side.newRewardIcon.ActiveInHierarchy);
            Assert.False(DailyRewards.Take(rig.Game, rig.Farm, 2));
        }
    }
}
