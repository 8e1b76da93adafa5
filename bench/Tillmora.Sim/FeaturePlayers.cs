namespace Tillmora.Sim;

/// <summary>
/// A feature the simulated player also plays (daily rewards, goals, the wheel, events, the shop...):
/// called at the start of every visit and before every decision while the farm is open, it acts
/// through the feature's own popups and methods and so pays what the feature pays. The core loop is
/// tuned without any; add one per feature as it lands and run the pacing again.
/// </summary>
public interface IFeaturePlayer
{
    string Name { get; }

    /// <summary>A visit begins (the farm is open, the welcome-back offer may still be showing).</summary>
    void OnVisit(SimGame game);

    /// <summary>The player is about to decide what to do next (no popup is open).</summary>
    void OnTurn(SimGame game);
}

/// <summary>
/// A stand-in for features not built yet: pays a fixed amount of experience and diamonds per day of
/// play through the game's own operations, at the first visit of each day. For "what if the goals pay
/// this much" runs (<c>--exp-per-day</c>, <c>--diamonds-per-day</c>); never part of the designed pacing.
/// </summary>
public sealed class DailyPayout : IFeaturePlayer
{
    private int paidDays;

    public DailyPayout(int experiencePerDay, double diamondsPerDay)
    {
        ExperiencePerDay = experiencePerDay;
        DiamondsPerDay = diamondsPerDay;
    }

    public int ExperiencePerDay { get; }

    public double DiamondsPerDay { get; }

    public string Name => "daily payout";

    public void OnVisit(SimGame game) => PayDue(game);

    public void OnTurn(SimGame game) => PayDue(game);

    private void PayDue(SimGame game)
    {
        var day = (int)(game.Now / 86400) + 1;
        while (paidDays < day)
        {
            paidDays++;
            if (ExperiencePerDay > 0)
            {
                game.Game.UpdateExp(ExperiencePerDay);
            }

            if (DiamondsPerDay > 0)
            {
                game.Game.UpdateHC(DiamondsPerDay);
            }
        }
    }
}
