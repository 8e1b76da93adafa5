using System.Collections;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Engine.Core;
using Tillmora.Engine.Platform;
using Tillmora.Engine.Routines;
using Tillmora.Scene;

namespace Tillmora.Features.Notifications;

/// <summary>
/// The game's reminders: a general one and one to collect coins, both pushed forward while the game
/// runs so that they only fire once it has been closed for their interval, a daily-reward reminder for
/// the next day, a lucky-spin reminder and a rain-ended reminder. Any part of the game asks for one
/// through <see cref="GameBase.OnPushNotification"/>; this module picks the catalogue's text and hands
/// it to the platform's notification service under the kind's identifier, so a new push of a kind
/// replaces the one before.
/// </summary>
public sealed class NotificationsModule : GameModule
{
    public const string ChannelId = "tillmora_notification";
    public const string ChannelName = "Tillmora";
    public const string ChannelDescription = "Tillmora Notifications";

    /// <summary>The first general push comes this long after the game starts...</summary>
    public const double FirstPushSeconds = 300;

    /// <summary>...and the next ones this much after each push (so every 3,900 seconds).</summary>
    public const double RepeatWaitSeconds = 3600;

    /// <summary>The identifier cancelled with every switch-off besides the rest (the general reminder's).</summary>
    public const int DefaultReminderID = 1;

    /// <summary>No reminder is put further ahead than this: a mistaken interval must not overflow the calendar.</summary>
    public const double LongestHours = 24 * 366;

    // Intervals a push replaced during this run (an extended rain keeps its hours for the next push of
    // its kind); the catalogue stays as it was loaded, and a new start begins from it again.
    private readonly Dictionary<NotificationType, float> intervals = new();

    public override string Name => "Notifications";

    /// <summary>The hours the next reminder of a kind waits: a pushed interval, else the catalogue's.</summary>
    public float IntervalOf(NotificationItem item) => intervals.TryGetValue(item.Type, out var hours) ? hours : item.Interval;

    public override void Register(ModuleSetup setup)
    {
        setup.Events.Subscribe<GameStarted>(e => RequestNotifications(e.Game));
        setup.Events.Subscribe<NotificationPushed>(e => Push(setup.Context.Game, e.Type, e.Hours));
        setup.Events.Subscribe<NotificationsCancelled>(_ => CancelAll(setup.Context.Game));
    }

    public override void CheckCatalogue(GameCatalogue catalogue, ICollection<string> problems)
    {
        var seen = new HashSet<NotificationType>();
        var ids = new HashSet<int>();
        foreach (var item in catalogue.GameData.notificationsData.Data)
        {
            var what = $"notificationsData: the reminder {item.Type} (ID {item.ID})";
            if (!seen.Add(item.Type))
            {
                // only the first of a kind is ever used: a second one is a mistake in the data
                problems.Add($"notificationsData: the kind {item.Type} is listed twice.");
            }

            if (!ids.Add(item.ID))
            {
                problems.Add($"{what} shares its ID with another reminder, so one would replace the other.");
            }

            if (!float.IsFinite(item.Interval) || item.Interval <= 0 || item.Interval > LongestHours)
            {
                problems.Add($"{what} has the interval {item.Interval} hours; it must be above 0 and at most {LongestHours}.");
            }

            if (item.Contents.Count == 0)
            {
                problems.Add($"{what} has no text.");
            }
            else if (item.Contents.Any(c => string.IsNullOrWhiteSpace(c.Title)))
            {
                problems.Add($"{what} has a text without a title.");
            }
        }
    }

    /// <summary>
    /// When the game starts: registers the reminder channel and starts the periodic pushes, which run
    /// as long as the game state service lives. Intervals pushed in an earlier run are forgotten.
    /// </summary>
    public void RequestNotifications(GameBase game)
    {
        intervals.Clear();
        game.Host!.Services.Notifications.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription));
        game.AddChild(new ReminderSchedule());
    }

    /// <summary>Schedules the reminder of one kind (replacing the one of that kind already scheduled).</summary>
    public void Push(GameBase? game, NotificationType type, float hours)
    {
        if (game is not { IsLive: true } || !game.GetDBGameSetting().GameNotification)
        {
            return;
        }

        NotificationItem? item = null;
        foreach (var candidate in game.Catalogue.GameData.notificationsData.Data)
        {
            if (candidate.Type == type)
            {
                item = candidate;
                break;
            }
        }

        if (item is null || ChooseContent(item) is not { } content)
        {
            return;
        }

        if (float.IsFinite(hours) && hours > 0)
        {
            intervals[type] = (float)Math.Min(hours, LongestHours);
        }

        var services = game.Host!.Services;
        var fire = FireTime(type, IntervalOf(item), services.Clock.UtcNow);
        services.Notifications.Cancel(item.ID);
        services.Notifications.Schedule(new ScheduledNotification(item.ID, content.Title, content.Body, fire, ChannelId));
    }

    /// <summary>Cancels every reminder of the game, scheduled or shown.</summary>
    public static void CancelAll(GameBase? game)
    {
        if (game?.Host?.Services.Notifications is not { } notifications)
        {
            return;
        }

        notifications.CancelAll();
        notifications.Cancel(DefaultReminderID);
    }

    /// <summary>The English text, else the first one; null when the item has none.</summary>
    public static NotificationContent? ChooseContent(NotificationItem item)
    {
        foreach (var content in item.Contents)
        {
            if (content.Lang == Language.en)
            {
                return content;
            }
        }

        return item.Contents.Count > 0 ? item.Contents[0] : null;
    }

    /// <summary>
    /// When a reminder of a kind fires: the daily reward's at 00:05 UTC of the next day, every other
    /// <paramref name="intervalHours"/> from now.
    /// </summary>
    public static DateTime FireTime(NotificationType type, float intervalHours, DateTime utcNow)
    {
        var now = utcNow.Kind == DateTimeKind.Utc ? utcNow : utcNow.ToUniversalTime();
        if (type == NotificationType.DailyReward)
        {
            // fractions of a second are kept, as the day's reminder is worked out from now
            return now.AddDays(1).AddHours(-now.Hour).AddMinutes(5 - now.Minute).AddSeconds(-now.Second);
        }

        var hours = float.IsFinite(intervalHours) && intervalHours > 0 ? Math.Min(intervalHours, LongestHours) : 0;
        return now.AddSeconds(hours * 3600.0);
    }

    /// <summary>
    /// The periodic pushes: 300 seconds after the start the general reminder (and, with a planted farm
    /// on screen, the collect reminder), then again every 3,900 seconds. Lives under the game state
    /// service, so it runs across every scene for as long as the game does.
    /// </summary>
    public sealed class ReminderSchedule : Node
    {
        public ReminderSchedule()
            : base("ReminderSchedule")
        {
        }

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // the channel was registered as the game started; the schedule begins a frame later
            yield return null;
            while (true)
            {
                yield return Wait.Seconds(FirstPushSeconds);
                if (GameContext.Of(this) is { Game: { } game } context)
                {
                    game.OnPushNotification(NotificationType.Default, 0, 0);
                    if (context.Farm is { IsDestroying: false } farm && farm.GetTotalPlotWithPlant() > 0)
                    {
                        game.OnPushNotification(NotificationType.CollectCoins, 0, 0);
                    }
                }

                yield return Wait.Seconds(RepeatWaitSeconds);
            }
        }
    }
}
