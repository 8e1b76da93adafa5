/*
 * Drives the game's reminders through a manual clock and reads the result from a recording
 * service, whose Scheduled entries are looked up by number: 2 for the daily reward, 5 for the
 * rain, 1 and 4 for the periodic general and collect reminders. Tests push a type by hand with
 * OnPushNotification or run the clock until the periodic rounds come due, then compare fire times
 * with the clock. The text choice and the catalogue check are called directly on
 * NotificationsModule, with no clock movement involved.
 */
using Tillmora.Catalogue;
using Tillmora.Engine.Hosting;
using Tillmora.Features.Notifications;
using Tillmora.Tests.Scene;

namespace Tillmora.Tests.Features.Notifications;

/// <summary>The reminders on the manual clock, scheduled through the recording notification service.</summary>
public class NotificationsTests
{
    /// <summary>
    /// The cast throws if the fixture's host carries another notification service, so a test stops
    /// here rather than reading an empty record.
    /// </summary>
    private static RecordingNotifications Recorded(GameFixture f) => (RecordingNotifications)f.Host.Services.Notifications;

    private static DateTime Utc(int day, int h, int m, int s, int ms = 0) => new(2026, 3, day, h, m, s, ms, DateTimeKind.Utc);

    /// <summary>
    /// The fire time is the next UTC date at 00:05:00, whatever the claim's hour, minute and
    /// second. A claim at exactly 00:05 still waits a whole day, and milliseconds carry over:
    /// 12:34:56.250 gives 00:05:00.250.
    /// </summary>
    public static TheoryData<DateTime, DateTime> DailyRewardTimes => new()
    {
        // claimed at -> the reminder fires at
        { Utc(10, 23, 59, 30), Utc(11, 0, 5, 0) },
        { Utc(10, 0, 1, 0), Utc(11, 0, 5, 0) },
        { Utc(10, 0, 5, 0), Utc(11, 0, 5, 0) },
        { Utc(10, 12, 34, 56, 250), Utc(11, 0, 5, 0, 250) },
        { new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc), new DateTime(2027, 1, 1, 0, 5, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(DailyRewardTimes))]
    public void The_daily_reward_reminder_fires_at_five_past_midnight_UTC_of_the_next_day(DateTime claimed, DateTime fires)
    {
        using var f = new GameFixture(claimed);
        // The clock is set again after the start so that the push happens at exactly the claimed
        // moment; at 23:59:30 a drift of half a minute would move the expected date by a day.
        f.Clock.Set(claimed);
        f.Game.OnPushNotification(NotificationType.DailyReward, 0, 0);

        var n = Recorded(f).Scheduled[2];
        Assert.Equal(fires, n.FireTimeUtc);
        Assert.Equal("A new daily reward", n.Title);
        Assert.Equal("Today's reward is ready. Open Tillmora to claim it!", n.Text);
        Assert.Equal(NotificationsModule.ChannelId, n.ChannelId);
    }

    [Fact]
    public void A_pushed_rain_interval_holds_for_later_pushes_of_the_run_and_a_new_start_begins_from_the_catalogue()
    {
        using var f = new GameFixture();
        var catalogueHours = f.Game.gameData.notificationsData.Data.Single(i => i.Type == NotificationType.ActiveRain).Interval;
        Assert.Equal(8f, catalogueHours);

        f.Game.OnPushNotification(NotificationType.ActiveRain, 0, 8);
        Assert.Equal(f.Clock.UtcNow.AddHours(8), Recorded(f).Scheduled[5].FireTimeUtc);

        // a rain of 3 hours, then a push without hours: the 3 hours are kept, the catalogue is not touched
        f.Game.OnPushNotification(NotificationType.ActiveRain, 0, 3);
        // Moving the clock makes the next expected time differ from the entry already stored under
        // 5, so the assertion can only pass if the push without hours schedules anew.
        f.Run(1);
        f.Game.OnPushNotification(NotificationType.ActiveRain, 0, 0);
        Assert.Equal(f.Clock.UtcNow.AddHours(3), Recorded(f).Scheduled[5].FireTimeUtc);
        Assert.Equal(8f, f.Game.gameData.notificationsData.Data.Single(i => i.Type == NotificationType.ActiveRain).Interval);

        // hours that are no time at all change nothing
        f.Game.OnPushNotification(NotificationType.ActiveRain, 0, float.NaN);
        Assert.Equal(f.Clock.UtcNow.AddHours(3), Recorded(f).Scheduled[5].FireTimeUtc);

        // the next start of the game service starts from the catalogue again
        Engine.Core.Node.Destroy(f.Game);
        // Frames run between the destroy and the new start, so that the old game service is gone
        // before another begins.
        f.Host.Frames();
        f.Start();
        f.Game.OnPushNotification(NotificationType.ActiveRain, 0, 0);
        Assert.Equal(f.Clock.UtcNow.AddHours(8), Recorded(f).Scheduled[5].FireTimeUtc);
    }

    [Fact]
    public void The_periodic_pushes_come_300_seconds_after_the_start_then_every_3900_and_collect_only_on_a_planted_farm()
    {
        using var rig = new FarmSceneRig();
        var recorded = Recorded(rig.F);
        Assert.Contains(recorded.Channels, c => c is { Id: "tillmora_notification", Name: "Tillmora", Description: "Tillmora Notifications" });
        Assert.Empty(recorded.Scheduled);

        // One second past the first round at 300. Nothing is planted yet, so only the general
        // reminder may appear.
        rig.F.Run(301);
        Assert.True(recorded.Scheduled.ContainsKey(1));
        Assert.False(recorded.Scheduled.ContainsKey(4));
        var first = recorded.Scheduled[1].FireTimeUtc;
        // The tolerance is in hours: 0.01 is 36 seconds, which covers the second or so between the
        // push and this reading.
        Assert.Equal(24, (first - rig.F.Clock.UtcNow).TotalHours, 0.01);

        // with a plant on the farm the next round also reminds to collect; the general one moves forward
        rig.Plant(1, "#rice");
        // The clock now stands near 4201, just past the second round at 300 + 3900 = 4200. The
        // general reminder should move by about 3900 seconds, and the check below leaves 100 of
        // slack.
        rig.F.Run(3900);
        Assert.True(recorded.Scheduled[1].FireTimeUtc > first.AddSeconds(3800));
        Assert.Equal(3, (recorded.Scheduled[4].FireTimeUtc - rig.F.Clock.UtcNow).TotalHours, 0.01);
        Assert.Equal("Coins are piling up", recorded.Scheduled[4].Title);
    }

    [Fact]
    public void With_notifications_off_the_schedule_runs_on_and_schedules_nothing_until_they_are_on_again()
    {
        using var rig = new FarmSceneRig();
        var recorded = Recorded(rig.F);
        rig.Plant(1, "#rice");
        // Puts one entry in the record, so that finding it empty after the switch-off shows a real
        // cancellation.
        rig.Game.OnPushNotification(NotificationType.LuckySpin, 0, 0);
        Assert.Single(recorded.Scheduled);

        var setting = rig.Game.GetDBGameSetting();
        setting.GameNotification = false;
        rig.Game.UpdateGameSetting(setting);
        rig.Game.OnDisableGameNotification();
        Assert.Empty(recorded.Scheduled);

        // 4300 seconds pass both rounds, at 300 and 4200, with a plant on the farm, so general and
        // collect reminders would both have been due.
        rig.F.Run(4300);
        rig.Game.OnPushNotification(NotificationType.DailyReward, 0, 0);
        Assert.Empty(recorded.Scheduled);

        setting.GameNotification = true;
        rig.Game.UpdateGameSetting(setting);
        // Ends near 8200, past the round at 8100. Only 1 and 4 come back: the pushes made by hand
        // before and during the switch-off are not made up for.
        rig.F.Run(3900);
        Assert.Equal([1, 4], recorded.Scheduled.Keys.Order().ToArray());
    }

    [Fact]
    public void The_text_is_the_English_one_or_else_the_first_and_an_item_without_text_schedules_nothing()
    {
        var item = new NotificationItem
        {
            Type = NotificationType.Default,
            Contents = [new NotificationContent { Lang = Language.vi, Title = "Chào" }, new NotificationContent { Lang = Language.ja, Title = "Konnichiwa" }],
        };
        Assert.Equal("Chào", NotificationsModule.ChooseContent(item)!.Title);
        // English stands second here, so the language has to win over the position in the list.
        Assert.Equal("Hi", NotificationsModule.ChooseContent(new NotificationItem
        {
            Contents = [new NotificationContent { Lang = Language.vi, Title = "Chào" }, new NotificationContent { Lang = Language.en, Title = "Hi" }],
        })!.Title);
        Assert.Null(NotificationsModule.ChooseContent(new NotificationItem()));
    }

    [Fact]
    public void Mistakes_in_the_reminders_of_the_catalogue_are_each_named()
    {
        using var f = new GameFixture();
        var good = f.Game.Catalogue;
        var problems = new List<string>();
        // The list is reused below, so it must be empty here for later entries to come from the
        // bad catalogue.
        new NotificationsModule().CheckCatalogue(good, problems);
        Assert.Empty(problems);

        var data = good.GameData.notificationsData.Data;
        // The second item carries four mistakes at once: it repeats the type and the ID of
        // data[0], has no interval and has no text. The third borrows valid contents, leaving its
        // infinite interval as the mistake looked for.
        var bad = new Tillmora.Catalogue.NotificationsData
        {
            Data =
            [
                data[0],
                new NotificationItem { Type = NotificationType.Default, ID = 1, Interval = 0, Contents = [] },
                new NotificationItem { Type = NotificationType.LuckySpin, ID = 3, Interval = float.PositiveInfinity, Contents = data[2].Contents },
            ],
        };
        var catalogue = WithNotifications(good, bad);
        new NotificationsModule().CheckCatalogue(catalogue, problems);
        Assert.Contains(problems, p => p.Contains("Default is listed twice", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("shares its ID", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Default (ID 1) has the interval 0", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Default (ID 1) has no text", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("LuckySpin (ID 3) has the interval", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a new catalogue and leaves the given one untouched. Its GameData holds nothing but
    /// the notifications, so it suits only checks that read no other game data.
    /// </summary>
    private static GameCatalogue WithNotifications(GameCatalogue catalogue, Tillmora.Catalogue.NotificationsData notifications) =>
        new(new GameData { notificationsData = notifications }, catalogue.LevelConfig, catalogue.PlotUpgradeData);
}
