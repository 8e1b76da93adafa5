namespace Tillmora.Catalogue;

/// <summary>A notification text in one language.</summary>
public sealed class NotificationContent
{
    public Language Lang { get; init; }
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
}
