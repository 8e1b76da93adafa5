/*
 * Pairs notification data with its scheduler: ChannelId refers to a channel's Id, and Cancel takes
 * the notification's own integer Id.
 */
namespace Tillmora.Engine.Platform;

public sealed record NotificationChannel(string Id, string Name, string Description);

public sealed record ScheduledNotification(int Id, string Title, string Text, DateTime FireTimeUtc, string ChannelId);

public interface INotifications
{
    void RegisterChannel(NotificationChannel channel);
    void Schedule(ScheduledNotification notification);
    void Cancel(int id);
    void CancelAll();
}
