using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.World;
using Tillmora.Save;

namespace Tillmora.Farm;

// What the player buys for a plot: its first plant (the unlock), more plants with their milestones,
// and the upgrades, automation among them.
public partial class Plot
{
    // ---- planting ----

    /// <summary>Places a plant on the plot (nothing when one is there already) and starts production.</summary>
    public void SetPlant(string plantID, PlantGroup type, double timer)
    {
        if (plotState is null)
        {
            return;
        }

        var game = Game;
        unlockInfo.SetActive(false);
        var info = type is PlantGroup.Tree or PlantGroup.Animal ? game.Catalogue.GetPlantInfo(plantID, type) : null;
        if (currentPlant is not null)
        {
            return;
        }

        plantInfo = info;
        currentPlant = AddChild(new SpriteNode("Plant", info?.PlantIcon, PlantSize) { SortingOrder = 5 });
        SetGroundSprite((int)type);

        plotState.PlantGroup = (int)type;
        plotState.PlantID = plantID;
        plotState.ProfitTimer = ProductionTime.StartMark(game.CurrentTime(), plotState.ProfitTimer, game.GetDBAreaGameData().GameTimeUTC);
        plotState.ProfitTime = Math.Max(0, timer);
        UpdateCropInfo();
        game.UpdatePlotsState(plotState);

        growProgress.SetActive(true);
        Farm?.Harvest.OnDisplayHarvestButton();
        BoardIcon = info?.CropIcon;
        plantBoard.icon.Picture = BoardIcon;
        plantReady = true;
        spawnPool.Prepare(2);
        coinEffect.Prepare(2);
        StartPlantSound();
    }

    /// <summary>Unlocks the plot by buying its first plant at the plot's unlock price.</summary>
    public void BuyPlant(string plantID, PlantGroup type)
    {
        // a plot that is planted already, or not loaded yet, has nothing to sell
        if (plotState is null || plotConfig is null || currentPlant is not null)
        {
            return;
        }

        var game = Game;
        if (game.GetCurrentSC() < plotConfig.UnlockPrice)
        {
            return;
        }

        SetPlant(plantID, type, 0);
        FarmSound.PlaySoundFx("NewCrop");
        Farm?.UpdateMinPrice();
        game.UpdateSC(-plotConfig.UnlockPrice);
        game.CheckDailyGoal(GoalType.UnlockPlot, 1, PlotNumber);

        // the player row remembers which plots were ever unlocked, so a plot unlocked again after a
        // harvest does not count twice toward the achievements
        var player = game.GetDBGameData();
        var flags = (player.UnlockPlot ?? "").PadRight(9, '0').ToCharArray();
        var index = PlotNumber - 1;
        var firstTime = index >= 0 && index < flags.Length && flags[index] == '0';
        if (firstTime)
        {
            game.CheckAchievement(AchievementType.UnlockPlot, 1);
            flags[index] = '1';
            player.UnlockPlot = new string(flags);
            game.UpdateGameData(player);
        }

        Context?.Events.Publish(new PlotUnlocked(this, plantID, firstTime));
        Farm?.CheckTutorial(TutorialAction.UnlockPlot);
    }


    public double GetUnlockPrice()
    {
        if (plotConfig is null && RunningGame is { } game)
        {
            plotConfig = game.Catalogue.GetPlotConfig(game.country, plotID);
        }

        return plotConfig?.UnlockPrice ?? -1;
    }

    // ---- buying more plants ----

    /// <summary>
    /// Coins for q more plants: the sum of base × m^k over the next q plant counts, rounded down.
    /// </summary>
    public double Price4MorePlant(long quantity)
    {
        if (quantity <= 0 || plotState is null || plotConfig is null)
        {
            return 0;
        }

        double n = plotState.PlantQuantity;
        var m = plotConfig.PriceMultiplier;
        var basePrice = plotConfig.InitialPrice * plotState.PriceFactor;
        var denominator = (double)(1f - m);
        return Math.Floor(basePrice * (Math.Pow(m, n) - Math.Pow(m, n + quantity)) / denominator);
    }

    /// <summary>
    /// How many plants the coins buy: the largest k with <see cref="Price4MorePlant"/>(k) ≤ coins, or −1
    /// for negative coins. The price rises with k, so small counts are counted one by one and larger ones
    /// are found from the geometric series' closed form, then confirmed against the price itself.
    /// </summary>
    public long GetMaxPlant(double coins)
    {
        if (coins < 0)
        {
            return -1;
        }

        if (double.IsNaN(coins))
        {
            return 0;
        }

        const int countUpTo = 16;
        for (long k = 1; k <= countUpTo; k++)
        {
            if (!(Price4MorePlant(k) <= coins))
            {
                return k - 1;
            }
        }

        // affordable: countUpTo. Start from the estimate and bracket the answer.
        long lo = countUpTo;
        var guess = Math.Max(lo + 1, EstimateMaxPlant(coins));
        long hi;
        if (Affords(guess, coins))
        {
            lo = guess;
            hi = guess + 1;
            var stride = 1L;
            while (Affords(hi, coins))
            {
                lo = hi;
                stride = Math.Min(stride * 2, MaxPlantCap);
                if (hi >= MaxPlantCap)
                {
                    return MaxPlantCap;
                }

                hi = Math.Min(MaxPlantCap, hi + stride);
            }
        }
        else
        {
            hi = guess;
            var stride = 1L;
            var probe = hi - 1;
            while (probe > lo && !Affords(probe, coins))
            {
                hi = probe;
                stride *= 2;
                probe = Math.Max(lo, hi - stride);
            }

            lo = Math.Max(lo, probe);
        }

        // the answer is in [lo, hi): lo is affordable, hi is not
        while (hi - lo > 1)
        {
            var mid = lo + ((hi - lo) / 2);
            if (Affords(mid, coins))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>The most plants one purchase can add: a plot's count is a 32-bit number.</summary>
    public long MaxPlantCap => int.MaxValue - (long)(plotState?.PlantQuantity ?? 0);

    private bool Affords(long k, double coins) => Price4MorePlant(k) <= coins;

    /// <summary>
    /// The closed form: base × (m^(n+k) − m^n) / (m − 1) ≤ coins ⇔ n + k ≤ log_m(m^n + coins (m − 1) / base),
    /// worked in logarithms so that neither power overflows.
    /// </summary>
    private long EstimateMaxPlant(double coins)
    {
        if (plotState is null || plotConfig is null || coins <= 0)
        {
            return 0;
        }

        double m = plotConfig.PriceMultiplier;
        var basePrice = plotConfig.InitialPrice * plotState.PriceFactor;
        var mMinus1 = -(double)(1f - plotConfig.PriceMultiplier);
        if (!(m > 1) || !(basePrice > 0) || !(mMinus1 > 0))
        {
            return 0;
        }

        var lnM = Math.Log(m);
        var a = plotState.PlantQuantity * lnM;
        var b = Math.Log(coins) + Math.Log(mMinus1) - Math.Log(basePrice);
        var hiLog = Math.Max(a, b);
        var sum = hiLog + Math.Log(1 + Math.Exp(Math.Min(a, b) - hiLog));
        var k = Math.Floor((sum / lnM) - plotState.PlantQuantity);
        if (!double.IsFinite(k) || k < 0)
        {
            return 0;
        }

        return k >= MaxPlantCap ? MaxPlantCap : (long)k;
    }

    /// <summary>The plot's next milestone (its list index is its <see cref="MilestoneItem.Index"/>), or null after the last one.</summary>
    public MilestoneItem? GetNextMilestone()
    {
        var quantity = plotState?.PlantQuantity ?? 0;
        for (var i = 0; i < milestoneItems.Count; i++)
        {
            if (milestoneItems[i].Milestone > quantity)
            {
                return milestoneItems[i];
            }
        }

        return null;
    }

    /// <summary>List index of the next milestone; the list's length once every milestone is passed.</summary>
    private int NextMilestoneIndex() => GetNextMilestone()?.GetIndex() ?? milestoneItems.Count;

    /// <summary>
    /// Buys q more plants. Crossing milestones shortens the cycle and multiplies the profit, all crossed
    /// milestones together, with one message. Past the last milestone plants still sell, with no effect.
    /// </summary>
    public void OnMorePlant(int quantity)
    {
        milestoneIndex = NextMilestoneIndex();
        if (currentPlant is not null && plotState is not null)
        {
            // a purchase of nothing (a "Max" board that affords none) is no purchase
            if (quantity <= 0 || (long)plotState.PlantQuantity + quantity > int.MaxValue)
            {
                return;
            }

            var game = Game;
            var price = Price4MorePlant(quantity);
            if (game.GetCurrentSC() < price)
            {
                return;
            }

            SpawnPop();
            game.UpdateSC(-price);
            plotState.PlantQuantity += quantity;
            game.UpdatePlotsState(plotState);
            game.CheckDailyGoal(GoalType.PlantCrop, quantity, PlotNumber);
            Context?.Events.Publish(new PlantsBought(this, quantity));
            if (plotState.PlantQuantity > 5)
            {
                Farm?.CheckTutorial(TutorialAction.PlantMore);
            }
        }

        if (Farm is { } scene && scene.Plots.Contains(this))
        {
            scene.AllPlots.OnMorePlant(1);
        }
        else
        {
            OnUpdatePlantBoard(1);
        }

        PassMilestones(milestoneIndex);
    }

    /// <summary>
    /// Applies every milestone passed since the plot stood before the one at <paramref name="from"/>
    /// (list index): all crossed milestones together, with one message. Bought plants and plants an
    /// upgrade adds pass them alike.
    /// </summary>
    private void PassMilestones(int from)
    {
        var after = NextMilestoneIndex();
        if (after <= from)
        {
            return;
        }

        milestoneIndex = from;
        var cutTime = 1.0;
        var upProfit = 1.0;
        for (var i = milestoneIndex; i < after; i++)
        {
            var item = milestoneItems[i];
            if (item.Type == UpgradeType.CutTime)
            {
                cutTime *= 1 - (item.Value / 100);
            }
            else if (item.Type == UpgradeType.UpProfit)
            {
                upProfit *= item.Value;
            }
        }

        UpgradePlot(UpgradeType.CutTime, (float)((1 - cutTime) * 100));
        UpgradePlot(UpgradeType.UpProfit, (float)upProfit);
        Farm?.OpenMilestonePopup(BoardIcon, cutTime, upProfit);
        FarmSound.PlaySoundFx("ReachMilestone");
    }

    // ---- upgrades ----

    /// <summary>Applies an upgrade (or a milestone) to the plot's factors and writes the state.</summary>
    public void UpgradePlot(UpgradeType type, float value)
    {
        if (plotState is null)
        {
            return;
        }

        switch (type)
        {
            case UpgradeType.Automates:
                plotState.AutoProfit = true;
                break;
            case UpgradeType.UpProfit:
                plotState.ProfitFactor *= value;
                break;
            case UpgradeType.CutPrice:
                plotState.PriceFactor *= 1f - (value / 100f);
                break;
            case UpgradeType.AddStack:
            {
                var from = NextMilestoneIndex();
                plotState.PlantQuantity = (int)Math.Min(int.MaxValue, (long)plotState.PlantQuantity + (long)value);
                Game.UpdatePlotsState(plotState);
                PassMilestones(from);
                return;
            }
            case UpgradeType.CutTime:
                plotState.TimeFactor *= 1f - (value / 100f);
                break;
        }

        Game.UpdatePlotsState(plotState);
    }
}
