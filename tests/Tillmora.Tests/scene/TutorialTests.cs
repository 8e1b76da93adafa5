/*
 * Checks the farm's guided tutorial on a FarmSceneRig: when the hand and guide panel show, and how
 * an action moves the saved step on. TutorialStep counts from 1 while tutorialData is indexed from
 * 0, so step n is read at index n - 1. The tests write the saved step, coins or sky directly, then
 * drive the farm through SetGameTutorial, CheckTutorial or OnHarvest. In the first test a changed
 * step or balance shows on screen only after SetGameTutorial runs again.
 */
using Tillmora.Catalogue;
using Tillmora.Farm;
using Tillmora.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Scene;

public class TutorialTests
{
    [Fact]
    public void Step_1_points_at_plot_1_whatever_the_coins_and_the_second_plot_step_waits_for_60_coins()
    {
        using var rig = new FarmSceneRig();
        var farm = rig.Farm;
        Assert.Same(rig.Plot(1).overlay, farm.handTutorial!.Parent);
        Assert.True(farm.gameTutorial!.ActiveSelf);
        Assert.Equal(rig.Game.gameData.tutorialData[0].Description, farm.TutorText!.Text);

        // the second "unlock a plot" step (step 3 of the catalogue's list)
        Assert.Equal(TutorialAction.UnlockPlot, rig.Game.gameData.tutorialData[2].Action);
        rig.Game.GetDBGameData().TutorialStep = 3;
        // One coin short of the price: both the hand and the panel must stay away until the
        // balance reaches 60.
        rig.Coins = 59;
        farm.SetGameTutorial(true);
        Assert.Null(farm.handTutorial);
        Assert.False(farm.gameTutorial.ActiveSelf);

        rig.Coins = 60;
        farm.SetGameTutorial(true);
        Assert.Same(rig.Plot(2).overlay, farm.handTutorial!.Parent);
        Assert.True(farm.gameTutorial.ActiveSelf);

        // any popup hides it; half a second after it closes it is back
        HudPopups.Open(SeedPopup.Path);
        rig.UntilPopup<SeedPopup>();
        Assert.False(farm.gameTutorial.ActiveSelf);
        farm.CloseCurrentPopup();
        // The two waits of 0.3 s fall on either side of the half-second delay: still hidden at 0.3
        // s, back by 0.6 s.
        rig.Host.Seconds(0.3);
        Assert.False(farm.gameTutorial.ActiveSelf);
        rig.Host.Seconds(0.3);
        Assert.True(farm.gameTutorial.ActiveSelf);

        // once the guide is done its panel goes, rather than standing empty
        rig.Game.GetDBGameData().TutorialStep = rig.Game.gameData.tutorialData.ToList().FindIndex(t => t.Action == TutorialAction.TutorDone) + 1;
        farm.SetGameTutorial(true);
        Assert.False(farm.gameTutorial.ActiveSelf);
        Assert.Null(farm.handTutorial);
        // Returning to step 3 with the 60 coins still held brings the panel back, so the sun check
        // below starts from a visible guide.
        rig.Game.GetDBGameData().TutorialStep = 3;
        farm.SetGameTutorial(true);
        Assert.True(farm.gameTutorial.ActiveSelf);

        // the sun on the farm hides every step
        rig.ShowSky(sun: true);
        farm.SetGameTutorial(true);
        Assert.False(farm.gameTutorial.ActiveSelf);
        Assert.Null(farm.handTutorial);
    }

    [Theory]
    [InlineData(1, TutorialAction.UnlockPlot, 0)]
    [InlineData(2, TutorialAction.CollectCoins, 70)]
    [InlineData(3, TutorialAction.UnlockPlot, 100)]
    [InlineData(4, TutorialAction.PlantMore, 0)]
    [InlineData(5, TutorialAction.Shopping, 100)]
    public void Completing_a_step_moves_on_and_grants_the_experience_of_the_step_reached(int step, TutorialAction action, long exp)
    {
        using var rig = new FarmSceneRig();
        var player = rig.Game.GetDBGameData();
        player.TutorialStep = step;
        var before = player.PlayerEXP;

        // Sends an action that differs from the step's own in every row, which must leave the step
        // where it is.
        rig.Farm.CheckTutorial(action == TutorialAction.UnlockPlot ? TutorialAction.CollectCoins : TutorialAction.UnlockPlot);
        Assert.Equal(step, player.TutorialStep);

        rig.Farm.CheckTutorial(action);
        Assert.Equal(step + 1, player.TutorialStep);
        Assert.Equal(before + exp, player.PlayerEXP);
        Assert.True(rig.Game.updateGD);
    }

    [Fact]
    public void The_step_before_the_rain_skips_it_while_it_rains_and_a_harvest_jumps_to_the_world_map_step()
    {
        using var rig = new FarmSceneRig();
        var list = rig.Game.gameData.tutorialData;
        // FindIndex counts from 0, so adding 1 gives the saved step number.
        var rainStep = list.ToList().FindIndex(t => t.Action == TutorialAction.ActiveRainny) + 1;
        var player = rig.Game.GetDBGameData();
        player.TutorialStep = rainStep - 1;
        rig.ShowSky(sun: false, rain: true);
        // The player stands at rainStep - 1, whose entry is at index rainStep - 2. Completing it
        // moves two steps on because the rain is already there.
        rig.Farm.CheckTutorial(list[rainStep - 2].Action);
        Assert.Equal(rainStep + 1, player.TutorialStep);

        player.TutorialStep = 2;
        rig.Farm.OnHarvest();
        Assert.Equal(9, player.TutorialStep);
        // After the jump both references are null, not just inactive.
        Assert.Null(rig.Farm.gameTutorial);
        Assert.Null(rig.Farm.handTutorial);
    }
}
