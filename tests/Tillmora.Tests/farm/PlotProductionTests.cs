/*
 * Drives one planted plot through a FarmRig, whose clock the tests control, and checks the coins
 * in PlantProfit and the unfinished seconds in ProfitTime. Time reaches the plot in three ways: as
 * frames while the farm is shown, as a clock jump while the game has lost focus, and as the gap
 * between a saved ProfitTimer and a later start. The first two pay onto the plot itself, the last
 * into the scene's totalProfitIdle. Boost tests set the weather, seed and crop values first and
 * then read the payout or the factor.
 */
using Tillmora.Catalogue;
using Tillmora.Save;

namespace Tillmora.Tests.Farm;

/// <summary>Production while the farm is shown, on a later start, and with the boosts.</summary>
public class PlotProductionTests
{
    // plot#2 of the home farm: 24 coins a cycle, 4-second cycles
    private const double CycleCoins = 24;
    private const double CycleSeconds = 4;

    [Fact]
    public void Automated_plot_stacks_whole_cycles_and_keeps_the_remainder_while_shown()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.UpgradePlot(UpgradeType.Automates, 0);
        // 3.5 cycles are 14 seconds: three cycles pay 72 coins and 2 seconds stay in ProfitTime,
        // give or take a few frames.
        rig.F.Run(3.5 * CycleSeconds);

        Assert.Equal(3 * CycleCoins, plot.plotState!.PlantProfit);
        Assert.InRange(plot.plotState.ProfitTime, 1.9, 2.1);
    }

    [Fact]
    public void Plot_that_is_not_automated_holds_one_cycle_however_long_it_waits()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        // Ten cycles pass, but without automation production stops at the first 24 coins until
        // they are collected, and the coins take the place of the progress display.
        rig.F.Run(10 * CycleSeconds);

        Assert.Equal(CycleCoins, plot.plotState!.PlantProfit);
        Assert.False(plot.growProgress.progress.ActiveSelf);
        Assert.True(plot.growProgress.coins.ActiveSelf);
    }

    /// <summary>
    /// The limit applies to long absences only, so 20 hours pay more than 30: 20 hours are 18,000
    /// cycles or 432,000 coins, while 30 hours are cut to 18, which is 16,200 cycles or 388,800
    /// coins. A plot without automation pays one cycle at most, and none if it already holds one;
    /// the held coins then stay on the plot and no time is carried.
    /// </summary>
    public static TheoryData<bool, double, double, double, double, double> RestartCases => new()
    {
        // automated, held profit, seconds away -> idle profit, profit kept on the plot, time carried
        { true, 0, 3.5 * CycleSeconds, 3 * CycleCoins, 0, 0.5 * CycleSeconds },
        { false, 0, 3.5 * CycleSeconds, CycleCoins, 0, 0 },
        { false, 0, 0.5 * CycleSeconds, 0, 0, 0.5 * CycleSeconds },
        { false, CycleCoins, 3.5 * CycleSeconds, 0, CycleCoins, 0 },
        { true, 0, 30 * 3600, Math.Floor(18 * 3600 / CycleSeconds) * CycleCoins, 0, 0 },
        { true, 0, 20 * 3600, Math.Floor(20 * 3600 / CycleSeconds) * CycleCoins, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RestartCases))]
    public void A_later_start_pays_the_time_away_into_the_idle_total(bool auto, double held, double away, double idle, double kept, double carried)
    {
        using var rig = new FarmRig(game =>
        {
            // The saved timer is moved into the past instead of moving the clock, so the farm sees
            // the wanted gap on its very first start.
            var timer = SaveTime.ToSave(SaveTime.FromSave(game.CurrentTime()).AddSeconds(-away));
            FarmRig.SavePlanted(game, "plot#2", "#tomato", (int)PlantGroup.Tree, timer, auto, held);
        });
        var plot = rig.Plot(2);

        Assert.Equal(idle, rig.Scene.totalProfitIdle);
        Assert.Equal(kept, plot.plotState!.PlantProfit);
        Assert.InRange(plot.plotState.ProfitTime, carried, carried + 0.2);
        Assert.NotNull(plot.currentPlant);
        // The saved row has to agree with the live plot, or the next start would work from a
        // different amount.
        Assert.Equal(kept, rig.Saved("plot#2").PlantProfit);
    }

    [Theory]
    [InlineData(30, 18)]
    [InlineData(20, 20)]
    public void Returning_from_the_background_credits_at_most_18_of_a_day_or_more(double hoursAway, double hoursCredited)
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.UpgradePlot(UpgradeType.Automates, 0);
        rig.F.Host.NotifyFocus(false);
        // The clock moves while no frames run, so the whole absence reaches the plot in one step
        // when focus returns.
        rig.F.Clock.Advance(TimeSpan.FromHours(hoursAway));
        rig.F.Host.NotifyFocus(true);
        rig.F.Host.Frames();

        var cycles = Math.Floor(((hoursCredited * 3600) + 0.1) / CycleSeconds);
        Assert.Equal(cycles * CycleCoins, plot.plotState!.PlantProfit);
        Assert.False(plot.isPause);
    }

    [Fact]
    public void Under_the_sun_a_30_second_cycle_completes_in_15_seconds_and_counts_as_sunshine()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.plotState!.TimeFactor = 7.5f; // 4 s x 7.5 = 30 s; the sun shines 20 s
        rig.Area.WeatherSunTime = rig.FromNow(20);
        rig.Area.SunnyDayCollect = 0;

        // Sunshine doubles the pace: 14.5 seconds produce 29 of the 30 needed, and 0.6 more bring
        // it to 30.2. The 20 seconds of sun cover the whole run.
        rig.F.Run(14.5);
        Assert.Equal(0, plot.plotState.PlantProfit);
        rig.F.Run(0.6);
        Assert.Equal(CycleCoins, plot.plotState.PlantProfit);
        Assert.Equal(CycleCoins, rig.Area.SunnyDayCollect);
    }

    /// <summary>
    /// Rain gives x2, special rain x3 and a rainbow x3. The two rains do not multiply each other:
    /// with both active the ordinary x2 counts. The rainbow multiplies whichever rain applies, so
    /// all three give 2 x 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1)]
    [InlineData(true, false, false, 2)]
    [InlineData(false, true, false, 3)]
    [InlineData(false, false, true, 3)]
    [InlineData(true, false, true, 6)]
    [InlineData(false, true, true, 9)]
    [InlineData(true, true, false, 2)]
    [InlineData(true, true, true, 6)]
    public void Weather_multiplies_each_payout(bool rain, bool specialRain, bool rainbow, double factor)
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        rig.Area.WeatherCloudTime = rain ? rig.FromNow(60) : rig.FromNow(-1);
        rig.Area.ShopSpecialRainTime = specialRain ? rig.FromNow(60) : 0;
        rig.Area.GoalsRainbowTime = rainbow ? rig.FromNow(60) : 0;

        Assert.Equal(factor * CycleCoins, plot.ProfitForCycles(1, rig.Now));
    }

    /// <summary>
    /// The seed part is 1 + seeds x seedProfit / 100, so 49 seeds at 2 give 1.98. The crop level
    /// multiplies that: level 2 gives 1.25, hence 5 x 1.25 = 6.25 with 200 seeds, and level 7 gives
    /// 5. Levels 0 and 8 leave the profit as it is.
    /// </summary>
    [Theory]
    [InlineData(49, 2, 1, 1.98)]
    [InlineData(1, 2, 1, 1.02)]
    [InlineData(200, 2, 1, 5.0)]
    [InlineData(200, 3, 1, 7.0)]
    [InlineData(0, 2, 7, 5.0)]
    [InlineData(0, 2, 8, 1.0)]
    [InlineData(0, 2, 0, 1.0)]
    [InlineData(200, 2, 2, 6.25)]
    public void Seeds_and_crop_level_multiply_the_profit(double seeds, int seedProfit, int cropLevel, double factor)
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        rig.Area.CurrentSeed = seeds;
        rig.Area.UpgradeSeedProfit = seedProfit;
        var crop = rig.Game.GetDBCropInfo("#tomato");
        crop.Level = cropLevel;
        rig.Game.UpdateCropInfo(crop);
        plot.UpdateCropInfo();

        Assert.Equal(factor, plot.MultiProfitFactor(), 9);
    }

    [Fact]
    public void A_clock_set_ahead_then_back_then_ahead_again_pays_the_jump_once_and_never_counts_time_below_zero()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.UpgradePlot(UpgradeType.Automates, 0);
        rig.F.Run(CycleSeconds + 0.5);
        Assert.Equal(CycleCoins, plot.plotState!.PlantProfit);

        // two days ahead: paid, as time away would be
        rig.F.Clock.Advance(TimeSpan.FromDays(2));
        rig.F.Run(0.1);
        var ahead = plot.plotState.PlantProfit;
        // Two days are 43,200 cycles, paid in full here because the 18-hour limit does not apply
        // while the farm is running. The range allows one cycle either way around the 43,201
        // expected in total, the first one included.
        Assert.InRange(ahead, CycleCoins * (1 + Math.Floor(2 * 86400 / CycleSeconds) - 1), CycleCoins * (2 + Math.Floor(2 * 86400 / CycleSeconds)));

        // back again: nothing is taken back, the time never falls below zero, and the plot goes on at the
        // pace of the real time that passes
        rig.F.Clock.Advance(TimeSpan.FromDays(-2));
        var lowest = double.MaxValue;
        // 720 frames make 12 seconds, or three cycles. The time is sampled after each frame
        // because a dip below zero could have recovered by the end of the run.
        for (var frame = 0; frame < (int)(3 * CycleSeconds * 60); frame++)
        {
            rig.F.Host.Frames();
            lowest = Math.Min(lowest, plot.plotState.ProfitTime);
        }

        Assert.True(lowest >= 0, $"production time fell to {lowest}");
        var behind = plot.plotState.PlantProfit;
        Assert.InRange(behind - ahead, 2 * CycleCoins, 3 * CycleCoins);

        // ahead to where the clock would stand: those days were paid already, and so was the time since
        rig.F.Clock.Advance(TimeSpan.FromDays(2));
        rig.F.Run(0.1);
        Assert.InRange(plot.plotState.PlantProfit - behind, 0, CycleCoins);
        Assert.True(plot.plotState.ProfitTime >= 0);
    }

    [Fact]
    public void Negative_production_time_an_earlier_release_stored_counts_as_none()
    {
        using var rig = new FarmRig(game =>
        {
            // Taken at face value, this time would hold back the first payout for about 48 hours;
            // one cycle after the start shows that it was raised to zero.
            FarmRig.SavePlanted(game, "plot#2", "#tomato", (int)PlantGroup.Tree, game.CurrentTime(), auto: true, profitTime: -172777);
        });

        Assert.InRange(rig.Plot(2).plotState!.ProfitTime, 0, 0.1);
        rig.F.Run(CycleSeconds + 0.1);
        Assert.Equal(CycleCoins, rig.Plot(2).plotState!.PlantProfit);
    }

    [Fact]
    public void Starts_with_the_clock_ahead_then_back_then_ahead_again_pay_the_time_away_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillmora-test-" + Guid.NewGuid().ToString("N"));
        var start = new DateTime(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc);
        try
        {
            using (var rig = new FarmRig(dataFolder: folder, utcStart: start))
            {
                // Each rig is disposed before the next opens the same folder, so what one start
                // saved is what the following start reads.
                rig.Plant(2, "#tomato").UpgradePlot(UpgradeType.Automates, 0);
                rig.F.Run(1);
            }

            (double Idle, double Time) StartAt(DateTime utc)
            {
                using var rig = new FarmRig(dataFolder: folder, utcStart: utc);
                return (rig.Scene.totalProfitIdle, rig.Plot(2).plotState!.ProfitTime);
            }

            var cycles18h = Math.Floor(18 * 3600 / CycleSeconds);
            var ahead = StartAt(start.AddDays(2));
            // Two days away are cut to 18 hours, 16,200 cycles, with one cycle of tolerance for
            // the second already produced.
            Assert.InRange(ahead.Idle, (cycles18h - 1) * CycleCoins, (cycles18h + 1) * CycleCoins);

            var back = StartAt(start.AddHours(1));
            Assert.Equal(0, back.Idle);
            Assert.True(back.Time >= 0, $"production time {back.Time}");

            // the clock ahead again, a minute past the first jump: the minute is paid, not the days again
            var again = StartAt(start.AddDays(2).AddMinutes(1));
            // One minute is 15 cycles; one more is allowed for time carried over, so anything
            // above 384 coins means the days were paid twice.
            Assert.InRange(again.Idle, 0, (60 / CycleSeconds + 1) * CycleCoins);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_state_is_written_every_few_seconds_not_every_frame()
    {
        using var rig = new FarmRig();
        var plot = rig.Plant(2, "#tomato");
        plot.plotState!.TimeFactor = 100; // no cycle completes during the test
        var timer = rig.Saved("plot#2").ProfitTimer;

        // The saved timer must stand still for 9.5 seconds and have moved by 10.5, which puts the
        // periodic save between the two. A completed cycle must not interfere, hence the
        // 400-second cycle.
        rig.F.Run(9.5);
        Assert.Equal(timer, rig.Saved("plot#2").ProfitTimer);
        rig.F.Run(1);
        Assert.True(rig.Saved("plot#2").ProfitTimer > timer);
    }
}
