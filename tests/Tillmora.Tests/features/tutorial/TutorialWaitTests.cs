using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Features.Tutorial;
using Tillmora.Features.Weather;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Tutorial;

/// <summary>
/// Steps that cannot be done yet never stand in the way: a step whose control the HUD still keeps
/// behind a level says which level brings it, and points at the control once it has slid in; a rain
/// step while it rains already is done; a step that asks for buying plants ends with the purchase.
/// </summary>
public class TutorialWaitTests
{
    [Theory]
    [InlineData(TutorialAction.PlantMore, 1, 2)]
    [InlineData(TutorialAction.ActiveRainny, 3, 4)]
    [InlineData(TutorialAction.ActiveSunny, 4, 5)]
    public void A_step_whose_control_comes_with_a_level_says_which_until_the_control_slides_in(TutorialAction action, int level, int unlocks)
    {
        using var rig = new FarmSceneRig(game =>
        {
            var player = game.GetDBGameData();
            player.TutorialStep = 1 + game.gameData.tutorialData.ToList().FindIndex(t => t.Action == action);
            player.PlayerLevel = level;
            player.PlayerEXP = game.ExpForLevel(level);
            game.GetDBAreaGameData().SessionEarningSC = FarmTutorial.SunStepEarnings;
        });
        rig.Plant(1, "#rice");
        rig.Coins = 50;
        rig.Host.Seconds(0.6);
        var guide = rig.Guide;
        var step = rig.Game.gameData.tutorialData[rig.Game.GetDBGameData().TutorialStep - 1];
        Assert.Null(guide.Hand);
        Assert.True(guide.Panel!.ActiveSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, step.Locked, unlocks), guide.Text!.Text);
        Assert.Contains("level " + unlocks.ToString(CultureInfo.InvariantCulture), guide.Text.Text);

        // the level comes, its popup goes, the control slides in: the hand is on it, the step's text in the panel
        rig.Game.UpdateExp((int)(rig.Game.ExpForLevel(unlocks) - rig.Game.GetDBGameData().PlayerEXP));
        rig.UntilPopup<Tillmora.Farm.LevelPopup>();
        rig.UntilNoPopup();
        rig.Host.Seconds(1.2);
        var control = action switch
        {
            TutorialAction.PlantMore => GuideTargets.Tab(BottomButtons.PlantTab),
            TutorialAction.ActiveRainny => GuideTargets.Rain,
            _ => GuideTargets.Sun,
        };
        Assert.NotNull(guide.Hand);
        Assert.Equal(control, guide.HandTarget);
        Assert.Equal(step.Description, guide.Text.Text);
    }

    [Fact]
    public void A_rain_step_while_it_rains_already_is_done_by_the_rain()
    {
        using var rig = new FarmSceneRig(game =>
        {
            var player = game.GetDBGameData();
            player.TutorialStep = 1 + game.gameData.tutorialData.ToList().FindIndex(t => t.Action == TutorialAction.ActiveRainny);
            player.PlayerLevel = 9;
            player.PlayerEXP = game.ExpForLevel(9);
        });
        var player = rig.Game.GetDBGameData();
        var (step, exp) = (player.TutorialStep, player.PlayerEXP);
        rig.Host.Seconds(0.6);
        Assert.Equal(GuideTargets.Rain, rig.Guide.HandTarget);

        // the shop's special rain, say: the cloud takes no ad while it falls
        rig.Game.GetDBAreaGameData().ShopSpecialRainTime = WeatherBoosts.After(rig.Game.CurrentTime(), 3600);
        rig.Host.Seconds(1.2);
        Assert.True(rig.Farm.IsRainShown);
        Assert.Equal((step + 1, exp), (player.TutorialStep, player.PlayerEXP));
        Assert.Equal(TutorialAction.ActiveSunny, rig.Guide.CurrentAction);
    }

    [Fact]
    public void A_step_that_asks_for_buying_plants_ends_with_the_purchase()
    {
        // a tutorial list with a plant-buying step in place of the plant-more one
        var content = Path.Combine(Path.GetTempPath(), "tillmora-content-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var data = Path.Combine(content, "catalogue", "game_data.json");
        File.WriteAllText(data, File.ReadAllText(data).Replace("\"Action\": \"PlantMore\"", "\"Action\": \"BuyPlant\"", StringComparison.Ordinal));
        try
        {
            using var f = new GameFixture(contentFolder: content);
            var step = 1 + f.Game.gameData.tutorialData.ToList().FindIndex(t => t.Action == TutorialAction.BuyPlant);
            f.Game.GetDBGameData().TutorialStep = step;
            f.Game.GetDBGameData().PlayerLevel = 4;
            f.Host.Scenes.LoadImmediately(SceneNames.Game);
            f.Host.Frames(2);
            var farm = f.Context.Farm!;
            var plot = farm.plotsArr[0];
            f.Game.GetDBAreaGameData().CurrentSC = 100;
            plot.BuyPlant("#rice", PlantGroup.Tree);
            f.Host.Seconds(0.6);
            Assert.Equal(GuideTargets.Tab(BottomButtons.PlantTab), IFarmTutorial.Of(farm)!.HandTarget);

            f.Host.Click(farm.barButtons!.Tab(BottomButtons.PlantTab));
            f.Host.Seconds(0.6);
            f.Host.Click(plot.plantBoard);
            f.Host.Seconds(0.3);
            Assert.Equal(2, f.Game.gameDB.GetPlotState("plot#1", "Vietnam")!.PlantQuantity);
            Assert.Equal(step + 1, f.Game.GetDBGameData().TutorialStep);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
