/*
 * Covers small pieces of farm feedback: the milestone text and its timing, the growth bar and a
 * pet. The text and the bar are tested without a running game, while the popup and the pet need a
 * rig, because they act as frames pass.
 */
using Tillmora.Farm;

namespace Tillmora.Tests.Farm;

/// <summary>The milestone message, the progress bar and pets.</summary>
public class FarmEffectsTests
{
    /// <summary>
    /// A time factor of 0.8 reads as -20%, and 0.64 as -36%. A factor of exactly 1 leaves its part
    /// out, so two ones give an empty text.
    /// </summary>
    [Theory]
    [InlineData(0.8, 1.0, "Production time -20% \n")]
    [InlineData(0.9, 2.0, "Production time -10% \nProfit x2")]
    [InlineData(1.0, 1.5, "Profit x1")]
    [InlineData(1.0, 1.0, "")]
    [InlineData(0.64, 6.0, "Production time -36% \nProfit x6")]
    public void Milestone_message_names_the_gains(double cutTime, double upProfit, string text)
    {
        Assert.Equal(text, MilestonePopup.RewardMessage(cutTime, upProfit));
    }

    [Fact]
    public void Milestone_message_closes_itself_after_two_seconds()
    {
        using var rig = new FarmRig();
        rig.Scene.OpenMilestonePopup("crop_rice", 0.8, 1);
        rig.F.Host.Frames();
        var popup = Assert.Single(rig.Scene.UIRoot.FindDescendants<MilestonePopup>());
        // The two runs bracket the limit: still open at about 1.9 s, closing by 2.1 s.
        rig.F.Run(1.9);
        Assert.False(popup.IsClosing);
        rig.F.Run(0.2);
        Assert.True(popup.IsClosing);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-2f, 0f)]
    public void Progress_bar_fills_up_to_full(float value, float fill)
    {
        var progress = new GrowProgress();
        // The value is limited to the range 0 to 1, so 1.7 fills the bar and -2 empties it. The
        // two flags show the bar and hide the coins.
        progress.UpdateProgress(value, true, false);
        Assert.Equal(fill, progress.Fill);
        Assert.True(progress.progress.ActiveSelf);
        Assert.False(progress.coins.ActiveSelf);
    }

    [Fact]
    public void A_pet_finds_its_catalogue_record_by_name_and_plays_its_sounds()
    {
        using var rig = new FarmRig();
        var pet = rig.F.Host.SceneRoot!.AddChild(new Pet("#duke"));
        rig.F.Run(11);

        Assert.Equal("#duke", pet.petInfo!.PetID);
        Assert.Equal("Bark", pet.lastSound);
    }
}
