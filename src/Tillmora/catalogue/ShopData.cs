namespace Tillmora.Catalogue;

/// <summary>One shop tab.</summary>
public sealed class ShopData
{
    public string Title = "";
    public List<ShopItemInfo> Data = new();
}
