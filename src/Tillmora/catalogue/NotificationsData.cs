namespace Tillmora.Catalogue;

/// <summary>Texts of the local notifications.</summary>
public sealed class NotificationsData
{
    public string Title { get; init; } = "";
    public IReadOnlyList<NotificationItem> Data { get; init; } = [];
}
