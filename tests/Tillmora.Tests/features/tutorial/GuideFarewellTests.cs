using Tillmora.Catalogue;
using Tillmora.Features.Tutorial;
using Tillmora.Scene;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Tutorial;

/// <summary>
/// The guide's last words: asked for when its last step comes, they take their turn before the rate
/// prompt waiting beside them, stay until the player closes them, and come once.
/// </summary>
public class GuideFarewellTests
{
    [Fact]
    public void The_last_words_come_before_the_rate_prompt_and_stay_until_closed()
    {
        using var rig = new FarmSceneRig(game =>
        {
            var steps = game.gameData.tutorialData;
            game.GetDBGameData().TutorialStep = steps.Count - 1;
            game.GetDBGameData().HarvestsDone = 1;
        });
        Assert.True(rig.Host.Resources.Exists(Tillmora.Features.Rating.RatePopup.Path));
        var attention = ScreenAttention.Of(rig.Host);

        // the rate prompt asks first, as it does once the guide is done; the last step is then reported
        attention.Request("RatePrompt", AttentionOrder.RatePrompt, Tillmora.Features.Rating.RatePopup.Path);
        rig.Farm.CheckTutorial(TutorialAction.OpenWorldMap);
        Assert.Equal(TutorialAction.TutorDone, rig.Guide.CurrentAction);

        rig.Host.FramesUntil(() => rig.Farm.TopPopup is not null, 120);
        var farewell = Assert.IsType<GuideFarewellPopup>(rig.Farm.TopPopup);
        rig.Host.Seconds(15);
        Assert.Same(farewell, rig.Farm.TopPopup);
        Assert.Single(rig.Farm.CurrentPopups);
        Assert.Equal(rig.Game.gameData.tutorialData[^1].Description, farewell.message.Text);

        rig.Host.Click(farewell.okButton);
        rig.Host.FramesUntil(() => rig.Farm.TopPopup is { } p && p is not GuideFarewellPopup, 300);
        Assert.Equal("RatePopup", rig.Farm.TopPopup!.Name);

        // a step reported again asks nothing more
        rig.Farm.CloseCurrentPopup();
        rig.Farm.CheckTutorial(TutorialAction.OpenWorldMap);
        Assert.False(attention.Has(GuideFarewellPopup.AttentionKey));
    }
}
