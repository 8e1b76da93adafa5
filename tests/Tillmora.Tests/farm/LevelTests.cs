/*
 * Checks how experience becomes levels and how a new level reaches the player. UpdateExp raises
 * the stored level at once, while the popup opens a little later and the HUD controls gated by
 * level unlock only after it has gone. The tests therefore add experience, run the clock past each
 * delay and compare the gates before and after. Gated registers test controls named "Level" plus a
 * number, and Locked reads just those back.
 */
using System.Numerics;
using Tillmora.Engine.UI;
using Tillmora.Farm;
using Tillmora.Ui;

namespace Tillmora.Tests.Farm;

/// <summary>Experience, levels and the level popup.</summary>
public class LevelTests
{
    [Fact]
    public void Three_levels_at_once_open_one_popup_that_unlocks_them_in_order_after_the_pause()
    {
        using var rig = new FarmRig();
        // The level 5 control is the counter-check: it must stay locked when the player reaches
        // level 4.
        var gated = Gated(rig, 2, 3, 4, 5);
        var player = rig.Game.GetDBGameData();
        Assert.Equal(1, player.PlayerLevel);

        // Level 4 needs 110 experience, so this one call passes three thresholds.
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(4));
        Assert.Equal(4, player.PlayerLevel);

        // the message takes its turn once the screen has been calm for a moment
        rig.F.Run(Tillmora.Ui.ScreenAttention.CalmSeconds + 0.05);

        var popup = Assert.Single(rig.Scene.CurrentPopups.OfType<LevelPopup>());
        // The table counts from zero, so entry 3 is level 4.
        Assert.Equal(rig.Game.gameLevel.Levels[3].Title, popup.title.Text);
        Assert.Equal("Seedling IV", rig.Scene.playerTitle);

        // the popup lists what the levels bring, and gives the player the time to read it
        rig.F.Run(LevelPopup.ReadDelay - 0.2);
        // Shortly before the reading time ends, nothing has been unlocked yet.
        Assert.Equal([true, true, true, true], Locked(rig));
        Assert.All(gated, static n => Assert.Equal(Hidden, n.AnchoredPosition));
        // Nothing clicks the popup; it has to close by itself.
        rig.F.Host.FramesUntil(() => rig.Scene.CurrentPopups.Count == 0, 60);
        rig.F.Run(FarmHud.SlideSeconds + 0.1);
        Assert.Equal([false, false, false, true], Locked(rig));
        // Zero is a control's shown place, reached only when the slide is over.
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.Zero, Hidden], gated.Select(static n => n.AnchoredPosition));
        Assert.Equal(4, rig.Game.gameDB.GetGameData().PlayerLevel);
    }

    [Fact]
    public void A_level_up_while_the_popup_shows_opens_no_second_popup_and_still_unlocks_its_feature()
    {
        using var rig = new FarmRig();
        Gated(rig, 2, 3, 4);
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(2));
        rig.F.Host.Frames(2);
        rig.F.Run(1);
        // UpdateExp adds to what the player has, so only the difference between the two thresholds
        // is passed.
        rig.Game.UpdateExp((int)(rig.Game.ExpForLevel(3) - rig.Game.ExpForLevel(2)));
        rig.F.Host.Frames(2);

        Assert.Equal(3, rig.Game.GetDBGameData().PlayerLevel);
        Assert.Single(rig.Scene.UIRoot.FindDescendants<LevelPopup>());
        rig.F.Host.FramesUntil(() => rig.Scene.CurrentPopups.Count == 0, 600);
        rig.F.Run(FarmHud.SlideSeconds + 0.1);
        Assert.Equal([false, false, true], Locked(rig));
    }

    [Fact]
    public void Experience_short_of_the_next_level_only_refreshes_the_widget()
    {
        using var rig = new FarmRig();
        rig.Game.UpdateExp(0);
        // One point below the threshold of level 2 must leave the player at level 1.
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(2) - 1);
        rig.F.Host.Frames(2);

        Assert.Equal(1, rig.Game.GetDBGameData().PlayerLevel);
        Assert.Empty(rig.Scene.CurrentPopups);
        Assert.Equal("Seedling I", rig.Scene.playerTitle);
    }

    /// <summary>
    /// Levels outside the table, such as -3 and 100000, give 0, the same as level 1.
    /// </summary>
    [Theory]
    [InlineData(4, 110)]
    [InlineData(1, 0)]
    [InlineData(100000, 0)]
    [InlineData(-3, 0)]
    public void Exp_for_level_reads_the_table(int level, long exp)
    {
        using var rig = new FarmRig();
        Assert.Equal(exp, rig.Game.ExpForLevel(level));
    }

    /// <summary>
    /// A countdown of 1 runs out with this tap and 0 has already run out, so both give experience;
    /// 2 only drops to 1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_collect_tap_gives_experience_when_the_countdown_runs_out(int remain, bool gains)
    {
        using var rig = new FarmRig();
        var player = rig.Game.GetDBGameData();
        player.TapsExpRemain = remain;
        var exp = player.PlayerEXP;
        var taps = player.NoOfTap;

        rig.Game.UpdateTapsRemain();

        Assert.Equal(taps + 1, player.NoOfTap);
        if (gains)
        {
            // Gain and new countdown are checked as ranges, with both ends allowed.
            Assert.InRange(player.PlayerEXP - exp, 1, 4);
            Assert.InRange(player.TapsExpRemain, 10, 19);
        }
        else
        {
            Assert.Equal(exp, player.PlayerEXP);
            Assert.Equal(remain - 1, player.TapsExpRemain);
        }
    }

    private static readonly Vector2 Hidden = new(0, -FarmHud.HiddenOffset);

    /// <summary>A HUD control gated at each level, hidden as a farm of a level 1 player starts.</summary>
    private static List<UINode> Gated(FarmRig rig, params int[] levels)
    {
        var hud = rig.Scene.Hud!;
        var nodes = new List<UINode>();
        foreach (var level in levels)
        {
            var node = hud.Root.AddChild(new UINode("Level" + level));
            hud.Gate("Level" + level, () => node, level, Hidden);
            nodes.Add(node);
        }

        // Applied after the loop, so that each new control has its gate before the player's level
        // decides which are hidden.
        hud.ApplyGates(rig.Game.GetDBGameData().PlayerLevel);
        return nodes;
    }

    /// <summary>
    /// The name filter keeps out gates of the HUD's own. The result follows the order of
    /// registration, which the expected arrays rely on.
    /// </summary>
    private static bool[] Locked(FarmRig rig) => rig.Scene.Hud!.Gates.Where(static g => g.Name.StartsWith("Level", StringComparison.Ordinal)).Select(g => rig.Scene.Hud!.IsLocked(g.Name)).ToArray();
}
