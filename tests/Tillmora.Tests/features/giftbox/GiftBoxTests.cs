/*
 * Checks when the gift box opens, which cards it pays and that a save gets it once. A test of a
 * restart hands one SavedGame to several RewardRigs in turn; each run ends with Quit or Kill
 * before the next begins, so the later rig sees just what the earlier one had stored. The last
 * test needs no restart: it steps the game frame by frame and records which popup is on top.
 */
using Tillmora.Features.GiftBox;
using Tillmora.Features.Rewards;
using Tillmora.Scene;
using Tillmora.Tests.Features.Rewards;

namespace Tillmora.Tests.Features.GiftBox;

/// <summary>The one-time gift box of release 1.2.4 over the real farm and a save (and preferences) started again.</summary>
public class GiftBoxTests
{
    private static readonly DateTime Evening = new(2026, 4, 20, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reads the saved crops, not the popup, in the order of GiftCards, so [40, 25, 20] also pins
    /// which crop gets which amount.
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
            // Long enough for a gift that ignored the open calendar to show itself; the same popup
            // must still be on top, alone, with no cards paid yet.
            rig.Host.Seconds(2);
            Assert.Same(calendar, rig.Farm.TopPopup);
            Assert.Single(rig.Farm.CurrentPopups);
            Assert.Equal([0, 0, 0], Cards(rig));
            rig.Press(calendar.closeButton!);
            // Waits out the calendar's closing, so that an empty list below means both that it has
            // gone and that no gift followed.
            rig.Host.Seconds(Tillmora.Ui.Popup.CloseDelay + 0.6);

            // The return leaves the whole test, so the restart further down runs for the gift
            // versions.
            if (!gift)
            {
                Assert.Empty(rig.Farm.CurrentPopups);
                Assert.Equal([0, 0, 0], Cards(rig));
                return;
            }

            var box = rig.UntilPopup<GiftBoxPopup>();
            Assert.Equal([40, 25, 20], Cards(rig));
            Assert.False(rig.SavedCrop("#kumquat").Unlocked);
            // TakeLast skips crop writes made earlier in the run.
            Assert.Equal(["#kumquat", "#peach", "#apricot"], rig.CropsWritten.TakeLast(3));
            Assert.Equal(rig.Game.Catalogue.GetPlantInfo("#kumquat")!.CropIcon, box.cards[0].Crop.Picture);

            rig.Host.Seconds(GiftBoxPopup.FireworksAfter + 0.1);
            Assert.Contains("Fireworks", Tillmora.Farm.FarmSound.Played);
            // The 0.1 seconds added above carry over, so this ends just past the closing time.
            // Nothing is pressed: the box has to close by itself.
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
            // killed while the box still waits for its turn on the screen
            rig.Host.Seconds(0.1);
            Assert.Empty(rig.Farm.CurrentPopups);
            // Without this check the empty popup list would also suit a game that had no gift to
            // offer.
            Assert.True(Tillmora.Ui.ScreenAttention.Of(rig.Host).Has(GiftBoxModule.AttentionKey));
            rig.Kill();
        }

        using (var rig = new RewardRig(Evening.AddMinutes(5), save, version: "1.2.4"))
        {
            // A box that only waited for its turn has left no mark, which is why it can be offered
            // again.
            Assert.False(Tillmora.Save.GameHelper.GetBool4Key(Tillmora.Features.GiftBox.GiftBoxModule.LuckyBoxKey));
            rig.UntilPopup<GiftBoxPopup>();
            Assert.Equal([40, 25, 20], Cards(rig));
            // Killed as soon as the box is up, so the cards and the mark that stops a second gift
            // must already be stored by then.
            rig.Kill();
        }

        using var again = new RewardRig(Evening.AddMinutes(10), save, version: "1.2.4");
        again.Host.Seconds(2);
        Assert.Empty(again.Farm.CurrentPopups);
        Assert.Equal([40, 25, 20], Cards(again));
    }

    [Fact]
    public void The_gift_box_and_the_new_season_take_their_turns_with_a_level_up_one_at_a_time_and_none_under_another()
    {
        using var rig = new RewardRig(Evening, version: "1.2.4", prepare: static g =>
        {
            g.GetDBAreaGameData().HarvestsDone = 1;
            Tillmora.Save.GameHelper.SetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey, true);
        });

        // a level reached as the farm opens wants the screen too
        rig.Game.UpdateExp((int)(rig.Game.ExpForLevel(rig.Game.GetDBGameData().PlayerLevel + 1) - rig.Game.GetDBGameData().PlayerEXP));
        var seen = new List<string>();
        var onTop = 0.0;
        // At most 1800 frames, 30 seconds at 60 a second; it ends sooner once the gift box has
        // been seen and no popup is left.
        for (var i = 0; i < 60 * 30 && !(seen.Contains("GiftBoxPopup") && rig.Farm.CurrentPopups.Count == 0); i++)
        {
            rig.Host.Frames();
            // Popups still loading count too, so one that starts to load under another fails here.
            Assert.True(rig.Farm.CurrentPopups.Count + rig.Farm.LoadingPopups <= 1, "two popups at once: " + string.Join(", ", rig.Farm.CurrentPopups.Select(p => p.Name)));
            if (rig.Farm.TopPopup is not { } top)
            {
                continue;
            }

            // A name is added when the top popup changes, not on each frame, and the time on top
            // starts again with it.
            if (seen.Count == 0 || seen[^1] != top.Name)
            {
                seen.Add(top.Name);
                onTop = 0;
            }

            // the level-up (and whatever it brings) waits for the player; the news and the box close by themselves
            onTop += 1.0 / 60;
            if (top is not (Tillmora.Features.NewSeason.NewSeasonPopup or GiftBoxPopup) && onTop > 0.5 && !top.IsClosing)
            {
                top.Close();
            }
        }

        Assert.Contains("LevelPopup", seen);
        // Level-up popups are filtered out, so their place in the order is left open; the news
        // must come before the box, and each must appear once.
        Assert.Equal(["NewSeasonPopup", "GiftBoxPopup"], seen.Where(n => n is "NewSeasonPopup" or "GiftBoxPopup"));
        Assert.Equal([40, 25, 20], Cards(rig));
        Assert.False(Tillmora.Save.GameHelper.GetBool4Key(Tillmora.Features.NewSeason.NewSeasonModule.NewSeasonKey));
    }
}
