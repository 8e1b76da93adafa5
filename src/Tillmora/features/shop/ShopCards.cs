using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Save;

namespace Tillmora.Features.Shop;

/// <summary>
/// The crop cards the shop sells each day: three unlocked crops of the collection's crop list, drawn with
/// the game's random source and kept in the save (each crop's <c>DayCard</c> is the UTC day of the month
/// it is on offer, <c>Bought</c> whether that offer was taken). They are drawn the first time the shop
/// opens on a day, and again only when the player refreshes them for an advertisement. The offers the
/// shop shows are made from the catalogue's card templates; the catalogue itself is never changed.
/// </summary>
public static class ShopCards
{
    /// <summary>Cards on offer each day.</summary>
    public const int PerDay = 3;

    /// <summary>How long after a refresh the next one is available.</summary>
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromHours(4);

    /// <summary>
    /// The preference holding the UTC date (yyyy-MM-dd) the cards on offer were drawn on: a day of the
    /// month alone comes back every month, and last month's cards (perhaps bought) are not today's.
    /// </summary>
    public const string DrawnOnKey = "shop.cardsDrawnOn";

    /// <summary>Today's day of the month, in UTC.</summary>
    public static int Today(GameBase game) => SaveTime.FromSave(game.CurrentTime()).Day;

    private static string TodayDate(GameBase game) => SaveTime.FromSave(game.CurrentTime()).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes sure today has its cards and returns them in the order the save holds them (at most three).
    /// With <paramref name="refresh"/> today's cards are put back first and three others drawn. When fewer
    /// than three unlocked crops can be drawn, fewer cards are on offer.
    /// </summary>
    public static List<DBCropInfo> SetUp(GameBase game, Random random, bool refresh)
    {
        var day = Today(game);
        var prefs = game.Host!.Services.Preferences;
        var date = TodayDate(game);
        var drawnOn = prefs.GetString(DrawnOnKey, "");
        var stale = drawnOn.Length > 0 && drawnOn != date;
        if (refresh || stale)
        {
            game.RemoveDBCropForDay(day);
        }

        var cards = game.GetDBCropForDay(day) ?? new List<DBCropInfo>();
        while (cards.Count < PerDay && RandomPlantCard(game, random, day) is { } drawn)
        {
            cards.Add(drawn);
        }

        if (drawnOn != date)
        {
            prefs.SetString(DrawnOnKey, date);
        }

        return (game.GetDBCropForDay(day) ?? cards).Take(PerDay).ToList();
    }

    /// <summary>
    /// Draws one crop, uniformly, among the unlocked crops of the collection's list that are not on
    /// offer today, and puts it on offer; null when there is none left to draw.
    /// </summary>
    public static DBCropInfo? RandomPlantCard(GameBase game, Random random, int day)
    {
        var crops = game.Catalogue.GameData.cropData.Count > 0 ? game.Catalogue.GameData.cropData[0].Crops : [];
        var candidates = new List<DBCropInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var crop in crops)
        {
            if (!seen.Add(crop.PlantID))
            {
                continue;
            }

            var info = game.GetDBCropInfo(crop.PlantID);
            if (info.Unlocked && info.DayCard != day)
            {
                candidates.Add(info);
            }
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        var pick = candidates[random.Next(candidates.Count)];
        pick.DayCard = day;
        pick.Bought = false;
        game.UpdateCropInfo(pick);
        return pick;
    }

    /// <summary>
    /// The offer of a card slot for one of today's crops, made from the slot's catalogue template: the
    /// crop's icon and identifier, and a price and amount set by the crop's number and the day
    /// (b = ((ID + day) mod 4) × 5; price b + 10, cards 2b + 20).
    /// </summary>
    public static ShopItemInfo Offer(GameCatalogue catalogue, ShopItemInfo template, DBCropInfo crop)
    {
        var b = ((crop.ID + crop.DayCard) % 4) * 5;
        var plant = catalogue.GetPlantInfo(crop.PlantID ?? "");
        return new ShopItemInfo
        {
            ProductId = template.ProductId,
            Title = crop.PlantID ?? "",
            Description = template.Description,
            Icon = plant?.CropIcon is { Length: > 0 } icon ? icon : template.Icon,
            PriceType = template.PriceType,
            PriceIcon = template.PriceIcon,
            Price = b + 10,
            Amount = (2 * b) + 20,
            SpecialReward = template.SpecialReward,
        };
    }

    /// <summary>The time left until the refresh is available again (zero or less: it is available).</summary>
    public static TimeSpan Remaining(DBGameData player, long now) =>
        player.RefreshCardTime == 0 ? TimeSpan.Zero : TimeSpan.FromTicks(SaveTime.Ticks(player.RefreshCardTime) - SaveTime.Ticks(now));

    /// <summary>
    /// "{0:00}:{1:00}:{2:00}" from the hours, minutes and seconds of the time left, truncated (a clock
    /// turned back can leave more than a day to wait: the hours then count on past 23).
    /// </summary>
    public static string Countdown(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (long)remaining.TotalHours, remaining.Minutes, remaining.Seconds);

    /// <summary>
    /// The refresh the player watched an advertisement for: new cards, and the next refresh four hours on.
    /// </summary>
    public static List<DBCropInfo> Refresh(GameBase game, Random random)
    {
        var cards = SetUp(game, random, refresh: true);
        var player = game.GetDBGameData();
        player.RefreshCardTime = SaveTime.ToSave(SaveTime.FromSave(game.CurrentTime()).Add(RefreshInterval));
        game.UpdateGameData(player);
        return cards;
    }
}
