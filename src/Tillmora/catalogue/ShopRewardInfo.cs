namespace Tillmora.Catalogue;

/// <summary>An extra reward that comes with a shop offer.</summary>
public sealed class ShopRewardInfo
{
    public RewardType Type;
    public string Icon = "";
    public float Amount;
    public string Title = "";
}
