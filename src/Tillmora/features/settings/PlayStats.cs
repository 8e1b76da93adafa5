using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Features.Settings;

/// <summary>What the statistics page shows, read from the save.</summary>
public sealed record PlayStatsSummary(
    double PlaySeconds,
    int FarmsPlayed,
    long Season,
    long HarvestsDone,
    double LifetimeCoins,
    long PlantsBought,
    double BestCoinsPerSecond,
    int AchievementsReached,
    int AchievementsTotal,
    IReadOnlyList<(long Hour, double Coins)> CoinsPerHour);

/// <summary>
/// Keeps the statistics of play in the save: the coins earned and the seconds played in each UTC hour
/// (the newest <see cref="KeptHours"/> hours only, so the table never grows past that), the plants
/// bought, the time played and the best production the farm reached. Lives under the game state
/// service; what it counts is written into the save's copy in memory once a minute, when the game
/// closes and when the service ends, and reaches the file with the game's next flush.
/// </summary>
public sealed class PlayStats : Node
{
    /// <summary>Hours of the coins-per-hour history the save keeps: ten days.</summary>
    public const int KeptHours = 240;

    /// <summary>Hours the chart shows: the last three days.</summary>
    public const int ChartHours = 72;

    public const float WriteSeconds = 60f;

    private double coins;
    private double seconds;
    private long plants;
    private float sinceWrite;

    public PlayStats()
        : base("PlayStats")
    {
    }

    /// <summary>Coins earned since the last write (tests look at what is still in memory).</summary>
    public double PendingCoins => coins;

    protected override void Awake()
    {
        if (GameContext.Of(this) is not { } context)
        {
            return;
        }

        var events = context.Events;
        events.Subscribe<CoinsChanged>(this, e =>
        {
            if (e.Amount > 0 && double.IsFinite(e.Amount))
            {
                coins += e.Amount;
            }
        });
        events.Subscribe<PlantsBought>(this, e => plants += Math.Max(0, e.Quantity));
        events.Subscribe<PlotUnlocked>(this, _ => plants++);
        Host!.Quitting += OnQuitting;
    }

    protected override void Update(float deltaTime)
    {
        seconds += deltaTime;
        sinceWrite += deltaTime;
        if (sinceWrite >= WriteSeconds)
        {
            Write();
        }
    }

    protected override void OnDestroy()
    {
        // the service is ending (a reset, or the game closing): it writes what it holds right after this
        Write();
        if (Host is { } host)
        {
            host.Quitting -= OnQuitting;
        }
    }

    /// <summary>Puts what was counted since the last write into the save's rows.</summary>
    public void Write()
    {
        sinceWrite = 0;
        if (GameContext.Of(this)?.Game is not { IsLive: true, gameDB: { Playing: true } db } game)
        {
            return;
        }

        var connection = db.Connection;
        var hour = HourOf(game.CurrentTime());
        var rate = FarmRate(GameContext.Of(this)?.Farm, game);
        SaveTransaction.Run(connection, () =>
        {
            if (coins > 0 || seconds > 0)
            {
                var row = connection.Table<DBPlayHour>().Where(r => r.Hour == hour).FirstOrDefault();
                if (row is null)
                {
                    connection.Insert(new DBPlayHour { Hour = hour, Coins = coins, PlaySeconds = seconds });
                }
                else
                {
                    row.Coins += coins;
                    row.PlaySeconds += seconds;
                    connection.Update(row);
                }

                // only the newest hours stay: the history never grows past them
                var oldest = hour - KeptHours + 1;
                // (and, whatever the clock did, never more rows than that)
                const string table = "\"" + nameof(DBPlayHour) + "\"";
                connection.Execute("DELETE FROM " + table + " WHERE \"Hour\" < ?", oldest);
                connection.Execute("DELETE FROM " + table + " WHERE \"ID\" NOT IN (SELECT \"ID\" FROM " + table + " ORDER BY \"Hour\" DESC LIMIT ?)", KeptHours);
            }

            var totals = connection.Table<DBPlayTotals>().OrderBy(r => r.ID).FirstOrDefault();
            var isNew = totals is null;
            totals ??= new DBPlayTotals();
            totals.PlaySeconds += seconds;
            totals.PlantsBought += plants;
            if (double.IsFinite(rate) && rate > totals.BestCoinsPerSecond)
            {
                totals.BestCoinsPerSecond = rate;
            }

            if (isNew)
            {
                connection.Insert(totals);
            }
            else
            {
                connection.Update(totals);
            }
        });

        coins = 0;
        seconds = 0;
        plants = 0;
    }

    /// <summary>Forgets what was counted and not yet written (the full reset wipes the history too).</summary>
    public void Forget()
    {
        coins = 0;
        seconds = 0;
        plants = 0;
    }

    /// <summary>The farm's production now, in coins a second: every planted plot's cycle over its length.</summary>
    public static double FarmRate(Scene.GameScene? farm, GameBase game)
    {
        if (farm is not { IsDestroying: false })
        {
            return 0;
        }

        var now = game.CurrentTime();
        var rate = 0.0;
        foreach (var plot in farm.Plots)
        {
            var step = plot.ProfitTimeStep();
            if (plot.plotConfig is null || plot.plotState is null || plot.GetCurrentPlant() is null || !(step > 0))
            {
                continue;
            }

            rate += plot.ProfitForCycles(1, now) / step;
        }

        return rate;
    }

    /// <summary>The UTC hour of a stored time, as whole hours since 0001-01-01.</summary>
    public static long HourOf(long storedTime) => SaveTime.Ticks(storedTime) / TimeSpan.TicksPerHour;

    /// <summary>What the statistics page shows, from the save (and what is still being counted).</summary>
    public static PlayStatsSummary Read(GameBase game, PlayStats? live = null)
    {
        var db = game.Database;
        var connection = db.Connection;
        var player = game.GetDBGameData();
        var totals = connection.Table<DBPlayTotals>().OrderBy(r => r.ID).FirstOrDefault() ?? new DBPlayTotals();
        var rows = game.GetDBGameDataList();

        // a farm was played when any of its plots was ever unlocked
        var farms = 0;
        foreach (var row in rows)
        {
            var cached = row.Country == player.Country ? player : row.Country == game.CurrentCountry ? game.GetDBAreaGameData() : row;
            if ((cached.UnlockPlot ?? "").Contains('1', StringComparison.Ordinal))
            {
                farms++;
            }
        }

        // the achievements' own bookkeeping rows (a negative type) are not achievements a player reaches
        var achievements = game.GetDBAchievements().Where(static a => a.AchievementType >= 0 && a.AchievementType < (int)AchievementType.None).ToList();
        var reached = achievements.Count(a => a.State == (int)AchievementState.Unlocked);
        var hour = HourOf(game.CurrentTime());
        var after = hour - ChartHours;
        var history = connection.Table<DBPlayHour>().Where(r => r.Hour > after).OrderBy(r => r.Hour).ToList()
            .Select(r => (r.Hour, r.Coins))
            .ToList();
        var pendingCoins = live?.coins ?? 0;
        if (pendingCoins > 0)
        {
            var at = history.FindIndex(h => h.Hour == hour);
            if (at >= 0)
            {
                history[at] = (hour, history[at].Coins + pendingCoins);
            }
            else
            {
                history.Add((hour, pendingCoins));
            }
        }

        return new PlayStatsSummary(
            totals.PlaySeconds + (live?.seconds ?? 0),
            farms,
            player.HarvestsDone + 1,
            player.HarvestsDone,
            player.TotalLifeTimeSC,
            totals.PlantsBought + (live?.plants ?? 0),
            Math.Max(totals.BestCoinsPerSecond, FarmRate(GameContext.Of(game)?.Farm, game)),
            reached,
            achievements.Count,
            history);
    }

    private void OnQuitting()
    {
        Write();
        GameContext.Of(this)?.Game?.FlushAll();
    }
}
