namespace Tillmora.Catalogue;

/// <summary>Reserved; read by nobody.</summary>
public sealed class CollectionData
{
    public string Title = "";
    public List<CollectionItemInfo> Data = new();
}
