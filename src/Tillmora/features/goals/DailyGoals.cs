using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Features.Weather;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;
using Tillmora.Ui;

namespace Tillmora.Features.Goals;

/// <summary>
/// The daily goals of the home farm: each save slot holds one goal drawn from the catalogue, counts the
/// progress the rest of the game reports, is claimed for diamonds and experience once reached, rests 4
/// hours and is then replaced. Every reached goal fills the rainbow gauge; a full gauge (9) starts the
/// rainbow, which triples production for 8 hours. Away from home the country's event counts the reports instead.
/// <para>
/// Progress is counted on the cached slots at once. A goal that is reached is written at once; plain
/// progress (coins are reported with every payout of every plot) is written within
/// <see cref="WriteEverySeconds"/>, and before anything reads the slots from the save.
/// </para>
/// </summary>
public sealed class DailyGoals
{
    /// <summary>How long a claimed slot rests before it draws a new goal.</summary>
    public const double RestSeconds = 4 * 3600;

    /// <summary>Reached goals that fill the rainbow gauge.</summary>
    public const int RainbowGoals = 9;

    public const float WriteEverySeconds = 1.1f;

    /// <summary>A target below 1 (a share of an empty purse) becomes a number from 10 to 19.</summary>
    public const int SmallTargetFrom = 10;

    public const int SmallTargetTo = 20;

    // slot ids whose progress is counted but not written yet
    private readonly HashSet<int> unwritten = new();

    /// <summary>Whether some progress is counted but not yet written.</summary>
    public bool HasUnwritten => unwritten.Count > 0;

    // ---- progress ----

    /// <summary>
    /// Counts a report for the goals of its type. A report made away from home is not the daily goals'
    /// (the country's event hears it for itself) and changes nothing here.
    /// </summary>
    public void OnProgress(GameBase game, in GoalProgress report)
    {
        if (report.Country != GameBase.HomeCountry || !double.IsFinite(report.Value))
        {
            return;
        }

        var type = (int)report.Type;
        var goals = game.DailyGoalSlots;
        for (var i = 0; i < goals.Count; i++)
        {
            var goal = goals[i];
            if (goal.GoalType != type || goal.State == (int)GoalState.Waiting)
            {
                continue;
            }

            if (report.Type == GoalType.PlantCrop)
            {
                // a planting goal is about one plot
                if (Level(game.Catalogue, goal) is not { } level || !(Math.Abs(level.Value - report.Plot) < 0.1))
                {
                    continue;
                }
            }

            goal.CompletionCount += report.Value;
            if (goal.CompletionCount >= goal.TotalCompletion && goal.State != (int)GoalState.Completed)
            {
                goal.State = (int)GoalState.Completed;
                FarmSound.PlaySoundFx(GameSounds.Goal);
                var player = game.GetDBGameData();
                player.GoalsRainbowCount = Math.Min(player.GoalsRainbowCount + 1, RainbowGoals);
                game.UpdateGameData(player);
                Write(game, goal);
            }
            else
            {
                unwritten.Add(goal.ID);
            }
        }
    }

    /// <summary>Writes the progress counted since the last write.</summary>
    public void WriteProgress(GameBase game)
    {
        if (unwritten.Count == 0 || game.Database is null || game.IsDestroyed)
        {
            return;
        }

        foreach (var goal in game.DailyGoalSlots)
        {
            if (unwritten.Contains(goal.ID))
            {
                game.Database.UpdateDB(goal);
            }
        }

        unwritten.Clear();
    }

    /// <summary>Writes one slot at once and reloads the cached slots (the progress not yet written goes first).</summary>
    public void Store(GameBase game, DBDailyGoal goal)
    {
        WriteProgress(game);
        game.UpdateDailyGoals(goal);
    }

    private void Write(GameBase game, DBDailyGoal goal)
    {
        game.Database.UpdateDB(goal);
        unwritten.Remove(goal.ID);
    }

    // ---- the catalogue ----

    /// <summary>The catalogue group of a goal type: the group at the type's position.</summary>
    public static GoalGroupData? Group(GameCatalogue catalogue, int type)
    {
        var groups = catalogue.GameData.goalData.Data;
        return type >= 0 && type < groups.Count ? groups[type] : null;
    }

    /// <summary>The first catalogue group of a type, which a claim pays from.</summary>
    public static GoalGroupData? FirstGroupOf(GameCatalogue catalogue, int type)
    {
        foreach (var group in catalogue.GameData.goalData.Data)
        {
            if ((int)group.Type == type)
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>A slot's level in the catalogue, or null for an empty slot or one the catalogue no longer has.</summary>
    public static GoalItemInfo? Level(GameCatalogue catalogue, DBDailyGoal goal) =>
        Group(catalogue, goal.GoalType) is { } group && goal.GoalIndex >= 0 && goal.GoalIndex < group.Data.Count ? group.Data[goal.GoalIndex] : null;

    /// <summary>The goal's text: "#value" is the target ("#value" the plot and "#quantity" the plants of a planting goal).</summary>
    public static string Title(GoalGroupData group, GoalItemInfo level, DBDailyGoal goal) =>
        group.Type == GoalType.PlantCrop
            ? group.Title.Replace("#value", level.Value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("#quantity", level.TotalCompletion.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : group.Title.Replace("#value", GameBase.NumberFormatted(goal.TotalCompletion), StringComparison.Ordinal);

    // ---- drawing ----

    /// <summary>
    /// Draws a new goal into a slot: a group the player can reach now whose type no other slot holds, one
    /// of its levels the player can reach, and the target. The same goals come out as when drawing until a
    /// group is accepted, without the unbounded drawing. Returns false, leaving the slot as it was, when no
    /// group can be drawn.
    /// </summary>
    public bool Draw(GameBase game, DBDailyGoal slot, Random random, GameScene? farm)
    {
        WriteProgress(game);
        var catalogue = game.Catalogue;
        var groups = catalogue.GameData.goalData.Data;
        var state = GoalDrawState.Of(game, farm);
        var stored = game.GetDBDailyGoals();
        var groupChoices = new List<int>();
        var levelChoices = new List<int>();
        for (var g = 0; g < groups.Count; g++)
        {
            if (Acceptable(groups[g], slot, stored, state) && ReachableLevels(groups[g], state, levelChoices) > 0)
            {
                groupChoices.Add(g);
            }
        }

        if (groupChoices.Count == 0)
        {
            return false;
        }

        var group = groups[groupChoices[random.Next(0, groupChoices.Count)]];
        ReachableLevels(group, state, levelChoices);
        var index = levelChoices[random.Next(0, levelChoices.Count)];
        var level = group.Data[index];
        var target = group.Type switch
        {
            GoalType.SunnyCollect or GoalType.GainCoin => state.Coins * level.Value,
            GoalType.GainSeed => state.Seeds * level.Value,
            GoalType.GainDiamond => state.Diamonds * level.Value,
            _ => level.TotalCompletion,
        };
        if (!(target >= 1))
        {
            target = random.Next(SmallTargetFrom, SmallTargetTo);
        }

        slot.TotalCompletion = target;
        slot.GoalType = (int)group.Type;
        slot.GoalIndex = index;
        slot.State = (int)GoalState.None;
        slot.CompletionCount = 0;
        slot.CreatedTime = game.CurrentTime();
        Store(game, slot);
        return true;
    }

    /// <summary>
    /// The drawing rules: coins, seeds or diamonds to take a share of, no other slot with the same type,
    /// the harvests the group asks for, and a goal the player can reach from where they stand.
    /// </summary>
    public static bool Acceptable(GoalGroupData group, DBDailyGoal slot, IReadOnlyList<DBDailyGoal> stored, in GoalDrawState state)
    {
        switch (group.Type)
        {
            case GoalType.SunnyCollect or GoalType.GainCoin when !(state.Coins > 0):
            case GoalType.GainSeed when !(state.Seeds > 0):
            case GoalType.GainDiamond when !(state.Diamonds > 0):
                return false;
        }

        foreach (var other in stored)
        {
            if (other.ID != slot.ID && other.GoalType == (int)group.Type)
            {
                return false;
            }
        }

        return state.HarvestsDone + 1 >= group.Harvest && Reachable(group.Type, state);
    }

    /// <summary>
    /// Whether a goal of the type can be reached from the player's state: the control that does it is on
    /// the farm, the feature that reports it exists, and there is something to do it with.
    /// </summary>
    public static bool Reachable(GoalType type, in GoalDrawState s) => type switch
    {
        GoalType.SunnyActive => s.SunOnScreen,
        GoalType.RainyActive => s.RainOffered,
        GoalType.WeatherActive => s.SunOnScreen || s.RainOffered,
        GoalType.SunnyCollect => s.SunOnScreen && s.PlantedPlots != 0,
        GoalType.SpendSeedUpgrade => s.Seeds > 0,
        GoalType.SpendCashUpgrade => s.PlantedPlots != 0,
        GoalType.SpendDiamondUpgrade => s.DiamondShop,
        GoalType.GainSeed => true,
        GoalType.GainCoin => s.PlantedPlots != 0,
        GoalType.GainDiamond => s.DiamondSource,
        GoalType.LevelUp => s.PlayerLevel < s.TopLevel,
        GoalType.HarvestTime => true,
        GoalType.PlantCrop => s.PlantedPlots != 0,
        GoalType.UnlockPlot => s.EmptyPlots > 0,
        GoalType.DailyComeback => s.WelcomeOffer && s.PlantedPlots != 0,

        // the event's own goals are never counted here
        _ => false,
    };

    /// <summary>
    /// Fills <paramref name="into"/> with the group's levels the player can reach (plants on a planted plot,
    /// no more plots to unlock than stand empty) and returns how many.
    /// </summary>
    public static int ReachableLevels(GoalGroupData group, in GoalDrawState s, List<int> into)
    {
        into.Clear();
        for (var i = 0; i < group.Data.Count; i++)
        {
            var level = group.Data[i];
            var ok = group.Type switch
            {
                GoalType.PlantCrop => s.IsPlanted((int)MathF.Round(level.Value)),
                GoalType.UnlockPlot => level.TotalCompletion <= s.EmptyPlots,
                _ => true,
            };
            if (ok)
            {
                into.Add(i);
            }
        }

        return into.Count;
    }

    // ---- claiming and the rainbow ----

    /// <summary>Pays a reached goal's diamonds and experience and lets its slot rest; anything else is not claimable.</summary>
    public bool Claim(GameBase game, DBDailyGoal goal)
    {
        if (goal.State != (int)GoalState.Completed)
        {
            return false;
        }

        if (FirstGroupOf(game.Catalogue, goal.GoalType) is { } group && goal.GoalIndex >= 0 && goal.GoalIndex < group.Data.Count)
        {
            var level = group.Data[goal.GoalIndex];
            game.UpdateHC(level.RewardDiamond);
            game.UpdateExp(level.RewardExp);
        }

        goal.State = (int)GoalState.Waiting;
        goal.CreatedTime = game.CurrentTime();
        Store(game, goal);
        FarmSound.PlaySoundFx(GameSounds.ClaimReward);
        return true;
    }

    /// <summary>Seconds a resting slot still rests (0 or less: it draws a new goal).</summary>
    public static double RestLeft(DBDailyGoal goal, long now) => RestSeconds - Plot.SecondsBetween(goal.CreatedTime, now);

    /// <summary>
    /// A slot claimed "in the future" (the clock was set back since) would rest longer than 4 hours: its
    /// rest starts again from now instead. Returns whether the slot changed.
    /// </summary>
    public static bool KeepRestWithinReach(DBDailyGoal goal, long now)
    {
        if (goal.State != (int)GoalState.Waiting || !(RestLeft(goal, now) > RestSeconds))
        {
            return false;
        }

        goal.CreatedTime = now;
        return true;
    }

    /// <summary>Whether the gauge is full and the rainbow can be called.</summary>
    public static bool RainbowReady(GameBase game) => game.GetDBGameData().GoalsRainbowCount >= RainbowGoals;

    /// <summary>
    /// Calls the rainbow on the home farm: 8 hours from now (a rainbow running already ends then, it does
    /// not gain the time left) and the gauge starts again. Only with a full gauge.
    /// </summary>
    public static bool StartRainbow(GameBase game)
    {
        if (!RainbowReady(game))
        {
            return false;
        }

        var player = game.GetDBGameData();
        player.GoalsRainbowTime = WeatherBoosts.After(game.CurrentTime(), WeatherBoosts.RainbowHours * 3600);
        player.GoalsRainbowCount = 0;
        game.UpdateGameData(player);
        FarmSound.PlaySoundFx(GameSounds.Rainbow);
        AnalyticsService.Live?.LogActiveRainbow();
        return true;
    }
}

/// <summary>What the player has and can do when a goal is drawn.</summary>
public readonly record struct GoalDrawState
{
    public double Coins { get; init; }

    public double Seeds { get; init; }

    public double Diamonds { get; init; }

    public long HarvestsDone { get; init; }

    public int PlayerLevel { get; init; }

    /// <summary>The highest level the level table lets a player reach.</summary>
    public int TopLevel { get; init; }

    /// <summary>The sun's button has come onto the farm at the player's level.</summary>
    public bool SunOnScreen { get; init; }

    /// <summary>The cloud's button is on the farm and offers the rain (not while the shop's special rain runs).</summary>
    public bool RainOffered { get; init; }

    /// <summary>Bit n − 1 set: plot n of the home farm is planted.</summary>
    public int PlantedPlots { get; init; }

    public int EmptyPlots { get; init; }

    /// <summary>The shop exists and the player's diamonds pay for one of its diamond offers.</summary>
    public bool DiamondShop { get; init; }

    /// <summary>The daily reward or the lucky spin exists and can give diamonds.</summary>
    public bool DiamondSource { get; init; }

    /// <summary>The welcome-back offer exists.</summary>
    public bool WelcomeOffer { get; init; }

    public bool IsPlanted(int plot) => plot >= 1 && plot <= 9 && (PlantedPlots & (1 << (plot - 1))) != 0;

    /// <summary>The state of the player and of the home farm now, with the level gates of the farm screen if one is open.</summary>
    public static GoalDrawState Of(GameBase game, GameScene? farm)
    {
        var catalogue = game.Catalogue;
        var player = game.GetDBGameData();
        var area = game.GetDBAreaGameData();
        var now = game.CurrentTime();

        var planted = 0;
        var empty = 0;
        foreach (var row in game.Database.GetPlotStateList(GameBase.HomeCountry))
        {
            var n = PlotNumber(row.PlotID);
            if (n < 1 || n > 9)
            {
                continue;
            }

            if (!string.IsNullOrEmpty(row.PlantID) && !row.Harvesting)
            {
                planted |= 1 << (n - 1);
            }
            else
            {
                empty++;
            }
        }

        var levels = game.Catalogue.LevelConfig.Levels;
        var top = levels.Count == 0 ? player.PlayerLevel : levels[Math.Min(GameBase.LevelWalkEntries, levels.Count) - 1].Level;
        var resources = game.Host?.Resources;
        bool Registered(string path) => resources is not null && resources.Exists(path);

        var cheapestDiamondOffer = double.PositiveInfinity;
        foreach (var tab in catalogue.GameData.ShopData)
        {
            foreach (var offer in tab.Data)
            {
                if (offer.PriceType == PriceType.Diamond)
                {
                    cheapestDiamondOffer = Math.Min(cheapestDiamondOffer, offer.Price);
                }
            }
        }

        var diamonds = game.GetCurrentHC();
        var rewardDiamonds = catalogue.GameData.rewardData.Data.Any(static d => d.Type == RewardType.DiamondReward);
        var wheelDiamonds = catalogue.GameData.wheelData.Data.Any(static d => d.Type == RewardType.DiamondReward);
        return new GoalDrawState
        {
            Coins = game.GetCurrentSC(),
            Seeds = game.GetCurrentSeeds(),
            Diamonds = diamonds,
            HarvestsDone = area.HarvestsDone,
            PlayerLevel = player.PlayerLevel,
            TopLevel = top,
            SunOnScreen = player.PlayerLevel >= GateLevel(farm, "Sun"),
            RainOffered = player.PlayerLevel >= GateLevel(farm, "Rain") && !(WeatherBoosts.Remaining(area.ShopSpecialRainTime, now) > 0),
            PlantedPlots = planted,
            EmptyPlots = empty,
            DiamondShop = Registered(InfoWidget.ShopPopupPath) && diamonds >= cheapestDiamondOffer,
            DiamondSource = (Registered(NotificationWidget.RewardPopupPath) && rewardDiamonds) || (Registered(NotificationWidget.LuckyPopupPath) && wheelDiamonds),
            WelcomeOffer = Registered(BaseScreen.WelcomePopupPath),
        };
    }

    /// <summary>The level from which the farm shows a gated HUD control (0 with no such gate, or no farm).</summary>
    private static int GateLevel(GameScene? farm, string name)
    {
        if (farm?.Hud is { } hud)
        {
            foreach (var gate in hud.Gates)
            {
                if (gate.Name == name)
                {
                    return gate.Level;
                }
            }
        }

        return 0;
    }

    private static int PlotNumber(string? plotID) =>
        plotID is not null && plotID.StartsWith("plot#", StringComparison.Ordinal) && int.TryParse(plotID.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
