using System.Globalization;
using Tillmora.Catalogue;

namespace Tillmora.Features.Shop;

/// <summary>
/// Where the shop finds its offers in the catalogue and how it names them: the lists by position, the
/// product identifiers that select an offer's behaviour, and how a price in real money reads.
/// </summary>
public static class ShopOffers
{
    /// <summary>The boosters tab (tab 0) is built from this list.</summary>
    public const int BoosterList = 0;

    /// <summary>The diamonds tab (tab 2) is built from this list.</summary>
    public const int DiamondTabList = 2;

    public const int BundleList = 3;
    public const int PetList = 4;
    public const int CardList = 5;

    /// <summary>The list whose offers give diamonds when bought for money.</summary>
    public const string DiamondListTitle = "Diamond";

    /// <summary>The list whose offers give their reward entries when bought for money.</summary>
    public const string BundleListTitle = "Special_Bundle";

    public const string ProfitBooster = "shop_booster_profit";
    public const string HarvestBooster = "shop_booster_harvest";
    public const string TimeMachine = "shop_booster_timer";
    public const string Pet = "shop_special_pet";
    public const string Card = "shop_special_card";

    /// <summary>What the profit booster multiplies every plot's profit by, for good.</summary>
    public const float ProfitBoost = 3f;

    /// <summary>The list at a position, or an empty one when the catalogue has fewer.</summary>
    public static IReadOnlyList<ShopItemInfo> List(GameCatalogue catalogue, int index) =>
        index >= 0 && index < catalogue.GameData.ShopData.Count ? catalogue.GameData.ShopData[index].Data : [];

    /// <summary>The offers of the list with a title, or none.</summary>
    public static IReadOnlyList<ShopItemInfo> Titled(GameCatalogue catalogue, string title)
    {
        foreach (var list in catalogue.GameData.ShopData)
        {
            if (list.Title == title)
            {
                return list.Data;
            }
        }

        return [];
    }

    /// <summary>Whether the offer is one of the special bundles.</summary>
    public static bool IsBundle(GameCatalogue catalogue, ShopItemInfo offer) => Contains(Titled(catalogue, BundleListTitle), offer);

    /// <summary>Whether the offer is one of the diamond packs (or anything else of the diamond list).</summary>
    public static bool IsDiamondPack(GameCatalogue catalogue, ShopItemInfo offer) => Contains(Titled(catalogue, DiamondListTitle), offer);

    /// <summary>The offer priced in money with that product identifier, in any list; null when there is none.</summary>
    public static ShopItemInfo? FindMoneyOffer(GameCatalogue catalogue, string? productId)
    {
        foreach (var list in catalogue.GameData.ShopData)
        {
            foreach (var offer in list.Data)
            {
                if (offer.PriceType == PriceType.Money && offer.ProductId == productId)
                {
                    return offer;
                }
            }
        }

        return null;
    }

    /// <summary>A price in money as the shop and the checkout show it: the catalogue holds cents (99 is "$0.99").</summary>
    public static string MoneyPrice(int cents) =>
        "$" + (Math.Max(0, cents) / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A reward amount in its shortest decimal form: 2 is "2", 1.5 is "1.5".</summary>
    public static string Shortest(float amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text beside a bundle's reward entry.</summary>
    public static string RewardText(ShopRewardInfo reward) => reward.Type switch
    {
        RewardType.DiamondReward or RewardType.CardReward => "+" + Shortest(reward.Amount),
        RewardType.CoinReward or RewardType.SeedReward => "x" + Shortest(reward.Amount),
        RewardType.TimeReward or RewardType.RainReward => "+" + Shortest(reward.Amount) + "h",
        _ => "",
    };

    private static bool Contains(IReadOnlyList<ShopItemInfo> list, ShopItemInfo offer)
    {
        foreach (var item in list)
        {
            if (ReferenceEquals(item, offer) || (item.ProductId == offer.ProductId && item.PriceType == offer.PriceType))
            {
                return true;
            }
        }

        return false;
    }
}
