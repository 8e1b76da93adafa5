namespace Tillmora.Catalogue;

/// <summary>One shop offer.</summary>
public sealed class ShopItemInfo
{
    public string ProductId = "";
    public string Title = "";
    public string Description = "";
    public string Icon = "";
    public PriceType PriceType;
    public string PriceIcon = "";
    public int Price;
    public int Amount;
    public List<ShopRewardInfo> SpecialReward = new();
}
