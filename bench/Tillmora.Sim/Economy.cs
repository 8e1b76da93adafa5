using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Scene;

namespace Tillmora.Sim;

/// <summary>What a purchase is.</summary>
public enum OptionKind
{
    /// <summary>The first plant of an empty plot (unlocks it).</summary>
    Plot,

    /// <summary>More plants for a planted plot.</summary>
    Plants,

    /// <summary>A card of the upgrade board.</summary>
    Upgrade,
}

/// <summary>A purchase the player could make now or later, with what it would add to the farm's income.</summary>
public sealed class Option
{
    public required OptionKind Kind { get; init; }

    public required double Price { get; init; }

    public PriceType Currency { get; init; } = PriceType.Coin;

    /// <summary>The plot it is for (none for a farm-wide upgrade).</summary>
    public Plot? Plot { get; init; }

    /// <summary>Plants bought (plants only).</summary>
    public int Quantity { get; init; }

    /// <summary>The board's step (upgrades only).</summary>
    public UpgradeItemInfo? Step { get; init; }

    /// <summary>The price a purchase is weighed at (a plot with the farmhand that follows it); the price when not set.</summary>
    public double? ScorePrice { get; init; }

    /// <summary>Coins a second the farm earns more after the purchase (for seed prices: net of the seeds' own bonus lost).</summary>
    public double Gain { get; set; }

    /// <summary>Seconds until it is paid for and has paid itself back: lower is better.</summary>
    public double Score { get; set; } = double.PositiveInfinity;

    public override string ToString() => Kind switch
    {
        OptionKind.Plot => $"plot {Plot?.PlotNumber}",
        OptionKind.Plants => $"{Quantity} plants on plot {Plot?.PlotNumber}",
        _ => $"{Step?.GetUpgradeType()} {Step?.Value} for {Step?.GetPlotID()} ({Step?.GetPriceType()})",
    };
}

/// <summary>
/// The player's reckoning of what the farm earns and what each purchase would add, read from the live
/// plots with the game's own formulas (a plot's profit of one cycle and its cycle length). An automated
/// plot earns all the time; one that is not earns while the player is there to collect it and one
/// cycle in each absence.
/// </summary>
public sealed class Economy
{
    /// <summary>What opening a plot is worth over its first plant's income: it opens a new line of purchases.</summary>
    public const double PlotUnlockWorth = 3;

    /// <summary>Plant counts a purchase considers besides "to the next milestone" and "as many as affordable".</summary>
    public static readonly int[] PlantCounts = [1, 10, 50];

    /// <summary>The shortest season a purchase is weighed over.</summary>
    public const double MinSeasonSeconds = 1800;

    /// <summary>How long the season has run (what the player expects of the rest of it).</summary>
    public double SeasonSeconds { get; set; }

    /// <summary>Seasons after this one over which seeds spent on a card count as lost.</summary>
    public const double SeedLossSeasons = 3;

    private readonly Strategy strategy;

    public Economy(Strategy strategy) => this.strategy = strategy;

    /// <summary>The seed bonus at the rate every season starts with: seeds × 2 / 100 from 50 seeds.</summary>
    public static double SeasonSeedFactor(double seeds) => SeedModifier.FactorOf(seeds, SeedModifier.SeasonRate);

    /// <summary>Coins a second a plot earns for this player with these numbers.</summary>
    public double Rate(double cycleProfit, double cycleSeconds, bool automated)
    {
        if (!(cycleSeconds > 0) || !(cycleProfit > 0))
        {
            return 0;
        }

        if (automated)
        {
            return cycleProfit / cycleSeconds;
        }

        var present = strategy.Presence * cycleProfit / (cycleSeconds + strategy.ReactionSeconds);
        var away = strategy.Continuous || strategy.GapSeconds <= 0 ? 0 : (1 - strategy.Presence) * cycleProfit / Math.Max(strategy.GapSeconds, cycleSeconds);
        return present + away;
    }

    /// <summary>What a plot earns now, coins a second.</summary>
    public double Rate(Plot plot, long now)
    {
        if (plot.GetCurrentPlant() is null || plot.plotState is null || plot.plotConfig is null)
        {
            return 0;
        }

        return Rate(plot.ProfitForCycles(1, now), plot.ProfitTimeStep(), plot.plotState.AutoProfit);
    }

    /// <summary>What the whole farm earns now, coins a second.</summary>
    public double Income(GameScene farm, long now)
    {
        var sum = 0.0;
        foreach (var plot in farm.Plots)
        {
            sum += Rate(plot, now);
        }

        return sum;
    }

    /// <summary>
    /// Every purchase on offer now: the cheapest empty plot, plant counts for each planted plot and the
    /// cards the upgrade board would show (<paramref name="board"/>: the board's listed steps, cheapest first).
    /// </summary>
    public List<Option> Options(GameBase game, GameScene farm, long now, double coins, IReadOnlyList<UpgradeItemInfo> coinCards, IReadOnlyList<UpgradeItemInfo> seedCards)
    {
        var options = new List<Option>();
        var income = Income(farm, now);
        var seeds = game.GetCurrentSeeds();

        Plot? cheapestEmpty = null;
        foreach (var plot in farm.Plots)
        {
            if (plot.GetCurrentPlant() is null)
            {
                var price = plot.GetUnlockPrice();
                if (price >= 0 && (cheapestEmpty is null || price < cheapestEmpty.GetUnlockPrice()))
                {
                    cheapestEmpty = plot;
                }
            }
        }

        if (cheapestEmpty is { plotState: not null, plotConfig: not null } empty)
        {
            // one plant's income with its farmhand (bought next), the empty plot already carrying any
            // farm-wide factors bought this season
            var rate = Rate(empty.plotConfig.InitialProfit * empty.MultiProfitFactor() * empty.plotState.ProfitFactor * game.GetDBGameData().ShopBoosterProfit,
                empty.ProfitTimeStep(), automated: true);
            var farmhand = empty.plotState.AutoProfit ? 0 : FarmhandPrice(game, empty);
            options.Add(new Option { Kind = OptionKind.Plot, Plot = empty, Price = empty.GetUnlockPrice(), ScorePrice = empty.GetUnlockPrice() + farmhand, Gain = rate * PlotUnlockWorth });
        }

        foreach (var plot in farm.Plots)
        {
            if (plot.GetCurrentPlant() is null || plot.plotState is not { } state || plot.plotConfig is null)
            {
                continue;
            }

            var counts = new SortedSet<int>(PlantCounts);
            if (plot.GetNextMilestone() is { } next)
            {
                counts.Add(next.Milestone - state.PlantQuantity);
            }

            var max = plot.GetMaxPlant(coins);
            if (max > 0)
            {
                counts.Add((int)Math.Min(max, int.MaxValue / 2));
            }

            var profit = plot.ProfitForCycles(1, now);
            var step = plot.ProfitTimeStep();
            var before = Rate(profit, step, state.AutoProfit);
            foreach (var q in counts)
            {
                if (q <= 0)
                {
                    continue;
                }

                var (cut, up) = Crossed(plot, state.PlantQuantity, state.PlantQuantity + (long)q);
                var after = Rate(profit * (state.PlantQuantity + (double)q) / state.PlantQuantity * up, step * cut, state.AutoProfit);
                options.Add(new Option { Kind = OptionKind.Plants, Plot = plot, Quantity = q, Price = plot.Price4MorePlant(q), Gain = after - before });
            }
        }

        foreach (var card in coinCards)
        {
            options.Add(new Option { Kind = OptionKind.Upgrade, Step = card, Currency = PriceType.Coin, Price = card.Price, Plot = PlotOf(farm, card), Gain = UpgradeGain(game, farm, card, now, income, seeds) });
        }

        foreach (var card in seedCards)
        {
            options.Add(new Option { Kind = OptionKind.Upgrade, Step = card, Currency = PriceType.Seed, Price = card.Price, Plot = PlotOf(farm, card), Gain = SeedCardGain(game, farm, card, now, income, seeds) });
        }

        foreach (var option in options)
        {
            option.Score = Score(option, coins, income, seeds);
        }

        return options;
    }

    /// <summary>
    /// Seconds until a coin purchase is paid for (from the coins at hand and the income) and has paid
    /// itself back. A seed purchase, whose price is not in coins, scores by how soon its net gain repays
    /// the coins the spent seeds would have brought in a season of the same length.
    /// </summary>
    private static double Score(Option option, double coins, double income, double seeds)
    {
        if (!(option.Gain > 0))
        {
            return double.PositiveInfinity;
        }

        if (option.Currency == PriceType.Seed)
        {
            return option.Price <= seeds ? 1 / option.Gain : double.PositiveInfinity;
        }

        var wait = option.Price <= coins ? 0 : income > 0 ? (option.Price - coins) / income : double.PositiveInfinity;
        return wait + ((option.ScorePrice ?? option.Price) / option.Gain);
    }

    /// <summary>The coin price of a plot's first farmhand card (0 when its table sells none).</summary>
    private static double FarmhandPrice(GameBase game, Plot plot)
    {
        var tables = game.Catalogue.GetPlotUpgradeData(game.country);
        var number = plot.PlotNumber;
        if (tables.Count == 0 || number < 1 || number > tables[0].Data.Count)
        {
            return 0;
        }

        var group = tables[0].Data[number - 1].Data.FirstOrDefault(static g => g.Type == UpgradeType.Automates && g.Items.Count > 0);
        return group?.Items[0].Price ?? 0;
    }

    private static Plot? PlotOf(GameScene farm, UpgradeItemInfo card) => farm.Plots.FirstOrDefault(p => p.plotID == card.GetPlotID());

    /// <summary>The combined time and profit factors of the milestones passed going from one plant count to another.</summary>
    public static (double Cut, double Up) Crossed(Plot plot, long from, long to)
    {
        double cut = 1, up = 1;
        foreach (var item in plot.milestoneItems)
        {
            if (item.Milestone > from && item.Milestone <= to)
            {
                if (item.Type == UpgradeType.CutTime)
                {
                    cut *= 1 - (item.Value / 100);
                }
                else if (item.Type == UpgradeType.UpProfit)
                {
                    up *= item.Value;
                }
            }
        }

        return (cut, up);
    }

    /// <summary>Coins a second a coin-priced card adds.</summary>
    private double UpgradeGain(GameBase game, GameScene farm, UpgradeItemInfo card, long now, double income, double seeds)
    {
        var plots = card.GetPlotID() == Plot.AllPlotsID ? farm.Plots.ToList() : farm.Plots.Where(p => p.plotID == card.GetPlotID()).ToList();
        var value = (double)card.Value;
        switch (card.GetUpgradeType())
        {
            case UpgradeType.SeedBoost:
            {
                var area = game.GetDBAreaGameData();
                var rate = Math.Max(1, area.UpgradeSeedProfit);
                // the bonus grows by value × seeds percent, on a production that carries 1 + rate × seeds / 100
                return income * ((SeedModifier.FactorOf(seeds, rate + (int)value) / SeedModifier.FactorOf(seeds, rate)) - 1);
            }

            default:
                return plots.Sum(p => PlotGain(p, card.GetUpgradeType(), value, now));
        }
    }

    /// <summary>What a seed-priced card adds, net of the seed bonus the spent seeds take with them (this season).</summary>
    private double SeedCardGain(GameBase game, GameScene farm, UpgradeItemInfo card, long now, double income, double seeds)
    {
        // seeds are weighed against what the farm earns once it stands (the truck's plots planted), not
        // against the first plot of a season
        if (card.Price > seeds || farm.GetTotalPlotWithPlant() <= GameScene.TruckAfterPlots || !(income > 0))
        {
            return 0;
        }

        var area = game.GetDBAreaGameData();
        var rate = Math.Max(1, area.UpgradeSeedProfit);
        var left = seeds - card.Price;
        var boost = card.GetUpgradeType() == UpgradeType.SeedBoost ? (int)card.Value : 0;
        var gain = boost > 0 ? 0 : card.GetUpgradeType() == UpgradeType.AddStack ? SeedlingsGain(farm, card, SeasonSeconds) : UpgradeGain(game, farm, card, now, income, seeds);

        // this season: the card's gain, with the seed bonus of the seeds that are left
        var thisSeason = (income + gain) * SeedModifier.FactorOf(left, rate + boost) / SeedModifier.FactorOf(seeds, rate);

        // the spent seeds are gone for good and the card lasts only until the harvest: it must also make
        // up for the seeds' bonus lost in the next few seasons
        var lost = SeasonSeedFactor(seeds) / SeasonSeedFactor(left);
        return thisSeason - (income * Math.Pow(lost, SeedLossSeasons));
    }

    /// <summary>
    /// What seedlings add: the coins those plants would cost now, spread over the season (coins buy
    /// them before long anyway, and their production is what any plants bought would produce).
    /// </summary>
    private static double SeedlingsGain(GameScene farm, UpgradeItemInfo card, double seasonSeconds)
    {
        if (PlotOf(farm, card) is not { plotState: not null } plot || plot.GetCurrentPlant() is null)
        {
            return 0;
        }

        return plot.Price4MorePlant((long)card.Value) / Math.Max(seasonSeconds, MinSeasonSeconds);
    }

    /// <summary>Coins a second one plot earns more with an upgrade of this type and value.</summary>
    private double PlotGain(Plot plot, UpgradeType type, double value, long now)
    {
        if (plot.plotState is not { } state || plot.plotConfig is null)
        {
            return 0;
        }

        var planted = plot.GetCurrentPlant() is not null;
        var profit = planted ? plot.ProfitForCycles(1, now) : 0;
        var step = plot.ProfitTimeStep();
        var before = Rate(profit, step, state.AutoProfit);
        if (!planted)
        {
            return 0;
        }

        switch (type)
        {
            case UpgradeType.Automates:
                return Rate(profit, step, true) - before;
            case UpgradeType.UpProfit:
                return Rate(profit * value, step, state.AutoProfit) - before;
            case UpgradeType.CutTime:
                return Rate(profit, step * (1 - (value / 100)), state.AutoProfit) - before;
            case UpgradeType.AddStack:
            {
                var q = (long)value;
                var (cut, up) = Crossed(plot, state.PlantQuantity, state.PlantQuantity + q);
                return Rate(profit * (state.PlantQuantity + q) / state.PlantQuantity * up, step * cut, state.AutoProfit) - before;
            }

            case UpgradeType.CutPrice:
            {
                // cheaper plants: the same coins buy this many more of them
                var m = (double)plot.plotConfig.PriceMultiplier;
                var more = m > 1 ? -Math.Log(1 - (value / 100)) / Math.Log(m) : 0;
                return before * more / Math.Max(state.PlantQuantity, 25);
            }

            default:
                return 0;
        }
    }
}
