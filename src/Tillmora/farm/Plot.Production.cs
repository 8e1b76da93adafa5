using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Farm;

// The plot's production: the cycles, the time credited to them, what they pay with the factors of
// their time, the idle profit of a closed game and the time machine.
public partial class Plot
{
    private static readonly IComparer<long> InTimeOrder = Comparer<long>.Create(static (a, b) => SaveTime.Ticks(a).CompareTo(SaveTime.Ticks(b)));

    // the last credited time, cut where a production factor changes: where each piece starts (the last
    // ends at the credit's end), the production seconds it counted as, and the coins it paid
    private readonly List<long> pieceStarts = new(8);
    private readonly List<double> pieceCredits = new(8);
    private readonly List<double> pieceCoins = new(8);

    // ---- boosts ----

    /// <summary>Seconds from one stored time to another (negative when the second is earlier).</summary>
    public static double SecondsBetween(long from, long to) => (SaveTime.Ticks(to) - SaveTime.Ticks(from)) / (double)TimeSpan.TicksPerSecond;

    /// <summary>The stored time some seconds before another.</summary>
    private static long SecondsBefore(long stored, double seconds) => SaveTime.ToSave(SaveTime.FromSave(stored).AddSeconds(-seconds));

    /// <summary>A boost is on while its end time lies strictly after now.</summary>
    public static bool IsBoostOn(long endTime, long now) => SecondsBetween(now, endTime) > 0;

    // ---- production ----

    /// <summary>Length of one production cycle in seconds.</summary>
    public float ProfitTimeStep() => (plotConfig?.ProfitTime ?? 0f) * (plotState?.TimeFactor ?? 1f);

    /// <summary>The lasting factors of the farm (the seed bonus times the crop-level bonus, and any a feature adds).</summary>
    public double MultiProfitFactor() => StageFactor(ProductionStage.Lasting, Moment(Game.CurrentTime()));

    public static double CropLevelFactor(int level) => level >= 2 && level <= 7 ? CropLevelFactors[level - 2] : 1.0;

    /// <summary>Coins of n cycles with every factor of that moment, timed boosts (rain, rainbow) included.</summary>
    public double ProfitForCycles(double n, long now)
    {
        var moment = Moment(now);
        var profit = (plotConfig!.InitialProfit * plotState!.PlantQuantity)
                     * ((n * (plotState.ProfitFactor * StageFactor(ProductionStage.Booster, moment))) * StageFactor(ProductionStage.Lasting, moment));
        return profit * StageFactor(ProductionStage.Boost, moment);
    }

    private ProductionMoment Moment(long now)
    {
        var game = Game;
        return new ProductionMoment(this, dbGameData ?? game.GetDBAreaGameData(), game.GetDBGameData(), now);
    }

    private double StageFactor(ProductionStage stage, in ProductionMoment moment)
    {
        var factor = 1.0;
        if (Context is not { } ctx)
        {
            return factor;
        }

        var list = ctx.ProductionModifiers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Stage == stage)
            {
                factor *= list[i].ProfitFactor(moment);
            }
        }

        return factor;
    }

    /// <summary>The production time that real seconds count as with the factors of one instant (the sun doubles them).</summary>
    private double CreditedSeconds(double seconds, long now)
    {
        if (Context is not { } ctx)
        {
            return seconds;
        }

        var moment = Moment(now);
        var list = ctx.ProductionModifiers;
        for (var i = 0; i < list.Count; i++)
        {
            seconds = list[i].CreditedSeconds(moment, seconds);
        }

        return seconds;
    }

    /// <summary>
    /// Credits the real time from → now: cut where a factor changes (a boost ends), each piece passed
    /// through the modifiers as of its own start, so a boost that ended meanwhile counts for its own time
    /// only. Returns the production seconds it all counts as. Time running backwards (a clock set back)
    /// is one piece, as of now.
    /// </summary>
    private double Credit(long from, long now)
    {
        pieceStarts.Clear();
        pieceCredits.Clear();
        var seconds = SecondsBetween(from, now);
        if (!(seconds > 0) || Context is not { } ctx)
        {
            pieceStarts.Add(now);
            var credited = CreditedSeconds(seconds, now);
            pieceCredits.Add(credited);
            return credited;
        }

        pieceStarts.Add(from);
        var moment = Moment(now) with { From = from };
        var list = ctx.ProductionModifiers;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].AddChanges(moment, pieceStarts);
        }

        if (pieceStarts.Count > 2)
        {
            pieceStarts.Sort(1, pieceStarts.Count - 1, InTimeOrder);
        }

        var total = 0.0;
        for (var i = 0; i < pieceStarts.Count; i++)
        {
            var end = i + 1 < pieceStarts.Count ? pieceStarts[i + 1] : now;
            var credited = CreditedSeconds(SecondsBetween(pieceStarts[i], end), pieceStarts[i]);
            pieceCredits.Add(credited);
            total += credited;
        }

        return total;
    }

    /// <summary>
    /// The coins of the first <paramref name="cycles"/> cycles completed over the pieces of the last
    /// <see cref="Credit"/>, each cycle with the factors of the piece it completed in; <paramref name="carried"/>
    /// is the production time the plot held before. A plot that stops after one cycle is paid at the
    /// factors of the time that cycle completed, however long it then waited.
    /// </summary>
    private double PayCycles(double cycles, double carried, double step)
    {
        pieceCoins.Clear();
        if (pieceStarts.Count == 1 || !(step > 0))
        {
            var coins = ProfitForCycles(cycles, pieceStarts[0]);
            pieceCoins.Add(coins);
            return coins;
        }

        var total = 0.0;
        var paid = 0.0;
        var produced = carried;
        for (var i = 0; i < pieceStarts.Count; i++)
        {
            produced += pieceCredits[i];
            var upTo = i == pieceStarts.Count - 1 ? cycles : Math.Min(cycles, Math.Max(0, Math.Floor(produced / step)));
            var coins = upTo > paid ? ProfitForCycles(upTo - paid, pieceStarts[i]) : 0;
            paid = Math.Max(paid, upTo);
            pieceCoins.Add(coins);
            total += coins;
        }

        return total;
    }

    private void ProduceStep(float deltaTime)
    {
        var game = Game;
        var state = plotState!;
        if (plotConfig is null)
        {
            return;
        }

        saveDbCounter += deltaTime;
        var now = game.CurrentTime();

        // never negative, and a clock set back and ahead again is not paid twice (see ProductionTime)
        var owed = ProductionTime.Owed(state, now, deltaTime, cameBack: isPause);
        isPause = false;
        dbGameData = game.GetDBAreaGameData();
        var carried = state.ProfitTime;
        var elapsed = Credit(SecondsBefore(now, owed), now);

        state.ProfitTime += elapsed;
        var step = ProfitTimeStep();
        var n = step > 0 ? Math.Floor(state.ProfitTime / step) : 0;
        if (n >= 1)
        {
            if (state.AutoProfit)
            {
                state.ProfitTime -= n * step;
            }
            else
            {
                state.ProfitTime = 0;
                n = state.PlantProfit < 1 ? 1 : 0;
            }

            var profit = PayCycles(n, carried, step);
            if (profit >= 1)
            {
                if (currentPlant is not null)
                {
                    state.PlantProfit = Math.Max(0, state.PlantProfit + profit);
                    growProgress.SetCoins(state.PlantProfit);
                }

                ReportPayout(profit);
            }

            if (saveDbCounter >= SaveAfterCycleSeconds)
            {
                SaveState();
            }
        }
        else if (saveDbCounter >= SaveIdleSeconds)
        {
            SaveState();
        }

        var showBar = state.PlantProfit < 1 || state.AutoProfit;
        growProgress.UpdateProgress(step > 0 ? (float)(state.ProfitTime / step) : 0f, showBar, state.PlantProfit >= 1);
    }

    /// <summary>
    /// Tells the game a payout was made, piece by piece of the credited time with the time each piece
    /// began (the weather counts the coins of its sunshine), and counts it for the goals.
    /// </summary>
    private void ReportPayout(double profit)
    {
        var game = Game;
        if (Context is { } ctx)
        {
            for (var i = 0; i < pieceCoins.Count; i++)
            {
                if (pieceCoins[i] > 0)
                {
                    ctx.Events.Publish(new CoinsProduced(this, pieceCoins[i], pieceStarts[i]));
                }
            }
        }

        game.CheckDailyGoal(GoalType.GainCoin, profit, 0);
    }

    private void SaveState()
    {
        saveDbCounter = 0;
        if (plotState is not null)
        {
            Game.UpdatePlotsState(plotState);
        }
    }

    /// <summary>
    /// Credits the time the game was closed. The coins go to the farm's idle total (paid by the
    /// welcome-back offer), not to the plot.
    /// </summary>
    public void DelaySetPlant()
    {
        if (plotState is null || plotConfig is null || string.IsNullOrEmpty(plotState.PlantID))
        {
            return;
        }

        var game = Game;
        var state = plotState;
        dbGameData = game.GetDBAreaGameData();
        UpdateCropInfo();
        var now = game.CurrentTime();
        var owed = ProductionTime.Owed(state, now, 0, cameBack: true);
        var carried = state.ProfitTime;
        var elapsed = Credit(SecondsBefore(now, owed), now);
        state.ProfitTime += elapsed;
        var step = ProfitTimeStep();
        var n = step > 0 ? Math.Floor(state.ProfitTime / step) : 0;
        if (state.AutoProfit)
        {
            state.ProfitTime -= n * step;
        }
        else if (n >= 1 || state.PlantProfit >= 1)
        {
            state.ProfitTime = 0;
            n = state.PlantProfit < 1 ? 1 : 0;
        }

        var profit = PayCycles(n, carried, step);
        if (profit >= 1)
        {
            ReportPayout(profit);
        }

        Farm?.AllPlots.OnCollectIdleProfit(profit);
        SaveState();
        SetPlant(state.PlantID!, (PlantGroup)state.PlantGroup, state.ProfitTime);
    }

    /// <summary>The time machine: the coins of that many seconds of production, at once and without weather.</summary>
    public void GetProfitForTime(long seconds)
    {
        if (!plantReady || plotState is null || plotConfig is null)
        {
            return;
        }

        var step = ProfitTimeStep();
        var n = step > 0 ? MathF.Floor(seconds / step) : 0f;
        var moment = Moment(Game.CurrentTime());
        var profit = plotConfig.InitialProfit * plotState.PlantQuantity
                     * (plotState.ProfitFactor * StageFactor(ProductionStage.Booster, moment) * n * StageFactor(ProductionStage.Lasting, moment));
        plotState.PlantProfit = Math.Max(0, plotState.PlantProfit + profit);
        growProgress.SetCoins(plotState.PlantProfit);
        Game.UpdatePlotsState(plotState);
    }
}
