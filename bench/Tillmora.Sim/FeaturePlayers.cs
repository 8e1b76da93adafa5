using Tillmora.Features.Weather;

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

/// <summary>
/// What the feature players paid in a run: how many times each kind of payout was taken, and the
/// coins, seeds, diamonds and hours of production they brought.
/// </summary>
public sealed class Payouts
{
    public Dictionary<string, int> Taken { get; } = new();

    public double Diamonds { get; set; }

    public double DiamondsSpent { get; set; }

    public double Coins { get; set; }

    public double Seeds { get; set; }

    public double ProductionHours { get; set; }

    public int RainbowHours { get; set; }

    public void Count(string what) => Taken[what] = Taken.GetValueOrDefault(what) + 1;
}

/// <summary>The feature players a simulated player plays by default, fresh for one run.</summary>
public static class FeaturePlayers
{
    public static IReadOnlyList<IFeaturePlayer> Standard(Payouts payouts) =>
        [new CalendarPlayer(payouts), new WheelPlayer(payouts), new GoalsPlayer(payouts), new ShopPlayer(payouts), new CollectionPlayer(payouts)];

    /// <summary>The level from which the farm shows one of its gated controls (0: not gated).</summary>
    public static int Gate(SimGame game, string name) =>
        game.Farm?.Hud?.Gates.FirstOrDefault(g => g.Name == name) is { Name: not null } gate ? gate.Level : 0;

    public static bool Open(SimGame game, string gate) => game.Farm is not null && game.Game.GetDBGameData().PlayerLevel >= Gate(game, gate);

    /// <summary>
    /// Taps a weather button, waits for its offer and presses the offer's ad button, then waits for the
    /// offer to close; false when no offer opened.
    /// </summary>
    public static bool WatchWeatherAd<TPopup>(SimGame game, Tillmora.Scene.GameScene farm, Action tap, string what)
        where TPopup : WeatherAdPopup
    {
        tap();
        var limit = game.Now + 5;
        while (farm.TopPopup is not TPopup { IsStarted: true } && game.Now < limit)
        {
            game.Run(SimGame.ShortFrame, what + "open");
        }

        if (farm.TopPopup is not TPopup popup)
        {
            return false;
        }

        popup.OnDoublePressed();
        limit = game.Now + 5;
        while (ReferenceEquals(farm.TopPopup, popup) && game.Now < limit)
        {
            game.Run(SimGame.ShortFrame, what);
        }

        return true;
    }

    /// <summary>Tracks what a payout changed in the balances.</summary>
    public static void Measure(SimGame game, Payouts payouts, Action act)
    {
        var g = game.Game;
        var (coins, seeds, diamonds) = (g.GetCurrentSC(), g.GetCurrentSeeds(), g.GetCurrentHC());
        act();
        payouts.Coins += Math.Max(0, g.GetCurrentSC() - coins);
        payouts.Seeds += Math.Max(0, g.GetCurrentSeeds() - seeds);
        var d = g.GetCurrentHC() - diamonds;
        if (d > 0)
        {
            payouts.Diamonds += d;
        }
        else
        {
            payouts.DiamondsSpent -= d;
        }
    }
}

/// <summary>Takes the daily reward calendar's reward of the day (plain, without the advertisement that doubles it), as its popup's claim button does.</summary>
public sealed class CalendarPlayer(Payouts payouts) : IFeaturePlayer
{
    public string Name => "daily rewards";

    public void OnVisit(SimGame game) => OnTurn(game);

    public void OnTurn(SimGame game)
    {
        if (!FeaturePlayers.Open(game, "Calendar") || Tillmora.Features.Rewards.DailyRewards.TakenToday(game.Game.GetDBGameData(), game.Game.CurrentTime()))
        {
            return;
        }

        var paid = false;
        FeaturePlayers.Measure(game, payouts, () => paid = Tillmora.Features.Rewards.DailyRewards.Take(game.Game, game.Farm, 1));
        if (paid)
        {
            payouts.Count("daily reward");
        }
    }
}

/// <summary>Spins the lucky wheel whenever its two hours are over (the player watches the video it asks for) and takes the prize, as the wheel's popup does.</summary>
public sealed class WheelPlayer(Payouts payouts) : IFeaturePlayer
{
    public string Name => "lucky wheel";

    public void OnVisit(SimGame game) => OnTurn(game);

    public void OnTurn(SimGame game)
    {
        var g = game.Game;
        var now = g.CurrentTime();
        if (!FeaturePlayers.Open(game, "Wheel") || !Tillmora.Features.Lucky.LuckySpin.Ready(g.GetDBGameData().LastTimeUsedLuckySpinOffer, now))
        {
            return;
        }

        var random = game.Context.Random;
        var k = Tillmora.Features.Lucky.LuckySpin.Draw(g.gameData.wheelData.Data, random);
        var paid = false;
        FeaturePlayers.Measure(game, payouts, () => paid = Tillmora.Features.Lucky.LuckySpin.PayPrize(g, game.Farm, k, now, random));
        if (paid)
        {
            var segment = g.gameData.wheelData.Data[k - 1];
            payouts.Count("wheel " + segment.Title);
            if (segment.Type == Tillmora.Catalogue.RewardType.TimeReward)
            {
                payouts.ProductionHours += segment.Amount;
            }
        }
    }
}

/// <summary>
/// Plays the daily goals as a player does: opens the goals (their popup draws new goals into empty or
/// rested slots) when one is reached or a slot is free, claims the reached ones with their buttons,
/// and calls the rainbow with its button as soon as the gauge is full.
/// </summary>
public sealed class GoalsPlayer(Payouts payouts) : IFeaturePlayer
{
    public string Name => "daily goals";

    public void OnVisit(SimGame game) => OnTurn(game);

    public void OnTurn(SimGame game)
    {
        if (game.Farm is not { } farm || !FeaturePlayers.Open(game, "CheckList"))
        {
            return;
        }

        var g = game.Game;
        if (Tillmora.Features.Goals.DailyGoals.RainbowReady(g) && farm.UIRoot.FindDescendant<Tillmora.Features.Goals.RainbowWidget>() is { } widget)
        {
            widget.OnPressed();
            payouts.Count("rainbow");
            payouts.RainbowHours += (int)WeatherBoosts.RainbowHours;
            return;
        }

        var now = g.CurrentTime();
        var due = g.dBDailyGoals.Any(s => s.GoalType == Tillmora.Save.DBDailyGoal.EmptySlot
            || s.State == (int)Tillmora.Catalogue.GoalState.Completed
            || (s.State == (int)Tillmora.Catalogue.GoalState.None && Unplayed.Contains((Tillmora.Catalogue.GoalType)s.GoalType))
            || (s.State == (int)Tillmora.Catalogue.GoalState.Waiting && Tillmora.Features.Goals.DailyGoals.RestLeft(s, now) <= 0));
        if (!due || nextLook > game.Now)
        {
            return;
        }

        // a slot nothing can be drawn into stays empty for a while: it is looked at again later
        nextLook = game.Now + 60;
        farm.OpenPopup(Tillmora.Features.Goals.GoalsModule.Path);
        var limit = game.Now + 5;
        while (farm.TopPopup is not Tillmora.Features.Goals.GoalsPopup { IsStarted: true } && game.Now < limit)
        {
            game.Run(SimGame.ShortFrame, "goalsopen");
        }

        if (farm.TopPopup is not Tillmora.Features.Goals.GoalsPopup popup)
        {
            return;
        }

        // one frame for rested slots to draw their new goals
        game.Run(SimGame.ShortFrame, "goals");
        var claims = 0;
        foreach (var row in popup.Rows)
        {
            if (row.dbGoalItem is { State: (int)Tillmora.Catalogue.GoalState.Completed })
            {
                var claimed = false;
                FeaturePlayers.Measure(game, payouts, () =>
                {
                    row.OnClaimPressed();
                    claimed = row.dbGoalItem?.State == (int)Tillmora.Catalogue.GoalState.Waiting;
                });
                if (claimed)
                {
                    payouts.Count("goal");
                    claims++;
                }
            }
        }

        foreach (var row in popup.Rows)
        {
            // a goal this player cannot reach (the sun, the rain, the welcome back doubled by its
            // advertisement) is swapped for another (the player watches the advertisement the swap
            // button asks for, as for the wheel)
            if (row.dbGoalItem is { State: (int)Tillmora.Catalogue.GoalState.None } goal && Unplayed.Contains((Tillmora.Catalogue.GoalType)goal.GoalType))
            {
                row.OnRefreshPressed();
                payouts.Count("goal swapped");
            }
        }

        if (claims == 0)
        {
            // nothing to claim: the next look comes later
            nextLook = game.Now + 600;
        }

        popup.OnCloseButtonPressed();
        game.Run(Player.PopupSeconds, "goalsclose");
    }

    private double nextLook;

    /// <summary>
    /// Goals the simulated player never reaches: the weather, which it does not call, and the welcome
    /// back doubled by its advertisement, which it takes plain. Left in a slot they would hold it all week.
    /// </summary>
    private static readonly HashSet<Tillmora.Catalogue.GoalType> Unplayed =
    [
        Tillmora.Catalogue.GoalType.SunnyActive, Tillmora.Catalogue.GoalType.RainyActive, Tillmora.Catalogue.GoalType.WeatherActive, Tillmora.Catalogue.GoalType.SunnyCollect,
        Tillmora.Catalogue.GoalType.DailyComeback,
    ];
}

/// <summary>
/// Spends diamonds in the shop the way a saving player would: the free daily share, then the profit
/// booster, the seed dog and the idle cat once each, then the big time machine with what is left.
/// </summary>
public sealed class ShopPlayer(Payouts payouts) : IFeaturePlayer
{
    public string Name => "shop";

    public void OnVisit(SimGame game) => OnTurn(game);

    public void OnTurn(SimGame game)
    {
        if (game.Farm is not { } farm || !FeaturePlayers.Open(game, "BottomButtons") || farm.GetTotalPlotWithPlant() <= Tillmora.Scene.GameScene.TruckAfterPlots)
        {
            return;
        }

        var g = game.Game;
        var offers = g.gameData.ShopData.SelectMany(static t => t.Data).ToList();
        var share = offers.FirstOrDefault(static o => o.PriceType == Tillmora.Catalogue.PriceType.Ads);
        if (share is not null && Tillmora.Features.Shop.ShopItem.ShareAvailable(g))
        {
            Buy(game, farm, share, "share");
        }

        foreach (var (id, title) in Wanted)
        {
            var offer = offers.FirstOrDefault(o => o.ProductId == id && (title is null || o.Title == title));
            if (offer is null || Tillmora.Features.Shop.ShopItem.IsSoldOut(g, offer))
            {
                continue;
            }

            // saves up for the next one-off offer before anything else
            if (g.GetCurrentHC() >= offer.Price)
            {
                Buy(game, farm, offer, offer.Title);
            }

            return;
        }

        var machine = offers.Where(static o => o.ProductId == Tillmora.Features.Shop.ShopOffers.TimeMachine).MaxBy(static o => o.Amount);
        if (machine is not null && g.GetCurrentHC() >= machine.Price)
        {
            Buy(game, farm, machine, machine.Title);
            payouts.ProductionHours += machine.Amount / 3600.0;
        }
    }

    private static readonly (string Id, string? Title)[] Wanted =
    [
        (Tillmora.Features.Shop.ShopOffers.ProfitBooster, null),
        (Tillmora.Features.Shop.ShopOffers.Pet, "#duke"),
        (Tillmora.Features.Shop.ShopOffers.Pet, "#sadie"),
    ];

    private void Buy(SimGame game, Tillmora.Scene.GameScene farm, Tillmora.Catalogue.ShopItemInfo offer, string what)
    {
        var bought = false;
        FeaturePlayers.Measure(game, payouts, () => bought = Tillmora.Features.Shop.ShopBuying.Buy(game.Game, farm, offer));
        if (bought)
        {
            payouts.Count("shop " + what);
        }
    }
}

/// <summary>
/// Keeps the rain falling as a player who watches its advertisement does: whenever the cloud offers the
/// rain and an ad would add its full two hours (the rain never reaches more than eight hours ahead), it
/// taps the cloud and the popup's ad button. Not part of the standard payouts: watching ads is the
/// player's choice (<c>--rain</c>).
/// </summary>
public sealed class RainPlayer(Payouts payouts) : IFeaturePlayer
{
    public string Name => "rain";

    public void OnVisit(SimGame game) => OnTurn(game);

    public void OnTurn(SimGame game)
    {
        if (game.Farm is not { } farm || farm.UIRoot.FindDescendant<WeatherWidget>() is not { ActiveInHierarchy: true } widget)
        {
            return;
        }

        var g = game.Game;
        var now = g.CurrentTime();
        var area = g.GetDBAreaGameData();
        var left = WeatherBoosts.Remaining(area.WeatherCloudTime, now);
        var room = (WeatherBoosts.RainMaxHours - WeatherBoosts.RainHoursPerAd) * 3600;
        if (left > room || !WeatherBoosts.CloudOffered(area, now))
        {
            return;
        }

        if (!FeaturePlayers.WatchWeatherAd<CloudPopup>(game, farm, widget.OnCloudPressed, "rain"))
        {
            return;
        }

        if (WeatherBoosts.Remaining(g.GetDBAreaGameData().WeatherCloudTime, g.CurrentTime()) > left)
        {
            payouts.Count("rain");
        }
    }
}

/// <summary>
/// Raises crops in the collection as soon as their cards allow, as a player who follows the cards tab's
/// badge does: every crop holding its next level's cards is raised as its card's button raises it (the
/// record written, the farm's plots told), looked at each visit and every five minutes of play.
/// </summary>
public sealed class CollectionPlayer(Payouts payouts) : IFeaturePlayer
{
    /// <summary>Seconds of play between looks at the collection.</summary>
    public const double LookSeconds = 300;

    private double nextLook;

    public string Name => "collection";

    public void OnVisit(SimGame game) => Look(game);

    public void OnTurn(SimGame game)
    {
        if (game.Now >= nextLook)
        {
            Look(game);
        }
    }

    private void Look(SimGame game)
    {
        nextLook = game.Now + LookSeconds;
        if (game.Farm is not { } farm || !FeaturePlayers.Open(game, "BottomButtons") || game.Game.gameData.cropData.Count == 0)
        {
            return;
        }

        var g = game.Game;
        var raised = false;
        foreach (var crop in g.gameData.cropData[0].Crops)
        {
            var info = g.GetDBCropInfo(crop.PlantID);
            var levels = Tillmora.Features.Collection.CropLevels.LevelUp(info);
            if (levels == 0)
            {
                continue;
            }

            g.UpdateCropInfo(info);
            raised = true;
            for (var i = 0; i < levels; i++)
            {
                payouts.Count("crop level");
            }
        }

        if (raised)
        {
            farm.UpdateCropLevel();
        }
    }
}

/// <summary>
/// A stand-in for the country events, whose farms the simulated player does not play: at the first
/// visit on the last open day of each country's weekly window it pays what finishing that event pays
/// the home farm (each goal's reward drawn as a new event draws it, of which the diamonds and the crop
/// cards reach home; the coins, seeds and hours go to the event's own farm and are left out; then the
/// final reward's cards). An upper bound: every event finished, whatever the strategy's visits
/// (<c>--events</c>).
/// </summary>
public sealed class EventsStandIn(Payouts payouts) : IFeaturePlayer
{
    /// <summary>The windows paid, each named by the midnight it closes at.</summary>
    private readonly HashSet<(string Country, DateTime Close)> paid = new();

    public string Name => "events (stand-in)";

    public void OnVisit(SimGame game) => OnTurn(game);

    public void OnTurn(SimGame game)
    {
        if (game.Farm is null)
        {
            return;
        }

        var g = game.Game;
        var today = Tillmora.Save.SaveTime.FromSave(g.CurrentTime());
        foreach (var country in Tillmora.Catalogue.CountryNames.EventCountries)
        {
            if (Tillmora.Features.Events.EventWindow.Of(country) is not { } days || !Tillmora.Features.Events.EventWindow.IsOpenDay(days, today.DayOfWeek))
            {
                continue;
            }

            // its last open day: the window closes at the coming midnight
            var close = Tillmora.Features.Events.EventWindow.NextBoundary(days, today, open: true);
            if (close - today > TimeSpan.FromDays(1) || !paid.Add((country, close)) || Tillmora.Features.Events.CountryEvents.Catalogue(g, country) is not { Data.Count: > 1 } data)
            {
                continue;
            }

            FeaturePlayers.Measure(game, payouts, () =>
            {
                var random = g.Context.Random;
                for (var i = 0; i < data.Data.Count - 1; i++)
                {
                    if (data.Data[i].Data is { Count: > 0 } levels
                        && levels[random.Next(levels.Count)] is { Type: Tillmora.Catalogue.RewardType.DiamondReward or Tillmora.Catalogue.RewardType.CardReward } level)
                    {
                        Tillmora.Features.Events.CountryEvents.Grant(g, level);
                    }
                }

                if (Tillmora.Features.Events.CountryEvents.FinalReward(g, country) is { } final)
                {
                    Tillmora.Features.Events.CountryEvents.GrantCards(g, (int)final.RewardValue);
                }
            });
            payouts.Count("event " + country);
        }
    }
}

/// <summary>
/// Calls the sun with its advertisement, as a player who watches it does: at the first turn of every visit,
/// and every ten minutes of a visit that goes on, whenever the sun is not already shining
/// (<c>--sun</c>).
/// </summary>
public sealed class SunPlayer(Payouts payouts) : IFeaturePlayer
{
    /// <summary>Seconds of play between two calls of the sun in one visit.</summary>
    public const double CallSeconds = 600;

    private double nextCall;

    public string Name => "sun";

    /// <summary>The first turn of a visit calls it (the welcome-back offer may still be showing now).</summary>
    public void OnVisit(SimGame game) => nextCall = 0;

    public void OnTurn(SimGame game)
    {
        if (game.Now < nextCall || game.Farm is not { } farm || !FeaturePlayers.Open(game, "Sun")
            || farm.UIRoot.FindDescendant<WeatherWidget>() is not { ActiveInHierarchy: true } widget)
        {
            return;
        }

        var g = game.Game;
        if (WeatherBoosts.IsOn(g.GetDBAreaGameData().WeatherSunTime, g.CurrentTime()))
        {
            return;
        }

        nextCall = game.Now + CallSeconds;
        if (!FeaturePlayers.WatchWeatherAd<SunPopup>(game, farm, widget.OnSunPressed, "sun"))
        {
            return;
        }

        if (WeatherBoosts.IsOn(g.GetDBAreaGameData().WeatherSunTime, g.CurrentTime()))
        {
            payouts.Count("sun");
        }
    }
}
