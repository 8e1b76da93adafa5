using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Features.NewSeason;
using Tillmora.Features.Welcome;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Sim;

/// <summary>
/// Plays the game through its own controls and methods: closes the popups that open, collects the
/// plots that hold coins (<see cref="Plot.OnGetProfit"/>), buys the purchase that pays back soonest
/// (a plot through its crop choice, plants with <see cref="Plot.OnMorePlant"/>, the upgrade board's
/// shown cards with their buy buttons), harvests with the truck's button when the harvest is worth
/// it, and otherwise lets time pass until the next thing worth doing.
/// </summary>
public sealed class Player
{
    /// <summary>Seconds of play a collect takes (a sweep over a plot), a plant purchase, a card, opening or closing a popup.</summary>
    public const double TapSeconds = 0.25;

    public const double BuySeconds = 0.5;

    public const double PopupSeconds = 0.5;

    /// <summary>Seconds the player waits at most for a called sun to set (it shines 20 seconds, then sets).</summary>
    public const double SunWaitSeconds = 40;

    /// <summary>A plot earning less than this share of the farm's income is not watched for its coins (it is collected with the others).</summary>
    public const double NegligibleShare = 0.02;

    /// <summary>Levels from which the tab bar (plants and upgrades) is on screen.</summary>
    public const int TabBarLevel = 2;

    /// <summary>A purchase adding less than this share of the farm's income is left alone.</summary>
    public const double TrifleShare = 0.005;

    /// <summary>A card costing at most this share of the balance is bought if it gains anything at all (it clears the board).</summary>
    public const double PettyShare = 0.001;

    /// <summary>A bigger purchase of the same kind is preferred while it pays back within this factor of the best.</summary>
    public const double ChunkTolerance = 2;

    /// <summary>A cheap purchase is made while saving for a dearer one when it costs at most this share of it.</summary>
    public const double PocketMoneyShare = 0.05;

    private readonly SimGame sim;
    private readonly Strategy strategy;
    private readonly Timeline timeline;
    private readonly Economy economy;
    private readonly IReadOnlyList<IFeaturePlayer> features;

    private List<UpgradeItemInfo>? coinCards;
    private List<UpgradeItemInfo>? seedCards;
    private List<UpgradeItemInfo>? listedCoinCards;
    private double lastBoardCheck = double.NaN;
    private GameScene? cardsFarm;
    private int cardsVersion = -1;
    private int stateVersion;

    /// <summary>Played seconds that purchases made without a frame between them took.</summary>
    private double pendingSeconds;

    /// <summary>A round of plant purchases lets this much play time pass at most before the game runs a frame.</summary>
    public const double MaxPendingSeconds = 5;

    /// <summary>Seconds of play since the last purchase (or since the season began).</summary>
    private double sinceLastPurchase;
    private double seasonStart;

    /// <summary>Seeds held when the season began: a harvest is weighed against them, not against what is left after seed cards.</summary>
    private double seasonStartSeeds;

    public Player(SimGame sim, Strategy strategy, Timeline timeline, IReadOnlyList<IFeaturePlayer>? features = null)
    {
        this.sim = sim;
        this.strategy = strategy;
        this.timeline = timeline;
        this.features = features ?? [];
        economy = new Economy(strategy);
    }

    /// <summary>Whether the first season is watched for a strong card the upgrade board does not show.</summary>
    public bool CheckBoardCards { get; init; } = true;

    /// <summary>Whether each purchase goes into the timeline.</summary>
    public bool RecordPurchases { get; init; }

    /// <summary>What the last decision was waiting for.</summary>
    public Option? Target { get; private set; }

    /// <summary>Purchases in the current visit.</summary>
    public int VisitPurchases { get; private set; }

    /// <summary>Marks the farm's purchases as changed (a plot, a card, a harvest): the board's cards are listed again.</summary>
    public void StateChanged() => stateVersion++;

    /// <summary>The season's start on the clock, for the season lengths.</summary>
    public double SeasonStart => seasonStart;

    public void NewSeason(double at, double seeds = 0)
    {
        seasonStart = at;
        seasonStartSeeds = seeds;
        sinceLastPurchase = 0;
        timeline.LongestWaitBySeason.Add(0);
        StateChanged();
    }

    /// <summary>Plays until the clock reaches <paramref name="until"/> (seconds since the first start).</summary>
    public void Play(double until, Func<bool>? stop = null)
    {
        VisitPurchases = 0;
        foreach (var feature in features)
        {
            feature.OnVisit(sim);
        }

        var guard = 0;
        while (sim.Now < until && stop?.Invoke() != true)
        {
            if (++guard > 50_000_000)
            {
                throw new InvalidOperationException("The player is stuck.");
            }

            if (sim.Farm is not { } farm)
            {
                Pass(() => sim.WaitForFarm());
                continue;
            }

            if (farm.TopPopup is { } popup)
            {
                Pass(() => HandlePopup(farm, popup));
                continue;
            }

            foreach (var feature in features)
            {
                feature.OnTurn(sim);
            }

            Pass(() => Collect(farm));
            if (WantsHarvest(farm))
            {
                Settle();
                Pass(() => Harvest(farm));
                continue;
            }

            if (Buy(farm))
            {
                if (pendingSeconds >= MaxPendingSeconds)
                {
                    Settle();
                }

                continue;
            }

            var wait = Math.Max(NextDecision(farm, until), pendingSeconds);
            pendingSeconds = 0;
            Pass(() => sim.Step(wait, wait >= strategy.GlanceSeconds - 0.01 ? "glance" : Target is not null && wait > 5 ? "target" : "short"));
        }
    }

    /// <summary>Whether something on offer could be bought now and would pay back (asked at the start of a visit).</summary>
    public bool AnythingWorthBuying()
    {
        if (sim.Farm is not { } farm)
        {
            return false;
        }

        var coins = sim.Game.GetCurrentSC() + Collectable(farm);
        return Options(farm, coins).Any(o => o.Price <= (o.Currency == PriceType.Seed ? sim.Game.GetCurrentSeeds() : coins) && double.IsFinite(o.Score));
    }

    /// <summary>Lets the time the last round of purchases took pass in one frame.</summary>
    private void Settle()
    {
        if (pendingSeconds > 0)
        {
            var seconds = pendingSeconds;
            pendingSeconds = 0;
            Pass(() => sim.Step(seconds, "settle"));
        }
    }

    /// <summary>Runs an action and counts the played time it took toward the stretch without a purchase.</summary>
    private void Pass(Action action)
    {
        var before = sim.Now;
        action();
        var spent = sim.Now - before;
        sinceLastPurchase += spent;
        if (sinceLastPurchase > timeline.LongestWait)
        {
            timeline.LongestWait = sinceLastPurchase;
            timeline.LongestWaitAt = sim.Now;
        }

        if (timeline.LongestWaitBySeason.Count == 0)
        {
            timeline.LongestWaitBySeason.Add(0);
        }

        if (sinceLastPurchase > timeline.LongestWaitBySeason[^1])
        {
            timeline.LongestWaitBySeason[^1] = sinceLastPurchase;
        }
    }

    private void Purchased()
    {
        sinceLastPurchase = 0;
        timeline.Purchases++;
        VisitPurchases++;
    }

    // ---- popups ----

    private void HandlePopup(GameScene farm, Popup popup)
    {
        switch (popup)
        {
            case WelcomePopup welcome when welcome.IsStarted && !welcome.IsClosing:
                // closing the offer takes the coins earned away
                welcome.collectButton.Click();
                sim.Run(PopupSeconds + 0.25, "welcome");
                break;
            case LevelPopup or NewSeasonPopup or MilestonePopup:
                // they close by themselves after a few seconds (the level's features slide in as it goes)
                sim.Run(SimGame.ShortFrame, "selfclosing");
                break;
            case UpgradePopup board when !board.IsClosing:
                board.OnCloseButtonPressed();
                sim.Run(PopupSeconds + 0.25, "closeboard");
                break;
            default:
                if (!popup.IsClosing && popup.IsStarted)
                {
                    if (popup.closeButton is { } close)
                    {
                        close.Click();
                    }
                    else
                    {
                        popup.Close();
                    }
                }

                sim.Run(PopupSeconds, "otherpopup");
                break;
        }
    }

    // ---- collecting ----

    /// <summary>Coins the plots hold that a tap would collect.</summary>
    private static double Collectable(GameScene farm)
    {
        var sum = 0.0;
        foreach (var plot in farm.Plots)
        {
            if (CanCollect(plot))
            {
                sum += plot.plotState!.PlantProfit;
            }
        }

        return sum;
    }

    private static bool CanCollect(Plot plot) =>
        plot.GetCurrentPlant() is { ActiveSelf: true } && plot.plotState is { } state && plot.plotConfig is { } config && state.PlantProfit >= config.InitialProfit && plot.timeDelta >= Plot.CollectDebounce;

    private void Collect(GameScene farm)
    {
        var taps = 0;
        foreach (var plot in farm.Plots)
        {
            if (CanCollect(plot))
            {
                plot.OnGetProfit();
                taps++;
            }
        }

        if (taps > 0)
        {
            // the sweep's time passes with the next frame
            timeline.Taps += taps;
            pendingSeconds += taps * TapSeconds;
        }
    }

    // ---- harvest ----

    private bool WantsHarvest(GameScene farm)
    {
        if (farm.isHarvesting || farm.GetTotalPlotWithPlant() <= GameScene.TruckAfterPlots)
        {
            return false;
        }

        var game = sim.Game;
        var held = game.GetCurrentSeeds();
        // the harvest must lift the farm above where the season began: seeds spent on cards meanwhile
        // have to be won back first (the popup's bonus counts only from the seeds left)
        var gain = Economy.SeasonSeedFactor(held + game.GetSeedsForHarvesting()) / Economy.SeasonSeedFactor(seasonStartSeeds);
        return gain >= strategy.HarvestGain || (sinceLastPurchase >= strategy.StallSeconds && gain >= strategy.StallHarvestGain);
    }

    private void Harvest(GameScene farm)
    {
        var game = sim.Game;
        var held = game.GetCurrentSeeds();
        var earned = game.GetSessionEarningSC();
        // the truck takes no harvest while the sun shines; its tally of coins shows as it sets
        WaitWhile(farm, () => farm.IsSunShown || farm.CurrentPopups.Any(static p => p is Tillmora.Features.Weather.SunnyCollectPopup), SunWaitSeconds, "sunset");

        if (farm.truck is { ActiveSelf: true } truck && truck.canvas.ActiveSelf)
        {
            truck.harvestButton.Click();
        }
        else if (farm.shopButtonWidget is { } hud)
        {
            hud.button.Click();
        }
        else
        {
            farm.OpenHarvestPopup();
        }

        // a message that took its turn meanwhile (the welcome back, a level) is dealt with first
        var limit = sim.Now + 10;
        while (farm.TopPopup is not HarvestPopup { IsStarted: true } && sim.Now < limit)
        {
            if (farm.TopPopup is { IsStarted: true, IsClosing: false } other and not HarvestPopup)
            {
                HandlePopup(farm, other);
                continue;
            }

            sim.Run(SimGame.ShortFrame, "harvestopen");
        }

        if (farm.TopPopup is not HarvestPopup popup)
        {
            throw new InvalidOperationException("The harvest popup did not open (open: " + string.Join(", ", farm.CurrentPopups.Select(static p => p.Name)) + ").");
        }

        var seedsText = popup.seedsBonus.Text;
        var bonusText = popup.coinsBonus.Text;
        var seeds = game.GetSeedsForHarvesting();
        popup.harvestButton.Click();

        // a harvest that does not double production asks first; this player has decided, so it confirms
        limit = sim.Now + 5;
        while (!popup.Confirming && !farm.isHarvesting && sim.Now < limit)
        {
            sim.Run(SimGame.ShortFrame, "harvestask");
        }

        if (popup.Confirming)
        {
            // the question's button takes no press in its first moments: the player reads it first
            while (!popup.ConfirmArmed && sim.Now < limit)
            {
                sim.Run(SimGame.ShortFrame, "harvestask");
            }

            popup.confirmButton.Click();
        }

        limit = sim.Now + 60;
        while (sim.Farm is { } f && ReferenceEquals(f, farm) && sim.Now < limit)
        {
            sim.Run(SimGame.ShortFrame, "truck");
        }

        timeline.Harvests.Add(new HarvestEvent(sim.Now, timeline.Season, sim.Now - seasonStart, seeds, held + seeds, seasonStartSeeds, earned, seedsText, bonusText));
        NewSeason(sim.Now, held + seeds);
        Purchased();
        timeline.Purchases--;
        sim.WaitForFarm();
    }

    // ---- buying ----

    private List<Option> Options(GameScene farm, double coins)
    {
        var game = sim.Game;
        if (!ReferenceEquals(cardsFarm, farm) || cardsVersion != stateVersion || coinCards is null || seedCards is null)
        {
            var tables = game.Catalogue.GetPlotUpgradeData(game.country);
            var records = UpgradeRecords.Read(game);
            listedCoinCards = tables.Count > 0 ? UpgradePopup.ListSteps(game, tables[0], records) : [];
            coinCards = listedCoinCards.Take(UpgradePopup.ShownCards).ToList();
            seedCards = tables.Count > 1 ? UpgradePopup.ListSteps(game, tables[1], records).Take(UpgradePopup.ShownCards).ToList() : [];
            cardsFarm = farm;
            cardsVersion = stateVersion;
        }

        economy.SeasonSeconds = sim.Now - seasonStart;
        var options = economy.Options(game, farm, game.CurrentTime(), coins, coinCards, seedCards);
        if (game.GetDBGameData().PlayerLevel < TabBarLevel)
        {
            // without the tab bar there is neither the plant tab nor the upgrade board
            options.RemoveAll(static o => o.Kind != OptionKind.Plot);
        }

        return options;
    }

    /// <summary>
    /// In the first season: whether the coin card that would pay back soonest of all the board lists is
    /// one it does not show (the board shows the cheapest few) while the player could pay for it, and
    /// for how long. Each group's next step stands for its group.
    /// </summary>
    private void CheckBoard(GameScene farm, double coins, List<Option> shown)
    {
        var now = sim.Now;
        var since = double.IsNaN(lastBoardCheck) ? 0 : now - lastBoardCheck;
        lastBoardCheck = now;
        if (timeline.Season != 1 || listedCoinCards is not { Count: > 0 } listed || coinCards is null || sim.Game.GetDBGameData().PlayerLevel < TabBarLevel)
        {
            return;
        }

        var game = sim.Game;
        var next = listed.GroupBy(static c => (c.GetPlotID(), c.GetGroupIndex())).Select(static g => g.MinBy(static c => c.GetUpgradeIndex())!).ToList();
        var hiddenSteps = next.Where(c => !coinCards.Contains(c)).ToList();
        if (hiddenSteps.Count == 0)
        {
            timeline.BoardHiding = false;
            return;
        }

        var all = economy.Options(game, farm, game.CurrentTime(), coins, hiddenSteps, []);
        var hidden = all.Where(static o => o.Kind == OptionKind.Upgrade && double.IsFinite(o.Score) && o.Price <= o.Gain * 1e9).MinBy(static o => o.Score);
        var best = shown.Where(static o => o.Currency == PriceType.Coin && double.IsFinite(o.Score)).Select(static o => o.Score).DefaultIfEmpty(double.PositiveInfinity).Min();
        var hiding = hidden is not null && hidden.Price <= coins && hidden.Score < best;
        if (hiding && timeline.BoardHiding)
        {
            timeline.BoardHiddenSeconds += since;
        }

        if (hiding && !timeline.BoardHiding)
        {
            timeline.BoardHiddenLog.Add((now, $"{hidden} at {Tillmora.Core.GameBase.NumberFormatted(hidden!.Price)} (the board shows {string.Join(", ", coinCards.Select(static c => $"{c.GetUpgradeType()} {c.GetPlotID()}#{c.GetUpgradeIndex()} {Tillmora.Core.GameBase.NumberFormatted(c.Price)}"))})"));
        }

        timeline.BoardHiding = hiding;
    }

    /// <summary>Makes the best purchase there is, if it can be paid now; true when something was bought.</summary>
    private bool Buy(GameScene farm)
    {
        var game = sim.Game;
        var coins = game.GetCurrentSC();
        var seeds = game.GetCurrentSeeds();
        var options = Options(farm, coins);
        if (CheckBoardCards)
        {
            CheckBoard(farm, coins, options);
        }

        var seedBuy = options.Where(o => o.Currency == PriceType.Seed && o.Price <= seeds && (o.Gain > 0 || (o.Price <= seeds * PettyShare && o.Gain >= 0)))
            .OrderByDescending(static o => o.Gain / Math.Max(o.Price, 1e-9)).FirstOrDefault();
        // a purchase that adds next to nothing is not worth the click (unless it costs next to nothing)
        var income = economy.Income(farm, game.CurrentTime());
        var coinOptions = options.Where(o => o.Currency == PriceType.Coin && double.IsFinite(o.Score) && (o.Gain >= income * TrifleShare || o.Price <= coins * PettyShare))
            .OrderBy(static o => o.Score).ToList();
        var best = coinOptions.FirstOrDefault();
        Target = best;

        var choice = best is not null && best.Price <= coins ? best : null;
        if (choice is null)
        {
            // a card that costs next to nothing is bought to make room on the board
            choice = coinOptions.FirstOrDefault(o => o.Kind == OptionKind.Upgrade && o.Price <= coins * PettyShare);
        }

        if (choice is null && best is not null)
        {
            // while saving for something dear, a small purchase that pays back about as well still gets made
            choice = coinOptions.FirstOrDefault(o => o.Price <= coins && o.Price <= best.Price * PocketMoneyShare && o.Score <= best.Score * 1.5);
        }

        if (choice is { Kind: OptionKind.Plants } plants)
        {
            // players press "+10", "+50" or "Max" rather than "+1" again and again: the most plants on that
            // plot that still pay back about as well
            choice = coinOptions.Where(o => o.Kind == OptionKind.Plants && ReferenceEquals(o.Plot, plants.Plot) && o.Price <= coins && o.Score <= plants.Score * ChunkTolerance)
                .OrderByDescending(static o => o.Quantity).First();
        }

        if (seedBuy is not null)
        {
            return Execute(farm, seedBuy, options);
        }

        return choice is not null && Execute(farm, choice, options);
    }

    private bool Execute(GameScene farm, Option option, List<Option> options)
    {
        if (RecordPurchases)
        {
            timeline.PurchaseLog.Add((sim.Now, $"{option} for {Tillmora.Core.GameBase.NumberFormatted(option.Price)} (payback {option.Score:0}s, income {Tillmora.Core.GameBase.NumberFormatted(economy.Income(farm, sim.Game.CurrentTime()))}/s)"));
        }

        if (option.Kind != OptionKind.Plants)
        {
            Settle();
        }

        switch (option.Kind)
        {
            case OptionKind.Plot:
                return BuyPlot(farm, option.Plot!);
            case OptionKind.Plants:
            {
                var plot = option.Plot!;
                var before = plot.plotState!.PlantQuantity;
                plot.OnMorePlant(option.Quantity);
                if (plot.plotState!.PlantQuantity == before)
                {
                    return false;
                }

                // presses on the plant boards follow one another; the time they take passes once the round is over
                pendingSeconds += BuySeconds;
                Purchased();
                return true;
            }

            default:
                return BuyCards(farm, option, options);
        }
    }

    /// <summary>Taps the empty plot, waits for its crop choice and takes the first crop offered.</summary>
    private bool BuyPlot(GameScene farm, Plot plot)
    {
        SelectCropPopup? choice = null;
        for (var attempt = 0; attempt < 3 && choice is null; attempt++)
        {
            // a popup or a milestone message over the farm would take the tap, and while the sun
            // shines empty plots wait
            WaitWhile(farm, () => farm.CurrentPopups.Count > 0 || farm.UIRoot.FindDescendant<MilestonePopup>() is not null || farm.IsSunShown, 10 + SunWaitSeconds, "plotwait");
            sim.Host!.ClickWorld(plot.Position);
            var limit = sim.Now + 2;
            while (farm.TopPopup is not SelectCropPopup { IsStarted: true } && sim.Now < limit)
            {
                sim.Run(SimGame.ShortFrame, "cropwait");
            }

            choice = farm.TopPopup as SelectCropPopup;
        }

        if (choice is null)
        {
            throw new InvalidOperationException($"Tapping plot {plot.PlotNumber} with {sim.Game.GetCurrentSC()} coins opened no crop choice (it costs {plot.GetUnlockPrice()}).");
        }

        var card = choice.Cards.FirstOrDefault() ?? throw new InvalidOperationException($"The crop choice of plot {plot.PlotNumber} offers no crop.");
        card.OnCropPressed();
        sim.Run(PopupSeconds + 0.25, "plot");
        if (plot.GetCurrentPlant() is null)
        {
            return false;
        }

        Purchased();
        StateChanged();
        return true;
    }

    /// <summary>Closes what opens over the farm and lets frames pass while it is busy, for at most that many seconds.</summary>
    private void WaitWhile(GameScene farm, Func<bool> busy, double seconds, string reason)
    {
        var limit = sim.Now + seconds;
        while (busy() && sim.Now < limit)
        {
            if (farm.TopPopup is { } other)
            {
                HandlePopup(farm, other);
            }
            else
            {
                sim.Run(SimGame.ShortFrame, reason);
            }
        }
    }

    private static void OpenBoard(GameScene farm)
    {
        if (farm.barButtons is { } bar)
        {
            bar.PressTab(BottomButtons.UpgradeTab);
        }
        else
        {
            farm.OpenPopup(UpgradePopup.Path);
        }
    }

    /// <summary>Opens the upgrade board from the tab bar and buys the chosen card, and any other shown card that pays back as well.</summary>
    private bool BuyCards(GameScene farm, Option first, List<Option> options)
    {
        var best = options.Where(static o => o.Kind != OptionKind.Upgrade && o.Currency == PriceType.Coin && double.IsFinite(o.Score)).Select(static o => o.Score).DefaultIfEmpty(double.PositiveInfinity).Min();
        // with the board open, every shown card that pays back about as well as the one wanted is bought too
        var wanted = new List<Option> { first };
        wanted.AddRange(options.Where(o => o.Kind == OptionKind.Upgrade && !ReferenceEquals(o, first) && double.IsFinite(o.Score) && o.Score <= Math.Max(best, first.Score) * ChunkTolerance && o.Currency == first.Currency).OrderBy(static o => o.Score));

        OpenBoard(farm);
        var limit = sim.Now + 15;
        var pressAgain = false;
        while (farm.TopPopup is not UpgradePopup { IsStarted: true } && sim.Now < limit)
        {
            // a message that opens meanwhile (an achievement or a level reached by the last purchase)
            // goes first, and may have taken the tap: the tab is pressed again once it has gone
            if (farm.TopPopup is { } other and not UpgradePopup)
            {
                if (other.IsStarted && !other.IsClosing)
                {
                    HandlePopup(farm, other);
                }
                else
                {
                    sim.Run(SimGame.ShortFrame, "boardwait");
                }

                pressAgain = true;
            }
            else if (pressAgain && farm.CurrentPopups.Count == 0)
            {
                pressAgain = false;
                OpenBoard(farm);
            }
            else
            {
                sim.Run(SimGame.ShortFrame, "boardwait");
            }
        }

        if (farm.TopPopup is not UpgradePopup board)
        {
            throw new InvalidOperationException($"The upgrade board did not open (top {farm.TopPopup?.Name}, popups {farm.CurrentPopups.Count}, harvesting {farm.isHarvesting}, tab {farm.barButtons?.SelectedTab}, level {sim.Game.GetDBGameData().PlayerLevel}).");
        }

        var bought = 0;
        foreach (var option in wanted)
        {
            var step = option.Step!;
            var row = step.GetPriceType() == PriceType.Coin ? 0 : 1;
            var card = UpgradePopup.ShownCardsOf(board.Row(row)).FirstOrDefault(c => c is { bought: false, upgradeInfo: { } i } && i.GetPlotID() == step.GetPlotID() && i.GetGroupIndex() == step.GetGroupIndex() && i.GetUpgradeIndex() == step.GetUpgradeIndex());
            if (card is null || !card.available)
            {
                continue;
            }

            // the button acts a tenth of a second after the click, within the next frame
            card.buyButton.Click();
            sim.Run(SimGame.ShortFrame, "card");
            if (card.bought)
            {
                bought++;
                Purchased();
            }
        }

        board.OnCloseButtonPressed();
        sim.Run(PopupSeconds, "boardclose");
        StateChanged();
        return bought > 0;
    }

    // ---- waiting ----

    /// <summary>Seconds until something is worth doing: a plot's coins showing, the coins for the next purchase, a glance, the visit's end.</summary>
    private double NextDecision(GameScene farm, double until)
    {
        var game = sim.Game;
        var now = game.CurrentTime();
        var wait = Math.Min(until - sim.Now, strategy.GlanceSeconds);
        var income = economy.Income(farm, now);
        foreach (var plot in farm.Plots)
        {
            if (plot.GetCurrentPlant() is null || plot.plotState is not { } state || plot.plotConfig is null)
            {
                continue;
            }

            var step = plot.ProfitTimeStep();
            if (state.PlantProfit >= plot.plotConfig.InitialProfit)
            {
                continue;
            }

            // a plot that is not automated is collected when its coins show, unless it earns next to nothing
            if (state.AutoProfit || economy.Rate(plot, now) < income * NegligibleShare)
            {
                continue;
            }

            var left = Math.Max(0, step - state.ProfitTime);
            wait = Math.Min(wait, left + strategy.ReactionSeconds);
        }

        if (Target is { } target && target.Currency == PriceType.Coin)
        {
            var missing = target.Price - game.GetCurrentSC() - Collectable(farm);
            if (income > 0 && missing > 0)
            {
                wait = Math.Min(wait, (missing / income) + strategy.ReactionSeconds);
            }
            else if (missing <= 0)
            {
                wait = Math.Min(wait, strategy.ReactionSeconds);
            }
        }

        return Math.Max(wait, SimGame.ShortFrame);
    }
}
