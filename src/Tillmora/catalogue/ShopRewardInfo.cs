namespace Tillmora.Catalogue;

/// <summary>An extra reward that comes with a shop offer.</summary>
public sealed class ShopRewardInfo
{
    public RewardType Type { get; init; }
    public string Icon { get; init; } = "";
    public float Amount { get; init; }
    public string Title { get; init; } = "";
}
