using System.Globalization;
using System.Text;
using Tillmora.Core;

namespace Tillmora.Sim;

/// <summary>A plot unlocked in a season.</summary>
public readonly record struct PlotEvent(double Time, int Season, int Plot);

/// <summary>
/// A harvest: when, the season it ended and how long that season lasted, the seeds it gave, held after
/// it and held when the season began, and what the popup said.
/// </summary>
public readonly record struct HarvestEvent(double Time, int Season, double SeasonSeconds, double Seeds, double SeedsAfter, double SeedsAtStart, double Earned, string PopupSeeds, string PopupBonus)
{
    /// <summary>
    /// What the season did for the farm: the seed bonus the next season starts with over the one this
    /// season started with (at the rate every season starts with). Seeds spent on cards during the season
    /// count against it, so a harvest that only wins back what the cards cost is no gain.
    /// </summary>
    public double Gain => Economy.SeasonSeedFactor(SeedsAfter) / Economy.SeasonSeedFactor(SeedsAtStart);
}

/// <summary>A level reached.</summary>
public readonly record struct LevelEvent(double Time, int Level);

/// <summary>A measurement taken now and then: what the farm earns and holds.</summary>
public readonly record struct Sample(double Time, int Season, double CoinsPerSecond, double Coins, double Seeds, int Level, int Plots);

/// <summary>One visit of a player who comes and goes: what it bought, and whether anything worth buying was on offer.</summary>
public readonly record struct VisitEvent(double Time, int Purchases, bool AnythingWorthBuying, double WelcomeCoins);

/// <summary>
/// What happened in a simulated game, in the device clock's seconds since the first start: plots,
/// truck, harvests, levels, samples of the income, visits, the longest played stretch without a
/// purchase, and every amount that was not a finite number.
/// </summary>
public sealed class Timeline
{
    public Timeline(Strategy strategy) => Strategy = strategy;

    public Strategy Strategy { get; }

    public List<PlotEvent> Plots { get; } = new();

    public List<double> Trucks { get; } = new();

    public List<HarvestEvent> Harvests { get; } = new();

    public List<LevelEvent> Levels { get; } = new();

    public List<Sample> Samples { get; } = new();

    public List<VisitEvent> Visits { get; } = new();

    /// <summary>Every purchase, when they are recorded.</summary>
    public List<(double Time, string What)> PurchaseLog { get; } = new();

    /// <summary>Amounts that were infinite or not a number, with where they were seen.</summary>
    public List<string> BadAmounts { get; } = new();

    /// <summary>The longest played stretch without a purchase, its end, and the season it was in.</summary>
    public double LongestWait { get; set; }

    public double LongestWaitAt { get; set; }

    /// <summary>The longest such stretch in each season (index 0 is the first season).</summary>
    public List<double> LongestWaitBySeason { get; } = new();

    public int Purchases { get; set; }

    /// <summary>First-season seconds in which the card that would pay back soonest, affordable, was listed but not shown on the upgrade board.</summary>
    public double BoardHiddenSeconds { get; set; }

    public bool BoardHiding { get; set; }

    /// <summary>When such a stretch began, and the card.</summary>
    public List<(double Time, string Card)> BoardHiddenLog { get; } = new();

    public int Taps { get; set; }

    /// <summary>Seconds of the device clock the simulation covered.</summary>
    public double Duration { get; set; }

    /// <summary>Frames the game ran.</summary>
    public long Frames { get; set; }

    public Dictionary<string, int> StepReasons { get; set; } = new();

    /// <summary>What the daily rewards, the wheel, the goals and the shop paid.</summary>
    public Payouts Payouts { get; } = new();

    public Dictionary<string, long> StepTicks { get; set; } = new();

    /// <summary>Seconds of real time it took.</summary>
    public double RealSeconds { get; set; }

    /// <summary>The season now being played (1 until the first harvest).</summary>
    public int Season => Harvests.Count + 1;

    public double? LevelAt(int level) => Levels.Where(l => l.Level >= level).Select(static l => (double?)l.Time).FirstOrDefault();

    /// <summary>When each plot of the first season was unlocked (plot 1 first).</summary>
    public IReadOnlyList<double> FirstSeasonPlots => Plots.Where(static p => p.Season == 1).OrderBy(static p => p.Plot).Select(static p => p.Time).ToList();

    public void CheckAmount(string what, double value)
    {
        if (!double.IsFinite(value) && BadAmounts.Count < 20)
        {
            BadAmounts.Add($"{what} = {value} at {Clock(Duration)}");
        }
    }

    /// <summary>"h:mm:ss", or "Nd hh:mm" from a day up.</summary>
    public static string Clock(double seconds)
    {
        if (!double.IsFinite(seconds))
        {
            return "-";
        }

        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalDays >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}:{2:00}", (int)t.TotalDays, t.Hours, t.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    private static string Amount(double value) => GameBase.NumberFormatted(value);

    /// <summary>The timeline as text: events in order, then a summary.</summary>
    public string Format(bool details = true)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"== {Strategy.Name}: {Strategy.Description}; {Clock(Duration)} of play in {RealSeconds:0.0} s ({Frames} frames)");
        if (details)
        {
            var lines = new List<(double Time, string Text)>();
            lines.AddRange(Plots.Select(p => (p.Time, $"season {p.Season}: plot {p.Plot}")));
            lines.AddRange(Trucks.Select(t => (t, "truck")));
            lines.AddRange(PurchaseLog.Select(p => (p.Time, "    bought " + p.What)));
            lines.AddRange(Levels.Select(l => (l.Time, $"level {l.Level}")));
            lines.AddRange(Harvests.Select(h => (h.Time,
                $"harvest {h.Season}: +{Amount(h.Seeds)} seeds (held {Amount(h.SeedsAfter)} ({h.SeedsAfter:0.0e0}), production x{h.Gain:0.00}) after {Clock(h.SeasonSeconds)}, {Amount(h.Earned)} coins earned; popup \"{h.PopupSeeds}\" \"{h.PopupBonus}\"")));
            lines.AddRange(Samples.Select(s => (s.Time,
                $"  {Amount(s.CoinsPerSecond)} ({s.CoinsPerSecond:0.0e0}) coins/s, {Amount(s.Coins)} coins, {Amount(s.Seeds)} seeds, level {s.Level}, {s.Plots} plots")));
            foreach (var (time, line) in lines.OrderBy(static l => l.Time))
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"{Clock(time),10}  {line}");
            }
        }

        text.Append(Summary());
        return text.ToString();
    }

    /// <summary>The numbers the pacing is judged by.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        var first = FirstSeasonPlots.Skip(1).Select(Clock);
        text.AppendLine(CultureInfo.InvariantCulture, $"first season, plots 2-9: {string.Join(", ", first)}");
        if (Harvests.Count > 0)
        {
            var h = Harvests[0];
            text.AppendLine(CultureInfo.InvariantCulture, $"first harvest at {Clock(h.Time)}: {Amount(h.Seeds)} seeds");
            var lengths = Harvests.Select(static x => Clock(x.SeasonSeconds));
            text.AppendLine(CultureInfo.InvariantCulture, $"harvests: {Harvests.Count}; seasons lasted {string.Join(", ", lengths)}");
            var gains = Harvests.Select(static x => x.Gain.ToString("0.00", CultureInfo.InvariantCulture));
            text.AppendLine(CultureInfo.InvariantCulture, $"production gain per harvest: x{string.Join(", x", gains)}");
            text.AppendLine(CultureInfo.InvariantCulture, $"seeds held: {Amount(Harvests[^1].SeedsAfter)}");
        }
        else
        {
            text.AppendLine("no harvest");
        }

        var levels = new[] { 2, 4, 5, 6, 7, 8 }.Select(l => $"{l} at {Clock(LevelAt(l) ?? double.NaN)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"levels: {string.Join(", ", levels)}; reached {Levels.Select(static l => l.Level).DefaultIfEmpty(1).Max()}");
        text.AppendLine(CultureInfo.InvariantCulture, $"longest wait with nothing to buy: {Clock(LongestWait)} (at {Clock(LongestWaitAt)}); {Purchases} purchases, {Taps} collects");
        if (Visits.Count > 0)
        {
            var empty = Visits.Count(static v => v.Purchases == 0);
            var nothing = Visits.Count(static v => !v.AnythingWorthBuying);
            text.AppendLine(CultureInfo.InvariantCulture, $"visits: {Visits.Count}, {empty} without a purchase, {nothing} with nothing worth buying");
        }

        if (Samples.Count > 0)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"coins/s at the end: {Amount(Samples[^1].CoinsPerSecond)}");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"first season: a stronger card than any shown was affordable but not on the board for {Clock(BoardHiddenSeconds)} ({BoardHiddenLog.Count} times{(BoardHiddenLog.Count > 0 ? ", first " + BoardHiddenLog[0].Card.Split(" (the board shows")[0] + " at " + Clock(BoardHiddenLog[0].Time) : "")})");
        if (Payouts.Taken.Count > 0)
        {
            var taken = Payouts.Taken.OrderBy(static kv => kv.Key, StringComparer.Ordinal).Select(static kv => $"{kv.Key} {kv.Value}");
            text.AppendLine(CultureInfo.InvariantCulture, $"payouts: {string.Join(", ", taken)}; {Amount(Payouts.Diamonds)} diamonds ({Amount(Payouts.DiamondsSpent)} spent), {Payouts.ProductionHours:0} hours of production, {Payouts.RainbowHours} of rainbow");
        }

        text.AppendLine(BadAmounts.Count == 0 ? "every amount finite" : "NOT FINITE: " + string.Join("; ", BadAmounts));
        return text.ToString();
    }
}
