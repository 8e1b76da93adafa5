namespace Tillmora.Catalogue;

/// <summary>Texts of the local notifications.</summary>
public sealed class NotificationsData
{
    public string Title = "";
    public List<NotificationItem> Data = new();
}
