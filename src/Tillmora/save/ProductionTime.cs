namespace Tillmora.Save;

/// <summary>
/// How much production time a plot is owed, from the device clock and the plot's mark
/// (<see cref="DBPlotsState.ProfitTimer"/>, the moment up to which it has been paid).
///
/// The mark only ever moves forward. While the clock reads at or after it, the plot is owed the time from
/// the mark to now, and the mark moves to now; after a long absence the absence counts as
/// <see cref="AwayCreditSeconds"/> (a gap of <see cref="AwayLimitSeconds"/> or more). While the clock
/// reads before the mark (it was set back, perhaps after being set ahead), the plot is owed the real
/// time that passes in the game (the frame time) and the mark moves on by that much, not to the clock:
/// the time up to the mark was paid once already, so setting the clock ahead again pays only what lies
/// beyond it, and time away while the clock stays behind is not paid. Production time is never
/// negative.
/// </summary>
public static class ProductionTime
{
    /// <summary>A gap of this many seconds or more away counts as <see cref="AwayCreditSeconds"/>.</summary>
    public const double AwayLimitSeconds = 24 * 3600;

    public const double AwayCreditSeconds = 18 * 3600;

    /// <summary>
    /// The seconds of production owed now (never negative), moving <paramref name="state"/>'s mark.
    /// <paramref name="realSeconds"/>: time the game itself saw pass since the last call (0 at start);
    /// <paramref name="cameBack"/>: the player was away (start, or the window came back), so the away rule applies.
    /// </summary>
    public static double Owed(DBPlotsState state, long now, double realSeconds, bool cameBack)
    {
        // releases before this rule could store negative time after a clock set back; it is owed nothing
        if (!(state.ProfitTime >= 0))
        {
            state.ProfitTime = 0;
        }

        if (now < state.ProfitTimer)
        {
            // the mark moves with the real time paid, so the clock set ahead again later pays none of it twice
            var real = Math.Max(0, realSeconds);
            state.ProfitTimer = SaveTime.ToSave(SaveTime.FromSave(state.ProfitTimer).AddSeconds(real));
            return real;
        }

        if (cameBack && SecondsBetween(state.ProfitTimer, now) >= AwayLimitSeconds)
        {
            state.ProfitTimer = SaveTime.ToSave(SaveTime.FromSave(now).AddSeconds(-AwayCreditSeconds));
        }

        var elapsed = SecondsBetween(state.ProfitTimer, now);
        state.ProfitTimer = now;
        return elapsed;
    }

    /// <summary>
    /// Where a placed plant's mark stands: now, or later when the clock has been set back behind the
    /// plot's own mark (a plant placed again at start) or behind the farm's latest time seen, so that
    /// setting the clock ahead again is not paid twice.
    /// </summary>
    public static long StartMark(long now, long plotMark, long farmTime) => Math.Max(now, Math.Max(plotMark, farmTime));

    private static double SecondsBetween(long from, long to) => (SaveTime.Ticks(to) - SaveTime.Ticks(from)) / (double)TimeSpan.TicksPerSecond;
}
