using Tillmora.Farm;
using Tillmora.Tests.Scene;

namespace Tillmora.Tests.Features.Feel;

/// <summary>The harvest popup's figures, and the question a harvest worth less than its farm asks first.</summary>
public class HarvestConfirmationTests
{
    /// <summary>
    /// Seeds as the harvest grants them (part of a seed shown, not "+0") and how much more the coming
    /// season produces for them: every seed adds the rate of 2 percent every season starts with, against
    /// the factor of the seeds already held (the seed upgrades bought this season go with the harvest, so
    /// they do not enter). Less than a doubling asks first.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 2, false, "+0", "+0%", true)]
    [InlineData(2.5e6, 0.0, 2, false, "+1.35", "+2.71%", true)]
    [InlineData(2.5e6, 100.0, 2, false, "+1.35", "+0.9%", true)]
    [InlineData(1e12, 0.0, 2, false, "+450", "+900%", false)]
    [InlineData(1e12, 0.0, 2, true, "+900", "+1.80K%", false)]
    [InlineData(4e12, 100.0, 2, false, "+839", "+559%", false)]
    [InlineData(1e12, 500.0, 10, false, "+450", "+81.81%", true)]
    // with 450 seeds held (x10) the same harvest takes the farm to x19: 90% more, not 900%
    [InlineData(1e12, 450.0, 2, false, "+450", "+90%", true)]
    [InlineData(1e10, 40.0, 2, false, "+56.65", "+62.94%", true)]
    public void The_popup_shows_the_seeds_and_the_production_change_the_rules_give_and_asks_when_it_is_poor(
        double earned, double held, int rate, bool seedPet, string seeds, string change, bool asks)
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        var area = rig.Game.GetDBAreaGameData();
        area.SessionEarningSC = earned;
        area.CurrentSeed = held;
        area.UpgradeSeedProfit = rate;
        if (seedPet)
        {
            var pet = rig.Game.GetDBPetInfo(Tillmora.Core.GameBase.SeedPetID);
            pet.Unlocked = true;
            rig.Game.UpdatePetInfo(pet);
        }

        rig.Farm.OpenHarvestPopup();
        var popup = rig.UntilPopup<HarvestPopup>();
        Assert.Equal(seeds, popup.seedsBonus.Text);
        Assert.Equal(change, popup.coinsBonus.Text);

        rig.Host.Click(popup.harvestButton);
        rig.Host.Seconds(0.2);
        Assert.Equal(asks, popup.Confirming);
        Assert.Equal(asks ? 0 : 1, area.HarvestsDone);
    }

    [Fact]
    public void A_poor_harvest_says_what_it_takes_and_gives_and_keeping_the_farm_keeps_everything()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        rig.Plant(2, "#tomato");
        rig.Coins = 654_000;
        var area = rig.Game.GetDBAreaGameData();
        area.SessionEarningSC = 2.5e6;

        rig.Host.Click(rig.Farm.shopButtonWidget!.button);
        var popup = rig.UntilPopup<HarvestPopup>();
        rig.Host.Click(popup.harvestButton);
        rig.Host.Seconds(0.2);

        Assert.True(popup.Confirming);
        Assert.False(popup.offer.ActiveInHierarchy);
        Assert.Equal(HarvestPopup.ConfirmTitle, popup.frame.Title.Text);
        Assert.Equal(
            "The truck takes the crops of your 2 plots and your 654K coins. You get 1.35 seeds: production rises by only 2.71%.",
            popup.confirmText.Text);

        rig.Host.Click(popup.keepFarmingButton);
        rig.UntilNoPopup();
        rig.Host.Seconds(1.2);
        Assert.False(rig.Farm.isHarvesting);
        Assert.Equal(0, area.HarvestsDone);
        Assert.Equal(654_000, rig.Coins);
        Assert.Equal(0, area.CurrentSeed);
        Assert.Equal("#rice", rig.Saved("plot#1").PlantID);
        Assert.False(rig.Saved("plot#1").Harvesting);
    }

    [Fact]
    public void The_confirmation_harvests_the_farm_for_what_it_said()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        rig.Plant(1, "#rice");
        var area = rig.Game.GetDBAreaGameData();
        area.SessionEarningSC = 2.5e6;

        rig.Farm.OpenHarvestPopup();
        var popup = rig.UntilPopup<HarvestPopup>();
        rig.Host.Click(popup.harvestButton);
        rig.Host.Seconds(0.2);
        Assert.StartsWith("The truck takes the crops of your plot and your ", popup.confirmText.Text, StringComparison.Ordinal);

        // the press that asked does not also answer: the question's harvest button stands elsewhere and
        // ignores a press in its first moments
        Assert.False(popup.confirmButton.CanvasRect.Contains(rig.Host.ScreenToCanvas(rig.Host.Input.PressPosition)));
        rig.Host.Click(popup.confirmButton);
        rig.Host.Seconds(0.2);
        Assert.False(rig.Farm.isHarvesting);
        rig.Host.FramesUntil(() => popup.ConfirmArmed && !popup.confirmButton.blockInput);
        rig.Host.Click(popup.confirmButton);
        rig.Host.Seconds(0.2);

        Assert.True(rig.Farm.isHarvesting);
        Assert.Equal(1, area.HarvestsDone);
        Assert.Equal(Math.Pow(2.5e6 / 1e12, 0.45) * 450, area.CurrentSeed, 9);
    }
}
