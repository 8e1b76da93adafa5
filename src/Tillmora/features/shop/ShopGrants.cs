using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Features.Shop;

/// <summary>
/// What an offer bought for money gives: a diamond pack its diamonds, a special bundle each of its reward
/// entries in order. Money grants count for no daily goal and no achievement. Everything is applied to the
/// game's cached rows and records; the caller writes them (together with the purchase's mark).
/// </summary>
public static class ShopGrants
{
    /// <summary>Whether granting the offer needs the farm screen: a bundle's time machine pays its plots.</summary>
    public static bool NeedsFarm(GameCatalogue catalogue, ShopItemInfo offer) =>
        ShopOffers.IsBundle(catalogue, offer) && offer.SpecialReward.Any(static r => r.Type == RewardType.TimeReward);

    /// <summary>Grants the contents of a money offer; an offer of neither list gives nothing of its own.</summary>
    public static void GrantMoneyOffer(GameBase game, GameScene? farm, ShopItemInfo offer, Random random)
    {
        if (ShopOffers.IsBundle(game.Catalogue, offer))
        {
            foreach (var reward in offer.SpecialReward)
            {
                GrantReward(game, farm, reward, random);
            }
        }
        else if (ShopOffers.IsDiamondPack(game.Catalogue, offer))
        {
            game.UpdateHC(offer.Amount);
        }
    }

    /// <summary>One reward entry of a special bundle.</summary>
    public static void GrantReward(GameBase game, GameScene? farm, ShopRewardInfo reward, Random random)
    {
        switch (reward.Type)
        {
            case RewardType.DiamondReward:
                game.UpdateHC(reward.Amount);
                break;
            case RewardType.CoinReward:
                game.UpdateSC(CoinReward(game.GetCurrentSC(), reward.Amount, random));
                break;
            case RewardType.SeedReward:
                game.UpdateCurrentSeeds(SeedReward(game.GetCurrentSeeds(), reward.Amount, random));
                break;
            case RewardType.TimeReward:
                farm?.BonusProfitByTimeMachine((long)(reward.Amount * 3600));
                break;
            case RewardType.XpReward:
                game.UpdateExp((int)reward.Amount);
                break;
            case RewardType.CardReward:
                var crop = game.GetDBCropInfo(reward.Title);
                crop.PlantCards += (int)reward.Amount;
                game.UpdateCropInfo(crop);
                break;
            case RewardType.RainReward:
                var area = game.GetDBAreaGameData();
                var now = game.CurrentTime();
                var from = Plot.IsBoostOn(area.WeatherCloudTime, now) ? area.WeatherCloudTime : now;
                area.ShopSpecialRainTime = SaveTime.ToSave(SaveTime.FromSave(from).AddHours(reward.Amount));
                game.UpdateAreaGameData(area);
                break;
        }
    }

    /// <summary>
    /// A bundle's coin reward: the coins in hand times (amount − 1), or a random 10 to 99 coins when that
    /// comes to less than one coin (an empty purse still gets something).
    /// </summary>
    public static double CoinReward(double coins, float amount, Random random)
    {
        var gain = coins * (amount - 1);
        return gain < 1 ? random.Next(10, 100) : gain;
    }

    /// <summary>A bundle's seed reward: the seeds in hand times (amount − 1), or a random 10 to 19 seeds.</summary>
    public static double SeedReward(double seeds, float amount, Random random)
    {
        var gain = seeds * (amount - 1);
        return gain < 1 ? random.Next(10, 20) : gain;
    }

    /// <summary>A short line for the player saying what a money offer gave.</summary>
    public static string Received(GameCatalogue catalogue, ShopItemInfo offer) =>
        ShopOffers.IsDiamondPack(catalogue, offer)
            ? $"Thank you! {GameBase.NumberFormatted(offer.Amount)} diamonds were added."
            : $"Thank you! The {offer.Title} is yours.";
}
