namespace Tillmora.Sim;

/// <summary>
/// How a simulated player plays: when they come and for how long, how quickly they react, and what
/// makes them harvest. Play itself is the same for every strategy (<see cref="Player"/>): collect what
/// is ready, buy what pays back soonest, harvest when the harvest is worth it.
/// </summary>
public sealed record Strategy
{
    /// <summary>The strategy's name on the command line and in the timeline.</summary>
    public required string Name { get; init; }

    /// <summary>What the strategy stands for, one line.</summary>
    public required string Description { get; init; }

    /// <summary>Seconds of play per visit; <see cref="double.PositiveInfinity"/> for a player who never stops.</summary>
    public double SessionSeconds { get; init; } = double.PositiveInfinity;

    /// <summary>Seconds from the start of one visit to the start of the next.</summary>
    public double IntervalSeconds { get; init; } = double.PositiveInfinity;

    /// <summary>Seconds between a plot's coins showing and the player collecting them.</summary>
    public double ReactionSeconds { get; init; } = 0.5;

    /// <summary>The longest the player looks away from the farm while playing (an automated farm needs no taps).</summary>
    public double GlanceSeconds { get; init; } = 20;

    /// <summary>The harvest is taken when it at least multiplies the seeds' production bonus by this much (3: the popup says +200%, which 100 seeds give a farm without seeds).</summary>
    public double HarvestGain { get; init; } = 3;

    /// <summary>
    /// Played seconds without a purchase after which a smaller harvest is taken (the season has stalled),
    /// provided it still gains <see cref="StallHarvestGain"/>.
    /// </summary>
    public double StallSeconds { get; init; } = 45 * 60;

    public double StallHarvestGain { get; init; } = 1.25;

    /// <summary>Whether the player is there all the time.</summary>
    public bool Continuous => double.IsPositiveInfinity(SessionSeconds);

    /// <summary>The share of the time the player is at the farm.</summary>
    public double Presence => Continuous ? 1 : Math.Min(1, SessionSeconds / IntervalSeconds);

    /// <summary>The time between two visits.</summary>
    public double GapSeconds => Continuous ? 0 : Math.Max(0, IntervalSeconds - SessionSeconds);

    public static Strategy Active { get; } = new()
    {
        Name = "active",
        Description = "plays without stopping, collects as soon as a plot is ready",
    };

    public static Strategy Casual { get; } = new()
    {
        Name = "casual",
        Description = "one minute every 30 minutes",
        SessionSeconds = 60,
        IntervalSeconds = 30 * 60,
        ReactionSeconds = 1,
        StallSeconds = 10 * 60,
    };

    public static Strategy Idle { get; } = new()
    {
        Name = "idle",
        Description = "two minutes twice a day",
        SessionSeconds = 120,
        IntervalSeconds = 12 * 3600,
        ReactionSeconds = 1,
        StallSeconds = 6 * 60,
    };

    public static Strategy Evening { get; } = new()
    {
        Name = "evening",
        Description = "half an hour once a day",
        SessionSeconds = 30 * 60,
        IntervalSeconds = 24 * 3600,
        ReactionSeconds = 0.5,
        StallSeconds = 20 * 60,
    };

    public static Strategy Hourly { get; } = new()
    {
        Name = "hourly",
        Description = "five minutes every hour",
        SessionSeconds = 5 * 60,
        IntervalSeconds = 3600,
        ReactionSeconds = 0.5,
        StallSeconds = 15 * 60,
    };

    /// <summary>Every named strategy, the three the pacing is designed around first.</summary>
    public static IReadOnlyList<Strategy> All { get; } = [Active, Casual, Idle, Evening, Hourly];

    public static Strategy? Named(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
