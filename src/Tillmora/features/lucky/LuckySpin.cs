using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Features.Rewards;
using Tillmora.Scene;

namespace Tillmora.Features.Lucky;

/// <summary>
/// The rules of the lucky wheel: eight segments, one spin every 2 hours, the prize drawn by weight
/// before the wheel turns, and the angle that makes the wheel stop on the drawn segment.
/// </summary>
public static class LuckySpin
{
    public const double SpinEverySeconds = 2 * 3600;

    public const int Segments = 8;

    /// <summary>The weights of the segments are chances out of this many.</summary>
    public const int WeightTotal = 1000;

    public const float SegmentDegrees = 360f / Segments;

    /// <summary>A coin prize pays a random 10 to 99 coins to a player whose balance would give less than 1.</summary>
    public const int MinCoins = 10;
    public const int MaxCoins = 99;

    /// <summary>A seed prize pays a random 10 to 19 seeds to a player whose balance would give less than 1.</summary>
    public const int MinSeeds = 10;
    public const int MaxSeeds = 19;

    /// <summary>The prize types the wheel can pay (a card or rain segment would pay nothing).</summary>
    public static readonly IReadOnlyList<RewardType> PaidTypes =
        [RewardType.DiamondReward, RewardType.CoinReward, RewardType.SeedReward, RewardType.TimeReward, RewardType.XpReward];

    /// <summary>Whether the 2 hours since the last spin (a stored timestamp, 0 for never) have passed.</summary>
    public static bool Ready(long lastSpin, long now) => Remaining(lastSpin, now) <= 0;

    /// <summary>Seconds until the next spin (0 or less when it may spin now).</summary>
    public static double Remaining(long lastSpin, long now) => SpinEverySeconds - Plot.SecondsBetween(lastSpin, now);

    /// <summary>
    /// Draws a segment, 1 to 8, by weight: a uniform whole number from 1 to the sum of the weights, walked
    /// through the segments in order, so each one is drawn with the chance its weight is of the sum and a
    /// segment of weight 0 never. (The catalogue check holds the sum to <see cref="WeightTotal"/>.)
    /// </summary>
    public static int Draw(IReadOnlyList<WheelItemInfo> segments, Random random)
    {
        var total = 0;
        foreach (var segment in segments)
        {
            total += Math.Max(0, segment.Percent);
        }

        if (total <= 0)
        {
            return 1;
        }

        var r = random.Next(1, total + 1);
        var before = 0;
        for (var k = 1; k <= segments.Count; k++)
        {
            var weight = Math.Max(0, segments[k - 1].Percent);
            if (r > before && r <= before + weight)
            {
                return k;
            }

            before += weight;
        }

        return 1;
    }

    /// <summary>
    /// The degrees the wheel turns back from angle 0 to stop on segment <paramref name="k"/>: 3 to 7 whole
    /// turns and a random 1 to 15 degrees, so it comes to rest 14.5 to 28.5 degrees inside the segment.
    /// </summary>
    public static float TurnFor(int k, Random random)
    {
        var turns = random.Next(3, 8);
        var extra = 1f + (float)(random.NextDouble() * 14);
        return extra + (((turns * Segments) - k) * SegmentDegrees) + 15.5f;
    }

    /// <summary>The segment the pointer shows at a wheel angle (degrees): segment k covers 45 × (k − 1) to 45 × k.</summary>
    public static int SegmentAt(float angle)
    {
        var a = ((angle % 360f) + 360f) % 360f;
        return Math.Clamp((int)(a / SegmentDegrees) + 1, 1, Segments);
    }

    /// <summary>
    /// Pays segment <paramref name="k"/> and spends the spin made at <paramref name="spinTime"/> in one
    /// transaction of the save, then reports what was gained to the daily goals. Hours of production
    /// need the farm's plots: without a farm nothing is paid and the spin is not spent.
    /// </summary>
    public static bool PayPrize(GameBase game, GameScene? farm, int k, long spinTime, Random random)
    {
        var segment = game.Catalogue.GameData.wheelData.Data[k - 1];
        if (segment.Type == RewardType.TimeReward && farm is null)
        {
            return false;
        }

        var paid = 0.0;
        RewardSave.Commit(game, () =>
        {
            paid = Pay(game, farm, segment, random);
            var player = game.GetDBGameData();
            player.LastTimeUsedLuckySpinOffer = spinTime;
            game.UpdateGameData(player);
        });

        DailyRewards.ReportGain(game, segment.Type, paid);

        return true;
    }

    private static double Pay(GameBase game, GameScene? farm, WheelItemInfo segment, Random random)
    {
        switch (segment.Type)
        {
            case RewardType.DiamondReward:
                game.UpdateHC(segment.Amount);
                return segment.Amount;
            case RewardType.CoinReward:
                var coins = game.GetCurrentSC() * (segment.Amount - 1);
                if (coins < 1)
                {
                    coins = random.Next(MinCoins, MaxCoins + 1);
                }

                game.UpdateSC(coins);
                return coins;
            case RewardType.SeedReward:
                var seeds = game.GetCurrentSeeds() * (segment.Amount - 1);
                if (seeds < 1)
                {
                    seeds = random.Next(MinSeeds, MaxSeeds + 1);
                }

                game.UpdateCurrentSeeds(seeds);
                return seeds;
            case RewardType.TimeReward:
                farm?.BonusProfitByTimeMachine((long)(segment.Amount * 3600));
                return 0;
            case RewardType.XpReward:
                game.UpdateExp((int)segment.Amount);
                return 0;
            default:
                return 0;
        }
    }
}
