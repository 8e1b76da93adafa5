using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Features.Lucky;
using Tillmora.Save;
using Tillmora.Shop;
using Tillmora.Tests.Farm;
using Tillmora.Tests.Features.Rewards;

namespace Tillmora.Tests.Features.Lucky;

/// <summary>The lucky wheel over the real farm, its side widget, the ad wrapper and a save that is started again.</summary>
public class LuckySpinTests
{
    private static readonly DateTime Noon = new(2026, 6, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A random source whose whole numbers are given in turn, to pin a draw.</summary>
    private sealed class Scripted(params int[] values) : Random
    {
        private int next;

        public List<(int Min, int Max)> Asked { get; } = new();

        public override int Next(int minValue, int maxValue)
        {
            Asked.Add((minValue, maxValue));
            return values[next++ % values.Length];
        }
    }

    private static IReadOnlyList<WheelItemInfo> Weights(params int[] percents) =>
        percents.Select(static p => new WheelItemInfo { Percent = p, Type = RewardType.DiamondReward, Amount = 1 }).ToList();

    private static LuckyPopup OpenWheel(RewardRig rig)
    {
        rig.Press(rig.Side.wheelButton);
        return rig.UntilPopup<LuckyPopup>();
    }

    /// <summary>Spins through a watched ad and runs until the wheel shows its prize.</summary>
    private static LuckyPopup SpinToStop(RewardRig rig)
    {
        rig.UntilAdsReady();
        var popup = OpenWheel(rig);
        rig.Press(popup.buttonImg);
        rig.Host.Seconds(RewardRig.AdSeconds + 0.2);
        Assert.True(popup.isSpined);
        rig.Host.FramesUntil(() => popup.luckyEarned.ActiveSelf, maxFrames: 60 * 20);
        return popup;
    }

    public static TheoryData<int, int> Draws => new()
    {
        // r -> segment, for the weights 500, 300, 200 and five of 0
        { 1, 1 },
        { 500, 1 },
        { 501, 2 },
        { 800, 2 },
        { 801, 3 },
        { 1000, 3 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_draw_walks_the_weights_in_order(int r, int segment)
    {
        var random = new Scripted(r);
        Assert.Equal(segment, LuckySpin.Draw(Weights(500, 300, 200, 0, 0, 0, 0, 0), random));
        Assert.Equal([(1, 1001)], random.Asked);
    }

    [Fact]
    public void Every_number_the_draw_can_take_wins_exactly_the_share_of_the_catalogues_weights()
    {
        // the draw takes each whole number of its range once: each segment must be won by as many numbers as its weight
        using var f = new GameFixture();
        var wheel = f.Game.gameData.wheelData.Data;
        var range = new Scripted(0);
        LuckySpin.Draw(wheel, range);
        var (min, max) = range.Asked.Single();
        var wins = new int[wheel.Count + 1];
        for (var r = min; r < max; r++)
        {
            wins[LuckySpin.Draw(wheel, new Scripted(r))]++;
        }

        Assert.Equal(wheel.Select(static s => s.Percent), wins.Skip(1));
        Assert.Equal(LuckySpin.WeightTotal, max - min);
    }

    [Fact]
    public void Over_many_seeded_spins_each_segment_is_won_as_often_as_its_weight_says()
    {
        using var f = new GameFixture();
        var wheel = f.Game.gameData.wheelData.Data;
        const int spins = 200_000;
        var random = new Random(20260602);
        var wins = new int[wheel.Count + 1];
        for (var i = 0; i < spins; i++)
        {
            wins[LuckySpin.Draw(wheel, random)]++;
        }

        for (var k = 1; k <= wheel.Count; k++)
        {
            // within five standard deviations of the weight's share
            var p = wheel[k - 1].Percent / (double)LuckySpin.WeightTotal;
            var sigma = Math.Sqrt(spins * p * (1 - p));
            Assert.InRange(wins[k], (spins * p) - (5 * sigma), (spins * p) + (5 * sigma));
        }

        // a segment of weight 0 is never won
        var zeros = Weights(0, 400, 0, 0, 600, 0, 0, 0);
        Assert.All(Enumerable.Range(0, 2000).Select(_ => LuckySpin.Draw(zeros, random)), static k => Assert.Contains(k, new[] { 2, 5 }));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_wheel_slows_down_to_stop_inside_the_drawn_segment_and_shows_its_prize(int seed)
    {
        using var rig = new RewardRig(Noon, seed: seed);
        var popup = SpinToStop(rig);
        var k = popup.luckyIndex;
        Assert.InRange(k, 1, 8);
        Assert.Equal(["WheelSpinning", "WheelStop"], Tillmora.Farm.FarmSound.Played.Where(static s => s.StartsWith("Wheel", StringComparison.Ordinal)));
        Assert.Equal(popup.wheelItems[k - 1].amount.Text, popup.luckyEarned.amount.Text);
        Assert.Equal(rig.Game.gameData.wheelData.Data[k - 1].Icon, popup.luckyEarned.icon.Picture);

        // it turns on, ever more slowly, to rest well inside the segment
        rig.Host.Seconds(16);
        Assert.Equal(0, popup.rotationAngle);
        Assert.Equal(k, LuckySpin.SegmentAt(popup.WheelAngle));
        Assert.InRange(popup.WheelAngle - (45 * (k - 1)), 14.5f - 0.01f, 28.5f + 0.01f);
        Assert.False(popup.luckyEarned.ActiveSelf);
        Assert.Equal([NotificationType.LuckySpin], rig.Reminders);
    }

    [Fact]
    public void A_spin_a_second_before_the_two_hours_are_up_is_refused_and_a_second_later_it_is_offered()
    {
        using var rig = new RewardRig(Noon, prepare: g => g.GetDBGameData().LastTimeUsedLuckySpinOffer = SaveTime.ToSave(Noon.AddSeconds(-(2 * 3600) + 2)));
        rig.UntilAdsReady();

        // the farm has run a little over a second: the last second of the wait
        var popup = OpenWheel(rig);
        Assert.Equal("00:00:01", popup.luckyCountdown.Text);
        Assert.False(popup.buttonImg.Interactable);
        rig.Press(popup.buttonImg);
        popup.OnSpinPressed();
        Assert.Null(rig.Player.Card);

        rig.Host.Seconds(1.1);
        Assert.Equal(LuckyPopup.SpinText, popup.luckyCountdown.Text);
        Assert.True(popup.buttonImg.Interactable);
        rig.Press(popup.buttonImg);
        Assert.NotNull(rig.Player.Card);
    }

    [Theory]
    [InlineData("skipped")]
    [InlineData("offline")]
    [InlineData("escape during the ad")]
    [InlineData("closed during the ad")]
    public void An_ad_not_watched_spins_nothing_and_spends_nothing(string ending)
    {
        using var rig = new RewardRig(Noon, offline: ending == "offline");
        rig.UntilAdsReady();
        var popup = OpenWheel(rig);
        rig.Press(popup.buttonImg);
        if (ending == "skipped")
        {
            rig.Host.Click(rig.Player.Card!.CloseButton);
        }
        else if (ending == "escape during the ad")
        {
            // the key skips the ad and leaves the wheel under it open
            rig.Escape();
            rig.Host.Seconds(0.3);
            Assert.False(popup.IsClosing);
        }
        else if (ending == "closed during the ad")
        {
            // the popup goes with the ad still playing and lets go of its result at once: the ad is
            // watched to the end, but reaches nothing
            popup.OnCloseButtonPressed();
            Assert.Empty(GameAds.Live!.RewardSubscribers);
        }

        rig.Host.Seconds(RewardRig.AdSeconds + 0.5);
        Assert.False(popup.isSpined);
        Assert.Equal(-1, popup.luckyIndex);
        Assert.Empty(GameAds.Live!.RewardSubscribers);
        Assert.Equal(0, rig.Saved.LastTimeUsedLuckySpinOffer);
        Assert.Empty(rig.Reminders);
        if (ending is "skipped" or "offline")
        {
            // the spin is still there to take
            Assert.True(popup.buttonImg.Interactable);
            Assert.Equal(LuckyPopup.SpinText, popup.luckyCountdown.Text);
        }
    }

    public static TheoryData<int, double, double, string, double> Prizes => new()
    {
        // segment, coins and seeds held -> what grows, by how much (-1: a random 10 to 99 coins or 10 to 19 seeds)
        { 1, 1000, 0, "coins", 1000 },
        { 1, 0, 0, "coins", -1 },
        { 6, 1000, 0, "coins", 2000 },
        { 2, 0, 0, "diamonds", 2 },
        { 7, 0, 0, "diamonds", 5 },
        { 4, 0, 100, "seeds", 50 },
        { 4, 0, 0, "seeds", -1 },
        { 5, 0, 0, "experience", 30 },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void Each_prize_pays_its_amount_once_with_the_spin_spent_in_the_same_write(int segment, double coins, double seeds, string what, double gain)
    {
        using var rig = new RewardRig(Noon, prepare: g =>
        {
            g.GetDBAreaGameData().CurrentSC = coins;
            g.GetDBAreaGameData().CurrentSeed = seeds;
        });
        var before = rig.Saved;
        var spun = rig.FromNow(-30);
        LuckySpin.PayPrize(rig.Game, rig.Farm, segment, spun, rig.Context.Random);

        var after = rig.Saved;
        var grown = what switch
        {
            "coins" => after.CurrentSC - before.CurrentSC,
            "diamonds" => after.CurrentHC - before.CurrentHC,
            "seeds" => after.CurrentSeed - before.CurrentSeed,
            _ => after.PlayerEXP - before.PlayerEXP,
        };
        if (gain < 0)
        {
            Assert.InRange(grown, 10, what == "coins" ? 99 : 19);
            Assert.Equal(Math.Floor(grown), grown);
        }
        else
        {
            Assert.Equal(gain, grown, 6);
        }

        Assert.Equal(spun, after.LastTimeUsedLuckySpinOffer);
        var goal = what switch { "coins" => GoalType.GainCoin, "diamonds" => GoalType.GainDiamond, "seeds" => GoalType.GainSeed, _ => (GoalType?)null };
        Assert.Equal(goal is { } g ? [(g, grown)] : [], rig.Goals.Select(static p => (p.Type, p.Value)));
    }

    [Fact]
    public void A_time_prize_gives_every_planted_plot_the_coins_of_its_hours_at_once()
    {
        using var rig = new RewardRig(Noon, prepare: g => FarmRig.SavePlanted(g, "plot#2", "#tomato", (int)PlantGroup.Tree, g.CurrentTime()));
        var before = rig.Game.gameDB.GetPlotState("plot#2", "Vietnam")!.PlantProfit;

        // one hour of a 4-second tomato cycle of 24 coins
        LuckySpin.PayPrize(rig.Game, rig.Farm, 3, rig.FromNow(0), rig.Context.Random);
        Assert.Equal(900 * 24, rig.Game.gameDB.GetPlotState("plot#2", "Vietnam")!.PlantProfit - before, 6);
    }

    [Fact]
    public void Closing_the_popup_while_the_wheel_turns_pays_the_prize_at_once_and_only_once()
    {
        using var rig = new RewardRig(Noon, seed: 11, prepare: static g =>
        {
            g.GetDBAreaGameData().CurrentSC = 1000;
            g.GetDBAreaGameData().CurrentSeed = 100;
            FarmRig.SavePlanted(g, "plot#2", "#tomato", (int)PlantGroup.Tree, g.CurrentTime());
        });
        rig.UntilAdsReady();
        var popup = OpenWheel(rig);
        rig.Press(popup.buttonImg);
        rig.Host.Seconds(RewardRig.AdSeconds + 0.2);
        var segment = rig.Game.gameData.wheelData.Data[popup.luckyIndex - 1];
        Assert.True(popup.rotationAngle > 100);
        var before = Balances(rig);
        Assert.Equal(0, rig.Saved.LastTimeUsedLuckySpinOffer);

        rig.Press(popup.closeButton!);
        var paid = Balances(rig);
        Assert.NotEqual(0, rig.Saved.LastTimeUsedLuckySpinOffer);
        AssertPaid(segment, before, paid);

        // nothing more: not as the popup goes, not as the game quits
        rig.UntilNoPopup();
        rig.Quit();
        Assert.Equal(paid, Balances(rig));
    }

    /// <summary>Coins, diamonds, seeds, experience and plot#2's coins as the save holds them.</summary>
    private static double[] Balances(RewardRig rig)
    {
        var row = rig.Saved;
        return [row.CurrentSC, row.CurrentHC, row.CurrentSeed, row.PlayerEXP, rig.Game.gameDB.GetPlotState("plot#2", "Vietnam")!.PlantProfit];
    }

    /// <summary>What a segment adds to those over 1000 coins, 100 seeds and a tomato plot (4-second cycles of 24 coins).</summary>
    private static double[] Expected(WheelItemInfo segment) => segment.Type switch
    {
        RewardType.CoinReward => [1000 * (segment.Amount - 1), 0, 0, 0, 0],
        RewardType.DiamondReward => [0, segment.Amount, 0, 0, 0],
        RewardType.SeedReward => [0, 0, 100 * (segment.Amount - 1), 0, 0],
        RewardType.XpReward => [0, 0, 0, (int)segment.Amount, 0],
        _ => [0, 0, 0, 0, segment.Amount * 900 * 24],
    };

    [Fact]
    public void A_game_killed_while_the_wheel_turns_neither_pays_nor_spends_the_spin_and_one_closed_pays_it_once()
    {
        using var save = new SavedGame();
        Action<GameBase> balances = static g =>
        {
            g.GetDBAreaGameData().CurrentSC = 1000;
            g.GetDBAreaGameData().CurrentSeed = 100;
            FarmRig.SavePlanted(g, "plot#2", "#tomato", (int)PlantGroup.Tree, g.CurrentTime());
        };

        // killed while the wheel turns: at the next start the spin is there again and nothing was paid
        double[] before;
        using (var rig = new RewardRig(Noon, save, balances))
        {
            rig.UntilAdsReady();
            before = Balances(rig);
            var popup = OpenWheel(rig);
            rig.Press(popup.buttonImg);
            rig.Host.Seconds(RewardRig.AdSeconds + 0.2);
            Assert.True(popup.isSpined && popup.rotationAngle > 0);
            rig.Host.Seconds(2);
            rig.Kill();
        }

        WheelItemInfo segment;
        using (var rig = new RewardRig(Noon.AddMinutes(1), save))
        {
            Assert.Equal(0, rig.Saved.LastTimeUsedLuckySpinOffer);
            Assert.Equal(before.Take(4), Balances(rig).Take(4));
            rig.Side.UpdateBasicBadgeIcon();
            Assert.True(rig.Side.newSpinIcon.ActiveSelf);

            // the window closed while the wheel turns: the prize is paid as the game quits
            rig.UntilAdsReady();
            before = Balances(rig);
            var popup = OpenWheel(rig);
            rig.Press(popup.buttonImg);
            rig.Host.Seconds(RewardRig.AdSeconds + 0.2);
            Assert.True(popup.rotationAngle > 0);
            segment = rig.Game.gameData.wheelData.Data[popup.luckyIndex - 1];
            rig.Quit();
        }

        using (var rig = new RewardRig(Noon.AddMinutes(2), save))
        {
            AssertPaid(segment, before, Balances(rig));
            Assert.True(LuckySpin.Remaining(rig.Saved.LastTimeUsedLuckySpinOffer, rig.Game.CurrentTime()) > (2 * 3600) - 90);
            rig.Side.UpdateBasicBadgeIcon();
            Assert.False(rig.Side.newSpinIcon.ActiveSelf);
        }
    }

    /// <summary>The balances grew by the segment's prize and by nothing else (the plot's own cycles aside).</summary>
    private static void AssertPaid(WheelItemInfo segment, double[] before, double[] after)
    {
        var expected = Expected(segment);
        Assert.Equal(expected.Take(4), Enumerable.Range(0, 4).Select(i => after[i] - before[i]));
        if (segment.Type == RewardType.TimeReward)
        {
            Assert.InRange(after[4] - before[4], expected[4], expected[4] + 24);
        }
    }
}
