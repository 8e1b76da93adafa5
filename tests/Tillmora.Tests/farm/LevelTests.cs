using Tillmora.Farm;

namespace Tillmora.Tests.Farm;

/// <summary>Experience, levels and the level popup.</summary>
public class LevelTests
{
    [Fact]
    public void Three_levels_at_once_open_one_popup_that_unlocks_them_in_order_after_the_pause()
    {
        using var rig = new FarmRig();
        var player = rig.Game.GetDBGameData();
        Assert.Equal(1, player.PlayerLevel);

        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(4));
        Assert.Equal(4, player.PlayerLevel);

        // the message takes its turn once the screen has been calm for a moment
        rig.F.Run(Tillmora.Ui.ScreenAttention.CalmSeconds + 0.05);

        var popup = Assert.Single(rig.Scene.CurrentPopups.OfType<LevelPopup>());
        Assert.Equal(rig.Game.gameLevel.Levels[3].Title, popup.title.Text);
        Assert.Equal("Seedling IV", rig.Scene.playerTitle);

        rig.F.Run(2.4);
        Assert.Empty(rig.Scene.Unlocked);
        rig.F.Run(0.2);
        Assert.Equal(new[] { 2, 3, 4 }, rig.Scene.Unlocked);
        rig.F.Run(0.6);
        Assert.Empty(rig.Scene.CurrentPopups);
        Assert.Equal(4, rig.Game.gameDB.GetGameData().PlayerLevel);
    }

    [Fact]
    public void A_level_up_while_the_popup_shows_opens_no_second_popup_and_still_unlocks_its_feature()
    {
        using var rig = new FarmRig();
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(2));
        rig.F.Host.Frames(2);
        rig.F.Run(1);
        rig.Game.UpdateExp((int)(rig.Game.ExpForLevel(3) - rig.Game.ExpForLevel(2)));
        rig.F.Host.Frames(2);

        Assert.Equal(3, rig.Game.GetDBGameData().PlayerLevel);
        Assert.Single(rig.Scene.UIRoot.FindDescendants<LevelPopup>());
        rig.F.Run(2);
        Assert.Equal(new[] { 2, 3 }, rig.Scene.Unlocked);
    }

    [Fact]
    public void Experience_short_of_the_next_level_only_refreshes_the_widget()
    {
        using var rig = new FarmRig();
        rig.Game.UpdateExp(0);
        rig.Game.UpdateExp((int)rig.Game.ExpForLevel(2) - 1);
        rig.F.Host.Frames(2);

        Assert.Equal(1, rig.Game.GetDBGameData().PlayerLevel);
        Assert.Empty(rig.Scene.CurrentPopups);
        Assert.Equal("Seedling I", rig.Scene.playerTitle);
    }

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
            Assert.InRange(player.PlayerEXP - exp, 1, 4);
            Assert.InRange(player.TapsExpRemain, 10, 19);
        }
        else
        {
            Assert.Equal(exp, player.PlayerEXP);
            Assert.Equal(remain - 1, player.TapsExpRemain);
        }
    }
}
