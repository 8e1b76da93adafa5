namespace Tillmora.Catalogue;

/// <summary>A notification text in one language.</summary>
public sealed class NotificationContent
{
    public Language Lang;
    public string Title = "";
    public string Body = "";
}
