/*
 * Gives the player experience, waits for the LevelPopup that follows and checks its lines against
 * its own Unlocks and Next. One test closes the popup with its button and then looks for the HUD
 * pieces sliding in; the other leaves it to close by itself.
 */
using Tillmora.Farm;
using Tillmora.Tests.Scene;
using Tillmora.Ui;

namespace Tillmora.Tests.Features.Feel;

/// <summary>The level-up message on the real farm: what the levels gained bring, and a button that closes it at once.</summary>
public class LevelUpPopupTests
{
    [Fact]
    public void Three_levels_at_once_list_what_they_bring_and_ok_closes_at_once_sliding_the_features_in()
    {
        using var rig = new FarmSceneRig(FarmSceneRig.SkipTutorial);
        var farm = rig.Farm;
        // UpdateExp takes a gain, not a new total; the fresh player goes from level 1 straight to
        // level 4.
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(4));
        var popup = rig.UntilPopup<LevelPopup>();
        rig.Host.Seconds(0.5);

        Assert.Equal("Level 4", popup.levelText.Text);
        // Levels counts from 0, so index 3 is level 4.
        Assert.Equal(rig.Game.gameLevel.Levels[3].Title, popup.title.Text);
        // Level 3 is passed on the way but brings no feature, so it has no entry.
        Assert.Equal(new[] { 2, 4 }, popup.Unlocks.Select(static g => g.Level));
        // Lines without an unlock stay inactive and must be filtered out before comparing.
        Assert.Equal(popup.Unlocks.Select(static g => g.Shown), popup.lines.Where(static l => l.ActiveSelf).Select(static l => l.Text));
        Assert.True(farm.barButtons!.CanvasRect.YMax <= 1, "the tab bar slid in before the message closed");

        // the player reads and goes on: no wait before the button takes the press
        rig.Host.Click(popup.okButton);
        rig.UntilNoPopup(maxFrames: 60);
        rig.Host.Seconds(1.5);
        Assert.True(farm.barButtons.CanvasRect.Y >= -1, "the tab bar did not slide in");
        Assert.True(farm.rain!.CanvasRect.XMax <= HudArea.RectFor(rig.Host.CanvasSize).XMax + 1, "the rain did not slide in");
    }

    [Fact]
    public void A_level_that_brings_no_feature_names_the_next_one_and_the_level_it_comes_at()
    {
        using var rig = new FarmSceneRig(game =>
        {
            FarmSceneRig.SkipTutorial(game);
            var player = game.GetDBGameData();
            player.PlayerLevel = 2;
            player.PlayerEXP = game.ExpForLevel(2);
        });
        // The player already holds the experience of level 2, so only the difference is added to
        // land exactly on level 3.
        rig.Game.UpdateExp((int)(rig.Game.ExpForLevel(3) - rig.Game.ExpForLevel(2)));
        var popup = rig.UntilPopup<LevelPopup>();

        Assert.Empty(popup.Unlocks);
        Assert.Equal(4, popup.Next!.Value.Level);
        Assert.Equal("Next, at level 4:", popup.listHeading.Text);
        Assert.Equal(popup.Next.Value.Shown, Assert.Single(popup.lines, static l => l.ActiveSelf).Text);

        // left alone, it goes by itself
        rig.Host.Seconds(LevelPopup.UnlockDelay + 1);
        Assert.Empty(rig.Farm.CurrentPopups);
    }
}
