using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Input;
using Tillmora.Farm;
using Tillmora.Features.Achievements;
using Tillmora.Features.Goals;
using Tillmora.Features.Lucky;
using Tillmora.Features.Rewards;
using Tillmora.Features;
using Tillmora.Features.Welcome;
using Tillmora.Save;
using Tillmora.Tests.Farm;
using Tillmora.Tests.Features.Rewards;
using Tillmora.Ui;

namespace Tillmora.Tests.Ui;

/// <summary>Where the features meet on the one farm screen: popups, ads and the messages that open by themselves.</summary>
public class ScreenArbiterTests
{
    private static readonly DateTime Noon = new(2026, 6, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Runs until the screen has been clear for longer than the attention queue waits.</summary>
    private static void UntilSettled(RewardRig rig) =>
        rig.Host.Seconds(BaseScreen.PanelFadeOut + ScreenAttention.CalmSeconds + 0.1);

    /// <summary>Runs until a popup of the type is on top and started.</summary>
    private static T UntilShown<T>(RewardRig rig)
        where T : Popup
    {
        rig.Host.FramesUntil(() => rig.Farm.TopPopup is T { IsStarted: true }, 120);
        return (T)rig.Farm.TopPopup!;
    }

    public static TheoryData<string> AdPopups => new() { "wheel", "calendar", "goal swap" };

    [Theory]
    [MemberData(nameof(AdPopups))]
    public void Escape_during_an_ad_ends_the_ad_and_leaves_the_popup_under_it_open(string where)
    {
        using var rig = new RewardRig(Noon, prepare: g => g.CheckDailyGoal(GoalType.GainCoin, 1, 0));
        rig.UntilAdsReady();
        Popup popup;
        switch (where)
        {
            case "wheel":
                rig.Press(rig.Side.wheelButton);
                var wheel = rig.UntilPopup<LuckyPopup>();
                rig.Press(wheel.buttonImg);
                popup = wheel;
                break;
            case "calendar":
                rig.Press(rig.Side.calendarButton);
                var calendar = rig.UntilPopup<RewardPopup>();
                rig.Press(calendar.claimButtons[1]);
                popup = calendar;
                break;
            default:
                rig.Press(rig.Side.checklistButton);
                var goals = rig.UntilPopup<GoalsPopup>();
                var row = goals.Rows.First(r => r.refreshButton.ActiveInHierarchy && r.refreshButton.Interactable);
                rig.Press(row.refreshButton);
                popup = goals;
                break;
        }

        var card = rig.Player.Card;
        Assert.NotNull(card);
        Assert.True(rig.Host.Input.HasModalLayer);
        rig.Escape();
        rig.Host.Frames();

        // the ad is over, unwatched; the popup under it saw nothing of the key
        Assert.Null(rig.Player.Card);
        Assert.True(card!.IsDestroyed || card.IsDestroying);
        Assert.False(rig.Host.Input.HasModalLayer);
        if (where != "calendar")
        {
            rig.Host.Seconds(0.5);
        }

        Assert.Contains(popup, rig.Farm.CurrentPopups);
        Assert.False(popup.IsClosing && where != "calendar");

        // with the ad gone, Escape reaches the popup again
        rig.Host.Seconds(0.6);
        if (!popup.IsClosing)
        {
            rig.Escape();
            rig.Host.Seconds(0.3);
            Assert.True(popup.IsClosing);
        }
    }

    [Fact]
    public void A_level_up_found_as_the_farm_opens_waits_for_the_welcome_back_offer_and_then_closes_only_itself()
    {
        using var rig = new RewardRig(Noon, prepare: game =>
        {
            // a farm played an hour ago whose player has the experience of a level the save does not show yet
            game.dBAreaGameData.GameTimeUTC = game.CurrentTime();
            FarmRig.SavePlanted(game, "plot#2", "#tomato", (int)PlantGroup.Tree, SaveTime.ToSave(SaveTime.FromSave(game.CurrentTime()).AddHours(-1)), auto: true);
            var player = game.GetDBGameData();
            player.PlayerLevel = 7;
            player.PlayerEXP = game.ExpForLevel(8);
        });

        var welcome = UntilShown<WelcomePopup>(rig);
        Assert.Same(welcome, Assert.Single(rig.Farm.CurrentPopups));
        Assert.Equal(8, rig.Game.GetDBGameData().PlayerLevel);
        Assert.Equal(LevelUpAnnouncer.AttentionKey, Assert.Single(rig.Farm.Attention.Waiting).Key);

        // the welcome back stays as long as the player needs: the message waits, and counts no time
        rig.Host.Seconds(LevelPopup.ReadDelay + 1);
        Assert.Same(welcome, Assert.Single(rig.Farm.CurrentPopups));

        rig.Escape();
        var level = UntilShown<LevelPopup>(rig);
        Assert.Same(level, Assert.Single(rig.Farm.CurrentPopups));
        Assert.True(welcome.IsDestroyed);

        // it closes itself after its full time on top (level 8 brings the daily goals: time to read)
        Assert.NotEmpty(level.Unlocks);
        rig.Host.Seconds(LevelPopup.ReadDelay - 0.5);
        Assert.False(level.IsClosing);
        rig.Host.Seconds(1);
        Assert.True(level.IsClosing);
        UntilSettled(rig);
        Assert.Empty(rig.Farm.CurrentPopups);

        // and Escape works as before
        rig.Press(rig.Side.wheelButton);
        rig.UntilPopup<LuckyPopup>();
        rig.Escape();
        rig.Host.Seconds(0.3);
        Assert.Empty(rig.Farm.CurrentPopups);
    }

    [Fact]
    public void A_message_that_closes_by_itself_counts_only_its_time_on_top_and_never_closes_under_a_held_press()
    {
        using var rig = new RewardRig(Noon);
        UntilSettled(rig);
        Assert.Empty(rig.Farm.CurrentPopups);

        // a level and an achievement reached together: one message at a time, the level first
        rig.Game.GetDBGameData().PlayerLevel = 8;
        rig.Game.UpdateExp((int)(rig.Game.ExpForLevel(9) - rig.Game.GetDBGameData().PlayerEXP));
        var achievements = rig.Context.Module<AchievementsModule>()!.Announcer;
        var anyLevel = rig.Game.gameData.achievementData.Data[0].Data[0];
        achievements.Add(new AchievementUnlocked("Test", anyLevel));
        var level = UntilShown<LevelPopup>(rig);
        Assert.Same(level, Assert.Single(rig.Farm.CurrentPopups));
        var delay = level.Unlocks.Count > 0 ? LevelPopup.ReadDelay : LevelPopup.UnlockDelay;

        // a popup the player opens over it stops its clock
        rig.Farm.OpenPopup(SettingPopupPath, over: true);
        rig.Host.Seconds(delay + 1);
        Assert.False(level.IsClosing);
        rig.Farm.TopPopup!.Close();
        rig.Host.Seconds(delay - 0.5);
        Assert.False(level.IsClosing);

        // the pointer goes down on its way to the OK button: the message waits for it to come up
        var at = rig.Host.ScreenPointOf(level.okButton);
        rig.Host.Input.Enqueue(InputEvent.Press(at));
        rig.Host.Seconds(2);
        Assert.False(level.IsClosing);
        rig.Host.Input.Enqueue(InputEvent.Release(at));
        rig.Host.Seconds(0.3);
        Assert.True(level.IsClosing);

        // then the achievement, never under the level
        var achievement = UntilShown<GetAchievementPopup>(rig);
        Assert.Same(achievement, Assert.Single(rig.Farm.CurrentPopups));
        Assert.Empty(rig.Farm.Attention.Waiting);
    }

    private const string SettingPopupPath = UserWidget.SettingPopupPath;
}
