/*
 * Follows the play statistics from counting to display. The first test earns coins, buys plants
 * and lets time pass on a farm, then compares the figures from the live counter, those read back
 * after a write and a flush, and the text and bars of the popup. The others move the clock under
 * the hourly history, or call the popup's chart and duration helpers with plain values. Time comes
 * from a clock the tests set, so the hour a coin falls in is known.
 */
using Tillmora.Catalogue;
using Tillmora.Features.Settings;
using Tillmora.Save;
using Tillmora.Tests.Scene;

namespace Tillmora.Tests.Features.Settings;

/// <summary>The statistics: counted while playing, kept in the save with a bounded hourly history, shown on their page.</summary>
public class PlayStatsTests
{
    [Fact]
    public void Coins_plants_and_time_played_are_counted_by_the_hour_and_shown_with_what_the_save_holds()
    {
        var start = new DateTime(2026, 6, 1, 10, 15, 0, DateTimeKind.Utc);
        using var rig = new FarmSceneRig(
            game =>
            {
                FarmSceneRig.SkipTutorial(game);
                GameHelper.SetBool4Key(Tillmora.Features.Rating.RatingModule.RatedKey, true);
            },
            start);
        var game = rig.Game;
        rig.Plant(1, "#rice");
        // The million goes onto the balance directly and stays out of the history: the first hour
        // is expected to hold 100 coins.
        rig.Coins += 1e6;
        rig.Plot(1).OnMorePlant(3);
        game.UpdateSC(100);
        // Spending does not lower the hour's total, so +100 and -40 still count as 100 earned.
        game.UpdateSC(-40);
        rig.F.Run(61);
        // The clock goes from 10:16 to 12:15, so the history gets two rows whose hours differ by
        // 2. The jump is not play time: 61 seconds stay 61.
        rig.F.Clock.Set(start.AddHours(2));
        game.UpdateSC(50);
        var achievement = game.GetDBAchievements()[1];
        achievement.State = (int)AchievementState.Unlocked;
        game.UpdateAchievement(achievement);
        var player = game.GetDBGameData();
        player.HarvestsDone = 2;
        player.UnlockPlot = "100000000";
        game.UpdateGameData(player);

        var stats = game.FindDescendant<PlayStats>()!;
        var summary = PlayStats.Read(game, stats);
        Assert.Equal(2, summary.CoinsPerHour.Count);
        Assert.Equal(100, summary.CoinsPerHour[0].Coins, 6);
        Assert.Equal(50, summary.CoinsPerHour[1].Coins, 6);
        Assert.Equal(summary.CoinsPerHour[0].Hour + 2, summary.CoinsPerHour[1].Hour);
        // One plant comes from planting the rice, three from OnMorePlant(3).
        Assert.Equal(4, summary.PlantsBought);
        Assert.Equal(61, summary.PlaySeconds, 0);
        // The season runs one ahead of the harvests: 2 done means the third season.
        Assert.Equal((1, 3L, 2L), (summary.FarmsPlayed, summary.Season, summary.HarvestsDone));
        var real = game.GetDBAchievements().Count(static a => a.AchievementType >= 0);
        Assert.Equal((1, real), (summary.AchievementsReached, summary.AchievementsTotal));
        Assert.Equal(game.GetDBGameData().TotalLifeTimeSC, summary.LifetimeCoins);
        Assert.True(summary.BestCoinsPerSecond > 0);

        // written to the save, the same figures come back; the page shows them
        stats.Write();
        game.Flush();
        // Without the live PlayStats the figures come from the save, so Write and Flush have to
        // come first.
        var stored = PlayStats.Read(game);
        // Record equality compares a list by reference, so the histories are blanked here and
        // compared item by item on the next line.
        Assert.Equal(summary with { PlaySeconds = 0, CoinsPerHour = [] }, stored with { PlaySeconds = 0, CoinsPerHour = [] });
        Assert.Equal(summary.CoinsPerHour, stored.CoinsPerHour);
        rig.Farm.OpenPopup(StatsPopup.Path);
        var page = rig.UntilPopup<StatsPopup>();
        Assert.Equal("4", page.ValueOf("Plants bought"));
        Assert.Equal("1 of " + real, page.ValueOf("Achievements"));
        Assert.Equal("1 min", page.ValueOf("Time played"));
        var bars = page.BarHeights;
        // Bars run from oldest to newest, scaled to the best hour: 50 of 100 coins gives half, the
        // hour two back gives 1, and the skipped hour between them gives 0.
        Assert.Equal(1f, bars[^1] * 2, 3);
        Assert.Equal(1f, bars[^3], 3);
        Assert.Equal(0f, bars[^2]);
    }

    [Fact]
    public void The_history_never_holds_more_than_its_hours_whatever_the_clock_does()
    {
        var start = new DateTime(2026, 6, 1, 10, 15, 0, DateTimeKind.Utc);
        using var f = new GameFixture(start);
        var stats = f.Game.FindDescendant<PlayStats>()!;
        // Step 49 lands 351 hours before the start and step 299 lands 101 before it. The last
        // step, 300, goes forward, so the newest row must be the hour 300 after the start.
        for (var i = 0; i <= 300; i++)
        {
            // forward an hour at a time, with a jump back now and then
            f.Clock.Set(start.AddHours(i % 50 == 49 ? i - 400 : i));
            f.Game.UpdateSC(10);
            stats.Write();
        }

        var rows = f.Game.gameDB.Connection.Table<DBPlayHour>().ToList();
        Assert.InRange(rows.Count, 1, PlayStats.KeptHours);
        Assert.Equal(rows.Count, rows.Select(r => r.Hour).Distinct().Count());
        Assert.Equal(PlayStats.HourOf(SaveTime.ToSave(start.AddHours(300))), rows.Max(r => r.Hour));
    }

    /// <summary>
    /// In the second row the 1000 coins lie 5 hours back, outside the four shown, so 10 is the best
    /// and gets a full bar. In the third, -1 is an hour in the future and is left out. An empty
    /// history gives zeros, not a division by zero.
    /// </summary>
    public static TheoryData<long[], double[], float[]> Charts => new()
    {
        // hours before now with coins, their coins -> shares of the last four hours, oldest first
        { [0, 2], [50, 100], [0, 1, 0, 0.5f] },
        { [5, 0], [1000, 10], [0, 0, 0, 1] },
        { [-1, 3], [10, 20], [1, 0, 0, 0] },
        { [], [], [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void The_chart_shows_each_hour_against_the_best_one_and_leaves_out_hours_beyond_it(long[] hoursAgo, double[] coins, float[] shares)
    {
        const long now = 1000;
        var history = hoursAgo.Select((h, i) => (now - h, coins[i])).ToList();
        Assert.Equal(shares, StatsPopup.ChartShares(history, now, 4, out _));
    }

    /// <summary>
    /// Parts are cut, not rounded: 125 seconds is 2 min. Minutes after hours take two digits, from
    /// a day on they are dropped, and NaN reads like a very short time.
    /// </summary>
    [Theory]
    [InlineData(30, "under a minute")]
    [InlineData(125, "2 min")]
    [InlineData(3 * 3600 + 5 * 60, "3 h 05 min")]
    [InlineData(2 * 86400 + 4 * 3600, "2 d 4 h")]
    [InlineData(double.NaN, "under a minute")]
    public void Time_played_reads_in_minutes_hours_and_days(double seconds, string text) => Assert.Equal(text, StatsPopup.Duration(seconds));
}
