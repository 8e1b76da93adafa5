namespace Tillmora.Catalogue;

/// <summary>One local notification.</summary>
public sealed class NotificationItem
{
    public NotificationType Type;
    public int ID;
    /// <summary>Hours.</summary>
    public float Interval;
    public List<NotificationContent> Contents = new();
}
