using Tillmora.Catalogue;

namespace Tillmora.Core;

/// <summary>
/// Where the game asks for its reminders: the features call these, and the notifications feature
/// listens and schedules them with the device (a request nobody listens to schedules nothing).
/// </summary>
public partial class GameBase
{
    /// <summary>
    /// Schedules the reminder of one kind, replacing the one of that kind already scheduled;
    /// <paramref name="time"/> (hours) replaces the kind's interval when above 0. <paramref name="repeat"/> has no effect.
    /// </summary>
    public void OnPushNotification(NotificationType type, int repeat, float time)
    {
        _ = repeat;
        context?.Events.Publish(new NotificationPushed(type, time));
    }

    /// <summary>Cancels every reminder of the game, scheduled or shown.</summary>
    public void OnDisableGameNotification() => context?.Events.Publish(new NotificationsCancelled());
}
