/*
 * Runs the gift box on a farm built by RewardRig, with one SavedGame handed to successive rigs so
 * that each new rig acts as a restart of the same player's game. The first test follows one run
 * from an open calendar to the gift closing by itself, for several versions, and then restarts;
 * the second kills the game before and after the gift opens. Card counts are read back from the
 * save through Cards, so the checks see what a restart would find. A rig must be disposed before
 * the next one opens the same save.
 */
using Tillmora.Features.GiftBox;
using Tillmora.Features.Rewards;
using Tillmora.Scene;
using Tillmora.Tests.Features.Rewards;

namespace Tillmora.Tests.Features.GiftBox;

/// <summary>The one-time gift box of release 1.2.4 over the real farm and a save (and preferences) started again.</summary>
public class GiftBoxTests
{
    /// <summary>
    /// Later rigs start at an offset from this time, so the clock moves forward across restarts.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 4, 20, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Counts follow the order of GiftCards, so the expected 40, 25 and 20 are matched by position.
    /// </summary>
    private static int[] Cards(RewardRig rig) => GiftBoxModule.GiftCards.Select(g => rig.SavedCrop(g.PlantID).PlantCards).ToArray();

    [Theory]
    [InlineData("1.2.4", true)]
    [InlineData("1.2.4-beta", true)]
    [InlineData("1.0.0", false)]
    [InlineData("1.2.5", false)]
    public void The_gift_comes_once_to_a_player_of_release_124_after_the_popup_open_at_start_and_closes_by_itself(string version, bool gift)
    {
        using var save = new SavedGame();
        using (var rig = new RewardRig(Evening, save, version: version, prepare: static g =>
        {
            // a crop not unlocked yet gets its cards too
            var kumquat = g.GetDBCropInfo("#kumquat");
            kumquat.Unlocked = false;
            g.UpdateCropInfo(kumquat);
        }))
        {
            // the calendar is open at the start: the gift waits until it closes
            rig.Press(rig.Side.calendarButton);
            var calendar = rig.UntilPopup<RewardPopup>();
            rig.Host.Seconds(2);
            Assert.Same(calendar, rig.Farm.TopPopup);
            Assert.Single(rig.Farm.CurrentPopups);
            Assert.Equal([0, 0, 0], Cards(rig));
            rig.Press(calendar.closeButton!);
            // Waits out the calendar's closing and a little more, so that a gift has had time to
            // appear before its absence is checked.
            rig.Host.Seconds(Tillmora.Ui.Popup.CloseDelay + 0.6);

            if (!gift)
            {
                Assert.Empty(rig.Farm.CurrentPopups);
                Assert.Equal([0, 0, 0], Cards(rig));
                return;
            }

            var box = rig.UntilPopup<GiftBoxPopup>();
            // The cards are in the save while the box is still on screen; payment does not wait
            // for it to close.
            Assert.Equal([40, 25, 20], Cards(rig));
            Assert.False(rig.SavedCrop("#kumquat").Unlocked);
            // Only the last three writes are compared, since other crops may have been written
            // earlier in the run.
            Assert.Equal(["#kumquat", "#peach", "#apricot"], rig.CropsWritten.TakeLast(3));
            Assert.Equal(rig.Game.Catalogue.GetPlantInfo("#kumquat")!.CropIcon, box.cards[0].Crop.Picture);

            // The extra 0.1 s carries over into the next wait, which puts the second check just
            // past the moment of closing.
            rig.Host.Seconds(GiftBoxPopup.FireworksAfter + 0.1);
            Assert.Contains("Fireworks", Tillmora.Farm.FarmSound.Played);
            rig.Host.Seconds(GiftBoxPopup.CloseAfterFireworks);
            Assert.True(box.IsClosing);
            rig.Quit();
        }

        // started again: no second gift
        using var again = new RewardRig(Evening.AddHours(1), save, version: version);
        again.Host.Seconds(2);
        Assert.Empty(again.Farm.CurrentPopups);
        Assert.Equal(gift ? [40, 25, 20] : [0, 0, 0], Cards(again));
    }

    [Fact]
    public void A_game_killed_before_the_gift_opens_offers_it_at_the_next_start_and_one_killed_after_never_twice()
    {
        using var save = new SavedGame();
        using (var rig = new RewardRig(Evening, save, version: "1.2.4"))
        {
            // Short enough that the gift has not opened yet, which the next check confirms before
            // the kill.
            rig.Host.Seconds(0.3);
            Assert.Empty(rig.Farm.CurrentPopups);
            rig.Kill();
        }

        using (var rig = new RewardRig(Evening.AddMinutes(5), save, version: "1.2.4"))
        {
            // Must be read before the popup is awaited: it shows that the killed run did not mark
            // the gift as given.
            Assert.False(Tillmora.Save.GameHelper.GetBool4Key(GameScene.LuckyBoxKey));
            rig.UntilPopup<GiftBoxPopup>();
            Assert.Equal([40, 25, 20], Cards(rig));
            // Killed with the box open and the cards already saved, so the third start must
            // neither add to them nor lose them.
            rig.Kill();
        }

        using var again = new RewardRig(Evening.AddMinutes(10), save, version: "1.2.4");
        again.Host.Seconds(2);
        Assert.Empty(again.Farm.CurrentPopups);
        Assert.Equal([40, 25, 20], Cards(again));
    }
}
