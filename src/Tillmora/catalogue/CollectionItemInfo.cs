namespace Tillmora.Catalogue;

/// <summary>Reserved; read by nobody.</summary>
public sealed class CollectionItemInfo
{
    public string Title = "";
    public string Description = "";
    public string Icon = "";
}
