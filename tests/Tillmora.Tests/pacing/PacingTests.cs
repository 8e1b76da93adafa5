using Tillmora.Features.Goals;
using Tillmora.Sim;

namespace Tillmora.Tests.Pacing;

/// <summary>
/// The catalogue held to the pacing it was tuned for (content/README.md): the simulator plays the real
/// game with each strategy and the timeline must stay inside the designed bounds. Each class runs in
/// parallel with the others.
/// </summary>
internal static class Pacing
{
    public const double Minute = 60;
    public const double Hour = 3600;
    public const double Day = 86400;

    /// <summary>The highest level a feature waits for (the rainbow of the daily goals).</summary>
    public const int LastFeatureLevel = GoalsModule.RainbowLevel;

    public static Timeline Play(Strategy strategy, double seconds, int harvests = 0) =>
        Simulation.Run(strategy, new SimulationOptions { Seconds = seconds, StopAfterHarvests = harvests });

    /// <summary>Every amount finite, and the timeline printed when something fails.</summary>
    public static void Finite(Timeline timeline) => Assert.True(timeline.BadAmounts.Count == 0, timeline.Format(details: false));
}

public class ActivePacingTests
{
    [Fact]
    public void An_active_player_opens_a_plot_every_few_minutes_all_nine_in_the_first_season_and_harvests_100_seeds_in_the_second_hour()
    {
        var t = Pacing.Play(Strategy.Active, 3 * Pacing.Hour, harvests: 1);
        var report = t.Format(details: false);
        Pacing.Finite(t);

        var plots = t.FirstSeasonPlots;
        Assert.True(plots.Count == 9, report);
        for (var i = 1; i <= 4; i++)
        {
            // plots 2 to 5: each within three minutes of the one before
            Assert.True(plots[i] - plots[i - 1] <= 3 * Pacing.Minute, report);
        }

        var harvest = Assert.Single(t.Harvests);
        Assert.InRange(harvest.Time, 60 * Pacing.Minute, 120 * Pacing.Minute);
        Assert.True(harvest.Seeds >= 100, report);
        Assert.True(harvest.Time > plots[^1], report);
        // the popup states the production the seeds add: 100 seeds on a farm without seeds, +200%
        Assert.Equal("+" + Tillmora.Core.GameBase.NumberFormatted(harvest.Seeds * 2) + "%", harvest.PopupBonus);
        Assert.True(harvest.Gain >= 3, report);

        // the longest stretch with nothing to buy in the first season stays short
        Assert.True(t.LongestWait <= 10 * Pacing.Minute, report);
        Assert.True(t.LevelAt(Pacing.LastFeatureLevel) <= harvest.Time, report);
    }
}

public class CasualPacingTests
{
    [Fact]
    public void A_casual_player_buys_at_almost_every_visit_harvests_within_hours_and_seasons_neither_collapse_nor_stall_over_a_week()
    {
        var t = Pacing.Play(Strategy.Casual, 7 * Pacing.Day);
        var report = t.Format(details: false);
        Pacing.Finite(t);

        Assert.True(t.Visits.Count(static v => !v.AnythingWorthBuying) <= t.Visits.Count / 20, report);
        var firstSeasonVisits = t.Visits.Where(v => v.Time < t.Harvests[0].Time).ToList();
        Assert.All(firstSeasonVisits, v => Assert.True(v.Purchases > 0, report));

        Assert.InRange(t.Harvests[0].Time, 1 * Pacing.Hour, 6 * Pacing.Hour);
        Assert.True(t.Harvests[0].Seeds >= 100, report);
        // no runaway: a season takes several visits; no wall: a season ends within a day, and every
        // harvest is taken because it is worth it (x3), not because the season stalled
        Assert.All(t.Harvests, h => Assert.InRange(h.SeasonSeconds, 1 * Pacing.Hour, Pacing.Day));
        Assert.All(t.Harvests, h => Assert.True(h.Gain >= 3, report));
        Assert.True(t.Harvests.Count >= 20, report);
        Assert.True(t.LongestWait <= 15 * Pacing.Minute, report);
        Assert.True(t.LevelAt(Pacing.LastFeatureLevel) <= Pacing.Day, report);
    }
}

public class IdlePacingTests
{
    [Fact]
    public void An_idle_player_progresses_at_every_visit_of_a_week_and_reaches_every_feature_within_days()
    {
        var t = Pacing.Play(Strategy.Idle, 7 * Pacing.Day);
        var report = t.Format(details: false);
        Pacing.Finite(t);

        Assert.Equal(14, t.Visits.Count);
        Assert.All(t.Visits, v => Assert.True(v.Purchases > 0, report));

        // automation comes early: the second plot on the first visit, more plots at the next visits
        Assert.True(t.FirstSeasonPlots.Count >= 2 && t.FirstSeasonPlots[1] <= 5 * Pacing.Minute, report);
        Assert.True(t.FirstSeasonPlots.Count(p => p <= 1 * Pacing.Day + Pacing.Hour) >= 5, report);

        Assert.True(t.Harvests.Count >= 3, report);
        Assert.True(t.Harvests[0].Time <= 2 * Pacing.Day, report);
        Assert.True(t.LevelAt(Pacing.LastFeatureLevel) <= 2 * Pacing.Day, report);
    }
}
