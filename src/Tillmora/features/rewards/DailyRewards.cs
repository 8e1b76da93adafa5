using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;
using Tillmora.Scene;

namespace Tillmora.Features.Rewards;

/// <summary>Where today falls in the reward calendar, counted from the first start of the game.</summary>
/// <param name="Days">Whole days since the day before the first start (1 on the first day of play).</param>
/// <param name="Day">Today's calendar day, 0 to 27; the calendar starts again after 28 days.</param>
/// <param name="Week">The week of play, counted on for good (it does not start again with the calendar).</param>
public readonly record struct CalendarPosition(long Days, int Day, long Week)
{
    /// <summary>Today's place in its week, 0 to 6: the cell of the week shown and the mark of the day.</summary>
    public int Cell => Day % DailyRewards.WeekDays;

    /// <summary>The calendar day of the week's first cell.</summary>
    public int FirstDayOfWeek => Day / DailyRewards.WeekDays * DailyRewards.WeekDays;
}

/// <summary>
/// The rules of the daily reward calendar: a fixed calendar of 28 days counted from the first start,
/// one reward a calendar day, plain or doubled, a day not taken is lost. The card days unlock the
/// calendar's crops one after another and then hand out cards of the crops in turn.
/// </summary>
public static class DailyRewards
{
    public const int CalendarDays = 28;
    public const int WeekDays = 7;
    public const string EmptyWeek = "0000000";

    /// <summary>A coin reward multiplies this many coins when the player holds 1 or less.</summary>
    public const double CoinBase = 100;

    /// <summary>A seed reward multiplies this many seeds when the player holds less than 1.</summary>
    public const double SeedBase = 10;

    /// <summary>The reward types a calendar day can give (a rain day would give nothing).</summary>
    public static readonly IReadOnlyList<RewardType> PaidTypes =
        [RewardType.DiamondReward, RewardType.CoinReward, RewardType.SeedReward, RewardType.TimeReward, RewardType.XpReward, RewardType.CardReward];

    /// <summary>Today's place in the calendar for a first start and a time (both stored timestamps).</summary>
    public static CalendarPosition Position(long firstDateOpenGame, long now)
    {
        // a clock set back before the first start counts as the first day rather than as a day before the calendar
        var days = Math.Max(1, (SaveTime.Ticks(now) - SaveTime.Ticks(firstDateOpenGame)) / TimeSpan.TicksPerDay);
        return new CalendarPosition(days, (int)((days - 1) % CalendarDays), (days - 1) / WeekDays);
    }

    /// <summary>The week's marks of the player row, one '0' or '1' a day; a missing or damaged text reads as an empty week.</summary>
    public static string Marks(DBGameData player) =>
        player.RewardWeekCheck is { Length: WeekDays } marks && marks.All(static c => c is '0' or '1') ? marks : EmptyWeek;

    /// <summary>
    /// Whether today's reward was taken. The day of the month alone would take the same day of a later
    /// month for today; the week of play and its mark name the day of play exactly.
    /// </summary>
    public static bool TakenToday(DBGameData player, long now)
    {
        var position = Position(player.FirstDateOpenGame, now);
        return player.DailyRewardDay == SaveTime.FromSave(now).Day && player.RewardWeek == position.Week && Marks(player)[position.Cell] == '1';
    }

    /// <summary>
    /// Forgets a day of the month that belongs to an earlier month (the player row says a reward was taken
    /// on today's day of the month, but not today), so the calendar offers today's reward again.
    /// </summary>
    public static bool ForgetStaleDay(GameBase game)
    {
        var player = game.GetDBGameData();
        var now = game.CurrentTime();
        if (player.DailyRewardDay != SaveTime.FromSave(now).Day || TakenToday(player, now))
        {
            return false;
        }

        player.DailyRewardDay = 0;
        game.UpdateGameData(player);
        return true;
    }

    /// <summary>Starts the week's marks again when the calendar opens in a week after the one they belong to.</summary>
    public static void OnSetDayCompleted(GameBase game, CalendarPosition position)
    {
        var player = game.GetDBGameData();
        StartWeek(player, position.Week);
        game.UpdateGameData(player);
    }

    /// <summary>"x2" for a coin or seed multiplier, "+5" for an amount added.</summary>
    public static string AmountText(RewardType type, float amount) =>
        (type is RewardType.CoinReward or RewardType.SeedReward ? "x" : "+") + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>What today's reward shows: "Unlock" for a crop still to unlock, "+5 Card" for cards, else the amount.</summary>
    public static string QuantityText(RewardItemInfo entry, int cardsTaken, int unlockCrops)
    {
        if (entry.Type != RewardType.CardReward)
        {
            return AmountText(entry.Type, entry.Amount);
        }

        return cardsTaken < unlockCrops ? "Unlock" : "+" + entry.Amount.ToString(CultureInfo.InvariantCulture) + " Card";
    }

    /// <summary>The crop a card day gives: the next crop to unlock, and once all are unlocked the crops of the first list in turn.</summary>
    public static string CardCrop(GameData data, int cardsTaken)
    {
        var unlocks = data.rewardData.Cards;
        if (cardsTaken < unlocks.Count)
        {
            return unlocks[Math.Max(0, cardsTaken)];
        }

        var crops = data.cropData[0].Crops;
        return crops[(cardsTaken - unlocks.Count) % crops.Count].PlantID;
    }

    /// <summary>
    /// Takes today's reward with factor <paramref name="factor"/> (1 plain, 2 doubled) unless it was taken
    /// already: pays it, marks the day and writes both in one transaction, then reports it to the daily
    /// goals and asks for the next day's reminder. Returns whether it was paid. Hours of production need
    /// the farm's plots: without a farm nothing is paid and the day is not spent.
    /// </summary>
    public static bool Take(GameBase game, GameScene? farm, int factor)
    {
        var player = game.GetDBGameData();
        var now = game.CurrentTime();
        if (TakenToday(player, now))
        {
            return false;
        }

        var position = Position(player.FirstDateOpenGame, now);
        var entry = game.Catalogue.GameData.rewardData.Data[position.Day];
        if (entry.Type == RewardType.TimeReward && farm is null)
        {
            return false;
        }
        var paid = 0.0;
        RewardSave.Commit(game, () =>
        {
            paid = Pay(game, farm, entry, factor);
            StartWeek(player, position.Week);
            var marks = Marks(player).ToCharArray();
            marks[position.Cell] = '1';
            player.RewardWeekCheck = new string(marks);
            player.DailyRewardDay = SaveTime.FromSave(now).Day;
            game.UpdateGameData(player);
        });

        ReportGain(game, entry.Type, paid);

        game.OnPushNotification(NotificationType.DailyReward, 0, 0);
        return true;
    }

    /// <summary>
    /// Reports the diamonds, coins or seeds a reward paid (a calendar day or a segment of the wheel) to
    /// the daily goals that count them; the other kinds of reward count for none of those goals.
    /// </summary>
    public static void ReportGain(GameBase game, RewardType type, double paid)
    {
        switch (type)
        {
            case RewardType.DiamondReward:
                game.CheckDailyGoal(GoalType.GainDiamond, paid, 0);
                break;
            case RewardType.CoinReward:
                game.CheckDailyGoal(GoalType.GainCoin, paid, 0);
                break;
            case RewardType.SeedReward:
                game.CheckDailyGoal(GoalType.GainSeed, paid, 0);
                break;
        }
    }

    /// <summary>Grants the reward of a calendar day; returns the diamonds, coins or seeds paid (0 for the others).</summary>
    private static double Pay(GameBase game, GameScene? farm, RewardItemInfo entry, int factor)
    {
        switch (entry.Type)
        {
            case RewardType.DiamondReward:
                var diamonds = (double)entry.Amount * factor;
                game.UpdateHC(diamonds);
                return diamonds;
            case RewardType.CoinReward:
                var coins = game.GetCurrentSC();
                var paidCoins = (coins <= 1 ? CoinBase : coins) * ((entry.Amount * factor) - 1);
                game.UpdateSC(paidCoins);
                return paidCoins;
            case RewardType.SeedReward:
                var seeds = game.GetCurrentSeeds();
                var paidSeeds = (seeds < 1 ? SeedBase : seeds) * ((entry.Amount * factor) - 1);
                game.UpdateCurrentSeeds(paidSeeds);
                return paidSeeds;
            case RewardType.TimeReward:
                farm?.BonusProfitByTimeMachine((long)(entry.Amount * factor * 3600));
                return 0;
            case RewardType.XpReward:
                game.UpdateExp(factor * (int)entry.Amount);
                return 0;
            case RewardType.CardReward:
                GiveCard(game, entry, factor);
                return 0;
            default:
                return 0;
        }
    }

    private static void GiveCard(GameBase game, RewardItemInfo entry, int factor)
    {
        var player = game.GetDBGameData();
        var unlocking = player.DailyRewardCard < game.Catalogue.GameData.rewardData.Cards.Count;
        var crop = game.GetDBCropInfo(CardCrop(game.Catalogue.GameData, player.DailyRewardCard));
        if (unlocking)
        {
            crop.Unlocked = true;
        }
        else
        {
            crop.PlantCards += factor * (int)entry.Amount;
        }

        game.UpdateCropInfo(crop);
        player.DailyRewardCard += 1;
        game.UpdateGameData(player);
    }

    private static void StartWeek(DBGameData player, long week)
    {
        if (player.RewardWeek != week)
        {
            player.RewardWeekCheck = EmptyWeek;
        }

        player.RewardWeek = (int)week;
    }
}
