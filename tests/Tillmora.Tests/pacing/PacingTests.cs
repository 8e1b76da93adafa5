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

    /// <summary>
    /// The shortest season an active player may have: a season that starts with more seeds is rebuilt
    /// in a few minutes of buying, and the next x3 must take a few more.
    /// </summary>
    public const double ActiveShortestSeason = 4 * Minute;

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

        // the board shows the cheapest cards: the one that pays back soonest is not kept off it for long
        Assert.True(t.BoardHiddenSeconds <= BoardHiddenLimit * harvest.Time, report);
    }

    /// <summary>The share of the first season in which a stronger affordable card than any shown may be off the board.</summary>
    public const double BoardHiddenLimit = 0.05;

    /// <summary>
    /// Coins a second near which the home farm's ladders end, close to the largest number the game
    /// holds: a player who never stops must not get there within a week.
    /// </summary>
    public const double EndOfTheLadders = 1e270;

    [Fact]
    public void An_active_player_grows_x3_a_season_all_week_with_seasons_that_neither_collapse_nor_stall()
    {
        var t = Pacing.Play(Strategy.Active, 7 * Pacing.Day);
        var best = Enumerable.Range(0, 7)
            .Select(d => t.Samples.Where(s => s.Time >= d * Pacing.Day && s.Time < (d + 1) * Pacing.Day).Max(static s => s.CoinsPerSecond))
            .ToList();
        var report = t.Format(details: false) + "\nthe best coins a second of each day: " + string.Join(", ", best.Select(static b => b.ToString("0.0e0", System.Globalization.CultureInfo.InvariantCulture)));
        Pacing.Finite(t);

        Assert.True(t.Harvests.Count >= 100, report);
        // every harvest is taken because it triples production against the season's start (seeds spent
        // on cards have to be won back first), none because the season stalled
        Assert.All(t.Harvests, h => Assert.True(h.Gain >= 3, report));

        // the default seed's week waits 11 minutes once, at the end of a day-5 season, for the plants
        // that reach plot 9's next milestone (other seeds: under 7 minutes, all in the first season);
        // the late seasons' gaps are a known limit of the ladders (content/README.md)
        Assert.True(t.LongestWait <= 12 * Pacing.Minute, report);

        // no runaway: after the first few, seasons stop shortening and lengthen slowly; no season is
        // over in a few minutes, and none takes hours
        var seasons = t.Harvests.Select(static h => h.SeasonSeconds).ToList();
        Assert.All(seasons, s => Assert.InRange(s, Pacing.ActiveShortestSeason, 3 * Pacing.Hour));
        var later = seasons.Skip(6).ToList();
        for (var i = 10; i < later.Count; i++)
        {
            Assert.True(later[i] >= 0.75 * later[i - 10], report);
        }

        // no wall: the farm earns far more at its best each day than the day before, and the ladders
        // still have rungs at the end of the week
        for (var d = 1; d < best.Count; d++)
        {
            Assert.True(best[d] >= 1e6 * best[d - 1], report);
        }

        Assert.True(best[^1] < EndOfTheLadders, report);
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

        // the week was played with what the calendar, the wheel, the goals and the shop pay
        var taken = t.Payouts.Taken;
        Assert.True(taken.GetValueOrDefault("daily reward") >= 7, report);
        Assert.True(taken.Where(static kv => kv.Key.StartsWith("wheel ", StringComparison.Ordinal)).Sum(static kv => kv.Value) >= 6 * 12, report);
        Assert.True(taken.GetValueOrDefault("goal") >= 7, report);
        Assert.True(taken.GetValueOrDefault("shop Profit booster") == 1, report);
    }
}

public class EventPacingTests
{
    [Fact]
    public void A_casual_week_that_finishes_every_country_event_levels_crops_and_keeps_its_seasons_in_bounds()
    {
        var t = Simulation.Run(Strategy.Casual, new SimulationOptions { Seconds = 7 * Pacing.Day, Events = true });
        var report = t.Format(details: false);
        Pacing.Finite(t);

        // each country's window closes once in the week, and what its event pays home is spent
        var taken = t.Payouts.Taken;
        foreach (var country in Tillmora.Catalogue.CountryNames.EventCountries)
        {
            Assert.True(taken.GetValueOrDefault("event " + country) == 1, report);
        }

        Assert.True(taken.GetValueOrDefault("crop level") >= 1, report);

        // the events' diamonds and cards speed the farm up without a runaway
        Assert.All(t.Harvests, h => Assert.InRange(h.SeasonSeconds, 1 * Pacing.Hour, Pacing.Day));
        Assert.All(t.Harvests, h => Assert.True(h.Gain >= 3, report));
        Assert.True(t.Harvests.Count >= 20, report);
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

/// <summary>Players who come for a while each hour or each evening: a purchase at every visit and x3 a season over a week.</summary>
public abstract class VisitingPacingTests(Strategy strategy, double longestWait)
{
    [Fact]
    public void Buys_at_every_visit_and_every_harvest_of_a_week_triples_production()
    {
        var t = Pacing.Play(strategy, 7 * Pacing.Day);
        var report = t.Format(details: false);
        Pacing.Finite(t);

        Assert.All(t.Visits, v => Assert.True(v.Purchases > 0, report));
        Assert.True(t.Harvests.Count >= 14, report);
        Assert.All(t.Harvests, h => Assert.True(h.Gain >= 3, report));
        // seasons played through within a visit are not over in a few minutes
        Assert.All(t.Harvests, h => Assert.True(h.SeasonSeconds >= Pacing.ActiveShortestSeason, report));
        Assert.True(t.LongestWait <= longestWait, report);
        Assert.True(t.LevelAt(Pacing.LastFeatureLevel) <= Pacing.Day, report);
    }
}

public class HourlyPacingTests() : VisitingPacingTests(Strategy.Hourly, 5 * Pacing.Minute);

public class EveningPacingTests() : VisitingPacingTests(Strategy.Evening, 5 * Pacing.Minute);
