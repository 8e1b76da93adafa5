/*
 * Sets up farms in different states and checks which daily goals the catalogue can give them. The
 * theory involves no chance: Drawable runs each goal group through the two filters, Acceptable and
 * ReachableLevels, and the test compares the resulting types with the full expected set. The last
 * test calls the real Draw again and again instead, and checks what ends up in the slots.
 */
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Features;
using Tillmora.Features.Goals;
using Tillmora.Features.Weather;
using Tillmora.Save;
using Tillmora.Tests.Farm;
using Tillmora.Tests.Scene;

namespace Tillmora.Tests.Features.Goals;

/// <summary>Which goals the real catalogue can draw in a player's state: only ones the player can reach from there.</summary>
public class GoalDrawTests
{
    /// <summary>
    /// Shared by the rows where all three weather goals can be drawn; the two rows at lower levels
    /// name theirs singly or have none.
    /// </summary>
    private static readonly GoalType[] Weather = { GoalType.SunnyActive, GoalType.RainyActive, GoalType.WeatherActive };

    /// <summary>Every (type, level) the catalogue can draw into the first slot now, with the other slots as they are.</summary>
    private static List<(GoalType Type, int Level)> Drawable(FarmSceneRig rig)
    {
        var game = rig.Game;
        var state = GoalDrawState.Of(game, rig.Farm);
        var stored = game.GetDBDailyGoals();
        var levels = new List<int>();
        var drawable = new List<(GoalType, int)>();
        foreach (var group in game.gameData.goalData.Data)
        {
            // ReachableLevels fills the list passed to it. One list serves all groups, so this
            // relies on each call starting it afresh; otherwise levels of an earlier group would
            // be reported under a later type.
            if (DailyGoals.Acceptable(group, stored[0], stored, state) && DailyGoals.ReachableLevels(group, state, levels) > 0)
            {
                drawable.AddRange(levels.Select(l => (group.Type, l)));
            }
        }

        return drawable;
    }

    private static void Plant(GameBase game, params int[] plots)
    {
        foreach (var n in plots)
        {
            // Plot numbers start at 1: 3 is saved as "plot#3".
            FarmRig.SavePlanted(game, "plot#" + n, "#tomato", (int)PlantGroup.Tree, game.CurrentTime());
        }
    }

    /// <summary>
    /// The text of a row is also the case label in the test's switch, so change both together: a
    /// row without a case runs as a bare level 9 farm, as "new farm" does. The order of the goals
    /// is free, since both sides are sorted before they are compared.
    /// </summary>
    public static TheoryData<string, GoalType[]> States => new()
    {
        // a new save at level 9: nothing planted, no coins, seeds, diamonds nor harvest yet
        { "new farm", [.. Weather, GoalType.LevelUp, GoalType.HarvestTime, GoalType.UnlockPlot] },
        { "plots 1 and 3 planted, coins", [.. Weather, GoalType.SunnyCollect, GoalType.SpendCashUpgrade, GoalType.GainCoin, GoalType.LevelUp, GoalType.HarvestTime, GoalType.PlantCrop, GoalType.UnlockPlot, GoalType.DailyComeback] },
        { "every plot planted", [.. Weather, GoalType.SpendCashUpgrade, GoalType.LevelUp, GoalType.HarvestTime, GoalType.PlantCrop, GoalType.DailyComeback] },
        { "a harvest done, seeds and diamonds", [.. Weather, GoalType.SpendSeedUpgrade, GoalType.SpendDiamondUpgrade, GoalType.GainSeed, GoalType.GainDiamond, GoalType.LevelUp, GoalType.HarvestTime, GoalType.UnlockPlot] },
        { "below the rain's level", [GoalType.LevelUp, GoalType.HarvestTime, GoalType.UnlockPlot] },
        { "at the sun's level, the special rain running", [GoalType.SunnyActive, GoalType.WeatherActive, GoalType.LevelUp, GoalType.HarvestTime, GoalType.UnlockPlot] },
        { "at the top level", [.. Weather, GoalType.GainDiamond, GoalType.HarvestTime, GoalType.UnlockPlot] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Only_goals_the_player_can_reach_from_their_state_can_be_drawn(string state, GoalType[] expected)
    {
        using var rig = new FarmSceneRig(game =>
        {
            FarmSceneRig.SkipTutorial(game);
            var player = game.GetDBGameData();
            // The level for every state, unless its case below sets another.
            player.PlayerLevel = 9;
            switch (state)
            {
                case "plots 1 and 3 planted, coins":
                    Plant(game, 1, 3);
                    player.CurrentSC = 500;
                    break;
                case "every plot planted":
                    // No plot is left empty, so UnlockPlot drops out of the expected goals.
                    Plant(game, 1, 2, 3, 4, 5, 6, 7, 8, 9);
                    break;
                case "a harvest done, seeds and diamonds":
                    player.HarvestsDone = 1;
                    player.CurrentSeed = 40;
                    player.CurrentHC = 500;
                    break;
                case "below the rain's level":
                    player.PlayerLevel = 3;
                    break;
                case "at the sun's level, the special rain running":
                    player.PlayerLevel = 5;
                    // The rain ends 3600 seconds from now, so it is still running when the goals
                    // are listed.
                    player.ShopSpecialRainTime = WeatherBoosts.After(game.CurrentTime(), 3600);
                    break;
                case "at the top level":
                    // The last level within the first LevelWalkEntries entries, or the last of all
                    // if the list is shorter: a limit of 50 takes index 49 of 60 levels, but index
                    // 39 of 40. LevelUp can't be drawn there.
                    player.PlayerLevel = game.gameLevel.Levels[Math.Min(GameBase.LevelWalkEntries, game.gameLevel.Levels.Count) - 1].Level;
                    break;
            }
        });

        var drawable = Drawable(rig);
        // A type appears once for each level that can be drawn, hence Distinct.
        Assert.Equal(expected.Order(), drawable.Select(d => d.Type).Distinct().Order());

        // a planting goal is for a planted plot only; no more plots to unlock than stand empty
        var plantPlots = drawable.Where(d => d.Type == GoalType.PlantCrop).Select(d => rig.Game.gameData.goalData.Data[(int)GoalType.PlantCrop].Data[d.Level].Value).ToList();
        var unlockTargets = drawable.Where(d => d.Type == GoalType.UnlockPlot).Select(d => rig.Game.gameData.goalData.Data[(int)GoalType.UnlockPlot].Data[d.Level].TotalCompletion).ToList();
        switch (state)
        {
            case "plots 1 and 3 planted, coins":
                Assert.Equal(new[] { 1f, 3f }, plantPlots);
                // Nine plots less the two planted leave 7 to unlock.
                Assert.All(unlockTargets, t => Assert.True(t <= 7));
                break;
            case "every plot planted":
                // Nine plots are planted but six levels can be drawn, so the planted plots are not
                // the only limit.
                Assert.Equal(6, plantPlots.Count);
                break;
        }
    }

    [Fact]
    public void Drawn_goals_hold_different_types_and_a_share_of_next_to_nothing_asks_for_10_to_19()
    {
        using var rig = new FarmSceneRig(game =>
        {
            FarmSceneRig.SkipTutorial(game);
            game.GetDBGameData().PlayerLevel = 9;
            // Above zero, so that coin goals can be drawn, yet so little that a share of it falls
            // far below 10.
            game.GetDBGameData().CurrentSC = 0.1;
            Plant(game, 1);
        });
        var game = rig.Game;
        var goals = game.Context.Module<GoalsModule>()!.Goals;
        var coinTargets = new List<double>();
        for (var i = 0; i < 40; i++)
        {
            var slots = game.GetDBDailyGoals();
            // Redraws the slots in turn (0, 1, 2, 0 and so on with three). Each draw must succeed,
            // even with the types in the other slots taken.
            Assert.True(goals.Draw(game, slots[i % slots.Count], game.Context.Random, rig.Farm));
            slots = game.GetDBDailyGoals();
            // Empty slots all hold the same EmptySlot value and would count as duplicates until
            // the first round has filled them.
            var types = slots.Where(s => s.GoalType != DBDailyGoal.EmptySlot).Select(s => s.GoalType).ToList();
            Assert.Equal(types.Count, types.Distinct().Count());
            coinTargets.AddRange(slots.Where(s => s.GoalType is (int)GoalType.GainCoin or (int)GoalType.SunnyCollect).Select(s => s.TotalCompletion));
        }

        // Assert.All passes on an empty list, so this makes sure that some coin goal was drawn.
        Assert.NotEmpty(coinTargets);
        Assert.All(coinTargets, t => Assert.InRange(t, 10, 19));
    }
}
