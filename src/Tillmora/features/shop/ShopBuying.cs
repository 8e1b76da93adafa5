using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;

namespace Tillmora.Features.Shop;

/// <summary>
/// Buying an offer paid in diamonds, coins or seeds, and taking the share item. A purchase that cannot
/// be paid, or is not allowed (sold out, shared less than a day ago), does nothing. Otherwise the offer's
/// effect and its price go into the save together, in one transaction, so a game that stops halfway has
/// either both or neither.
/// </summary>
public static class ShopBuying
{
    /// <summary>The share item pays once in this many hours, counted from the last share.</summary>
    public const double ShareIntervalHours = 24;

    /// <summary>Buys or takes an offer; returns whether it was bought.</summary>
    public static bool Buy(GameBase game, GameScene? farm, ShopItemInfo info)
    {
        var affordable = info.PriceType switch
        {
            PriceType.Coin => game.GetCurrentSC() >= info.Price,
            PriceType.Diamond => game.GetCurrentHC() >= info.Price,
            PriceType.Seed => game.GetCurrentSeeds() >= info.Price,
            PriceType.Ads => ShopItem.ShareAvailable(game),
            _ => false, // money goes through the store
        };
        if (!affordable || ShopItem.IsSoldOut(game, info))
        {
            return false;
        }

        // the harvest booster and the time machine act on the farm's plots
        if (farm is null && info.ProductId is ShopOffers.HarvestBooster or ShopOffers.TimeMachine)
        {
            return false;
        }

        try
        {
            PurchaseLedger.Together(game.Database, () =>
            {
                Apply(game, farm, info);
                Pay(game, info);
                game.Flush();
            });
        }
        catch (Exception ex)
        {
            // the save refused: what changed in memory is kept and written with the next flush
            game.Host?.Services.Log($"shop: the purchase of {info.ProductId} could not be written: {ex.Message}");
            game.KeepCachedRowsChanged();
        }

        LogPurchase(info);
        return true;
    }

    /// <summary>The offer's own effect, by its product identifier.</summary>
    private static void Apply(GameBase game, GameScene? farm, ShopItemInfo info)
    {
        var player = game.GetDBGameData();
        switch (info.ProductId)
        {
            case ShopOffers.ProfitBooster:
                player.ShopBoosterProfit = ShopOffers.ProfitBoost;
                game.UpdateGameData(player);
                break;
            case ShopOffers.HarvestBooster:
                player.ShopBoosterHarvest = true;
                game.UpdateGameData(player);
                farm!.OnHarvestSpecial();
                break;
            case ShopOffers.TimeMachine:
                farm!.BonusProfitByTimeMachine(info.Amount);
                break;
            case ShopOffers.Pet:
                var pet = game.GetDBPetInfo(info.Title);
                pet.Unlocked = true;
                game.UpdatePetInfo(pet);
                farm?.OnCheckPets();
                break;
            case ShopOffers.Card:
                var crop = game.GetDBCropInfo(info.Title);
                crop.Bought = true;
                crop.PlantCards += info.Amount;
                game.UpdateCropInfo(crop);
                break;
        }

        if (info.PriceType == PriceType.Ads)
        {
            // the reward and the time of the share are kept together, so a second press cannot pay again
            player = game.GetDBGameData();
            player.LastTimeGetFreeChest = game.CurrentTime();
            game.UpdateGameData(player);
            game.UpdateHC(info.Amount);
        }
    }

    private static void Pay(GameBase game, ShopItemInfo info)
    {
        switch (info.PriceType)
        {
            case PriceType.Diamond:
                game.UpdateHC(-info.Price);
                game.CheckDailyGoal(GoalType.SpendDiamondUpgrade, 1, 0);
                game.CheckAchievement(AchievementType.SpendDiamondTimes, 1);
                break;
            case PriceType.Coin:
                game.UpdateSC(-info.Price);
                game.CheckDailyGoal(GoalType.SpendCashUpgrade, 1, 0);
                game.CheckAchievement(AchievementType.SpendCoin, 1);
                break;
            case PriceType.Seed:
                game.UpdateCurrentSeeds(-info.Price);
                game.CheckDailyGoal(GoalType.SpendSeedUpgrade, 1, 0);
                game.CheckAchievement(AchievementType.SpendSeed, 1);
                break;
        }
    }

    private static void LogPurchase(ShopItemInfo info)
    {
        var analytics = AnalyticsService.Live;
        switch (info.ProductId)
        {
            case ShopOffers.ProfitBooster or ShopOffers.HarvestBooster or ShopOffers.TimeMachine:
                analytics?.LogBuyBooster();
                break;
            case ShopOffers.Pet:
                analytics?.LogBuyPet();
                break;
            case ShopOffers.Card:
                analytics?.LogBuyCard();
                break;
        }
    }
}
