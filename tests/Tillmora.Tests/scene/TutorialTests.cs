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
        var guide = rig.Guide;
        Assert.Equal(GuideTargets.Plot(1), guide.HandTarget);
        Assert.True(guide.Panel!.ActiveSelf);
        Assert.Equal(rig.Game.gameData.tutorialData[0].Description, guide.Text!.Text);

        // the second "unlock a plot" step (step 3 of the catalogue's list)
        Assert.Equal(TutorialAction.UnlockPlot, rig.Game.gameData.tutorialData[2].Action);
        rig.Game.GetDBGameData().TutorialStep = 3;
        rig.Coins = 59;
        Look(rig);
        Assert.Null(guide.Hand);
        Assert.False(guide.Panel.ActiveSelf);

        rig.Coins = 60;
        Look(rig);
        Assert.Equal(GuideTargets.Plot(2), guide.HandTarget);
        Assert.True(guide.Panel.ActiveSelf);

        // any popup hides it; half a second after it closes it is back
        HudPopups.Open(SeedPopup.Path);
        rig.UntilPopup<SeedPopup>();
        Assert.False(guide.Panel.ActiveSelf);
        rig.Farm.CloseCurrentPopup();
        rig.Host.Seconds(0.3);
        Assert.False(guide.Panel.ActiveSelf);
        rig.Host.Seconds(0.3);
        Assert.True(guide.Panel.ActiveSelf);

        // once the guide is done its panel goes, rather than standing empty
        rig.Game.GetDBGameData().TutorialStep = rig.Game.gameData.tutorialData.ToList().FindIndex(t => t.Action == TutorialAction.TutorDone) + 1;
        Look(rig);
        Assert.False(guide.Panel.ActiveSelf);
        Assert.Null(guide.Hand);
        rig.Game.GetDBGameData().TutorialStep = 3;
        Look(rig);
        Assert.True(guide.Panel.ActiveSelf);

        // the sun on the farm hides every step
        rig.Game.GetDBAreaGameData().WeatherSunTime = Tillmora.Features.Weather.WeatherBoosts.After(rig.Game.CurrentTime(), 20);
        Look(rig);
        Assert.False(guide.Panel.ActiveSelf);
        Assert.Null(guide.Hand);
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
        var rainStep = list.ToList().FindIndex(t => t.Action == TutorialAction.ActiveRainny) + 1;
        var player = rig.Game.GetDBGameData();
        player.TutorialStep = rainStep - 1;
        rig.Game.GetDBAreaGameData().WeatherCloudTime = Tillmora.Features.Weather.WeatherBoosts.After(rig.Game.CurrentTime(), 3600);
        rig.Farm.CheckTutorial(list[rainStep - 2].Action);
        Assert.Equal(rainStep + 1, player.TutorialStep);

        player.TutorialStep = 2;
        rig.Farm.OnHarvest();
        Assert.Equal(9, player.TutorialStep);
        Assert.Null(rig.Guide.Panel);
        Assert.Null(rig.Guide.Hand);
    }

    /// <summary>Lets the guide look at its step again and follow it for a frame.</summary>
    private static void Look(FarmSceneRig rig)
    {
        rig.Guide.Refresh();
        rig.Host.Frames();
    }
}
