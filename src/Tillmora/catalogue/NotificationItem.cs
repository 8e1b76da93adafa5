/*
 * Ties a notification's kind, number and interval to its texts.
 */
namespace Tillmora.Catalogue;

/// <summary>One local notification.</summary>
public sealed class NotificationItem
{
    public NotificationType Type { get; init; }
    public int ID { get; init; }
    /// <summary>Hours.</summary>
    public float Interval { get; init; }
    /// <summary>
    /// Each entry names its own language through Lang.
    /// </summary>
    public IReadOnlyList<NotificationContent> Contents { get; init; } = [];
}
