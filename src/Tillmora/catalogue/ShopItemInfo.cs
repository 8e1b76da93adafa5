/*
 * Describes one offer: its texts, its price and what it gives.
 */
namespace Tillmora.Catalogue;

/// <summary>One shop offer.</summary>
public sealed class ShopItemInfo
{
    public string ProductId { get; init; } = "";
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Icon { get; init; } = "";
    /// <summary>
    /// Says what Price is counted in; left unset it is Money (0).
    /// </summary>
    public PriceType PriceType { get; init; }
    public string PriceIcon { get; init; } = "";
    public int Price { get; init; }
    public int Amount { get; init; }
    /// <summary>
    /// Stays an empty list when an offer sets no extras.
    /// </summary>
    public IReadOnlyList<ShopRewardInfo> SpecialReward { get; init; } = [];
}
