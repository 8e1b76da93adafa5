using System.Diagnostics;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Sim;

/// <summary>What to simulate: how long, over which catalogue, from when, and which feature players join in.</summary>
public sealed record SimulationOptions
{
    /// <summary>Seconds of the device clock to cover.</summary>
    public double Seconds { get; init; } = 7 * 86400;

    /// <summary>Stop after this many harvests (0: no limit), e.g. 1 for the first season alone.</summary>
    public int StopAfterHarvests { get; init; }

    /// <summary>The folder holding "catalogue/" (the game's own content by default).</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The first start, on the device clock (a Monday morning, UTC).</summary>
    public DateTime StartUtc { get; init; } = new(2026, 1, 5, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>Seeds the game's random source (the experience drops of collects).</summary>
    public int Seed { get; init; } = 20261223;

    /// <summary>Seconds between income samples while playing (visits always take one).</summary>
    public double SampleSeconds { get; init; } = 1800;

    /// <summary>Feature players besides the standard ones.</summary>
    public IReadOnlyList<IFeaturePlayer> Features { get; init; } = [];

    /// <summary>Whether the player also takes what the daily rewards, the wheel, the goals and the shop pay, and levels crops in the collection (<see cref="FeaturePlayers.Standard"/>).</summary>
    public bool Payouts { get; init; } = true;

    /// <summary>Whether the player also keeps the rain falling with its advertisement (<see cref="RainPlayer"/>).</summary>
    public bool Rain { get; init; }

    /// <summary>Whether the player also calls the sun with its advertisement (<see cref="SunPlayer"/>).</summary>
    public bool Sun { get; init; }

    /// <summary>Whether the country events' home rewards are paid as if every event were finished (<see cref="EventsStandIn"/>).</summary>
    public bool Events { get; init; }

    /// <summary>Lists every purchase in the timeline.</summary>
    public bool RecordPurchases { get; init; }
}

/// <summary>
/// Runs one strategy over the real game: a new save, then visits and absences as the strategy has
/// them (one visit that never ends for a player who never stops), recording the timeline.
/// </summary>
public static class Simulation
{
    public static Timeline Run(Strategy strategy, SimulationOptions options)
    {
        var watch = Stopwatch.StartNew();
        var timeline = new Timeline(strategy);
        using var sim = new SimGame(options.ContentFolder, options.StartUtc, options.Seed);
        var recorder = new Recorder(sim, timeline);
        var features = (options.Payouts ? FeaturePlayers.Standard(timeline.Payouts) : []).Concat(options.Features).ToList();
        if (options.Rain)
        {
            features.Add(new RainPlayer(timeline.Payouts));
        }

        if (options.Sun)
        {
            features.Add(new SunPlayer(timeline.Payouts));
        }

        if (options.Events)
        {
            features.Add(new EventsStandIn(timeline.Payouts));
        }

        var player = new Player(sim, strategy, timeline, features) { RecordPurchases = options.RecordPurchases };
        recorder.Player = player;
        player.NewSeason(0);
        var end = options.Seconds;
        var nextSample = 0.0;
        var visitStart = 0.0;

        bool Done() => sim.Now >= end || (options.StopAfterHarvests > 0 && timeline.Harvests.Count >= options.StopAfterHarvests);

        while (!Done())
        {
            sim.Open();
            var welcomeBefore = recorder.WelcomeCoins;
            var worth = player.AnythingWorthBuying();
            var visitEnd = strategy.Continuous ? end : Math.Min(end, visitStart + strategy.SessionSeconds);
            while (sim.Now < visitEnd && !Done())
            {
                var until = strategy.Continuous ? Math.Min(visitEnd, nextSample) : visitEnd;
                if (until <= sim.Now)
                {
                    until = Math.Min(visitEnd, sim.Now + options.SampleSeconds);
                }

                player.Play(until, Done);
                if (strategy.Continuous && sim.Now >= nextSample)
                {
                    recorder.TakeSample();
                    while (nextSample <= sim.Now)
                    {
                        nextSample += options.SampleSeconds;
                    }
                }
            }

            if (!strategy.Continuous)
            {
                recorder.TakeSample();
            }

            if (!strategy.Continuous)
            {
                timeline.Visits.Add(new VisitEvent(visitStart, player.VisitPurchases, worth, recorder.WelcomeCoins - welcomeBefore));
            }

            recorder.CheckFarm();
            sim.Close();
            if (strategy.Continuous || Done())
            {
                break;
            }

            visitStart += strategy.IntervalSeconds;
            if (visitStart > sim.Now)
            {
                sim.Away(Math.Min(visitStart, end) - sim.Now);
            }
        }

        timeline.Duration = sim.Now;
        timeline.Frames = sim.Frames;
        timeline.StepReasons = sim.StepReasons;
        timeline.StepTicks = sim.StepTicks;
        timeline.RealSeconds = watch.Elapsed.TotalSeconds;
        return timeline;
    }

    /// <summary>Listens to the game's facts in every session and writes them into the timeline.</summary>
    private sealed class Recorder
    {
        private readonly SimGame sim;
        private readonly Timeline timeline;
        // counted from the last sample only: a running total of the whole run would swallow a new
        // season's small coins once the seasons before had earned a hundred thousand billion times more
        private double earnedSinceSample;
        private double lastSample;

        public Recorder(SimGame sim, Timeline timeline)
        {
            this.sim = sim;
            this.timeline = timeline;
            sim.Opening += Subscribe;
        }

        public Player? Player { get; set; }

        /// <summary>Coins paid by the welcome-back offers so far.</summary>
        public double WelcomeCoins { get; private set; }

        private void Subscribe(SimGame game)
        {
            var events = game.Context.Events;
            events.Subscribe<PlotUnlocked>(e => timeline.Plots.Add(new PlotEvent(sim.Now, timeline.Season, e.Plot.PlotNumber)));
            events.Subscribe<TruckArrived>(_ => timeline.Trucks.Add(sim.Now));
            events.Subscribe<LevelReached>(e => timeline.Levels.Add(new LevelEvent(sim.Now, e.Level)));
            events.Subscribe<UpgradeBought>(_ => Player?.StateChanged());
            events.Subscribe<PopupClosed>(e =>
            {
                if (e.Popup is Features.Welcome.WelcomePopup welcome)
                {
                    WelcomeCoins += welcome.coinsAmount;
                }
            });
            events.Subscribe<CoinsChanged>(e =>
            {
                timeline.CheckAmount("a coin change", e.Amount);
                timeline.CheckAmount("the coins", e.Balance);
                if (e.Amount > 0)
                {
                    earnedSinceSample += e.Amount;
                }
            });
            events.Subscribe<SeedsChanged>(e =>
            {
                timeline.CheckAmount("a seed change", e.Amount);
                timeline.CheckAmount("the seeds", e.Balance);
            });
            events.Subscribe<HarvestDone>(e => timeline.CheckAmount("a harvest's seeds", e.Seeds));
        }

        /// <summary>Coins earned a second since the last sample, and the balances now.</summary>
        public void TakeSample()
        {
            if (!sim.IsOpen || sim.Context.Game is not { } game)
            {
                return;
            }

            var span = sim.Now - lastSample;
            var rate = span > 0 ? earnedSinceSample / span : 0;
            earnedSinceSample = 0;
            lastSample = sim.Now;
            var plots = sim.Farm?.GetTotalPlotWithPlant() ?? 0;
            timeline.Samples.Add(new Sample(sim.Now, timeline.Season, rate, game.GetCurrentSC(), game.GetCurrentSeeds(), game.GetDBGameData().PlayerLevel, plots));
            CheckFarm();
        }

        /// <summary>Every amount the farm holds is a finite number.</summary>
        public void CheckFarm()
        {
            if (!sim.IsOpen || sim.Context.Game is not { } game)
            {
                return;
            }

            var area = game.GetDBAreaGameData();
            timeline.CheckAmount("the coins", area.CurrentSC);
            timeline.CheckAmount("the season's earnings", area.SessionEarningSC);
            timeline.CheckAmount("the seeds", area.CurrentSeed);
            timeline.CheckAmount("the lifetime coins", game.GetDBGameData().TotalLifeTimeSC);
            if (sim.Farm is not { } farm)
            {
                return;
            }

            foreach (var plot in farm.Plots)
            {
                if (plot.plotState is not { } state)
                {
                    continue;
                }

                timeline.CheckAmount($"plot {plot.PlotNumber}'s profit", state.PlantProfit);
                timeline.CheckAmount($"plot {plot.PlotNumber}'s profit factor", state.ProfitFactor);
                timeline.CheckAmount($"plot {plot.PlotNumber}'s production time", state.ProfitTime);
                if (plot.GetCurrentPlant() is not null)
                {
                    timeline.CheckAmount($"plot {plot.PlotNumber}'s plant price", plot.Price4MorePlant(1));
                    timeline.CheckAmount($"plot {plot.PlotNumber}'s cycle profit", plot.ProfitForCycles(1, game.CurrentTime()));
                }
            }
        }
    }
}
