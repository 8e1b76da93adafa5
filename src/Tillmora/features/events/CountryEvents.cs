using System.Globalization;
using Tillmora.Catalogue;
using Tillmora.Core;
using Tillmora.Farm;
using Tillmora.Save;
using Tillmora.Scene;
using Tillmora.Services;

namespace Tillmora.Features.Events;

/// <summary>
/// The rules of the country events. An event is seven goals drawn from the country's event catalogue and
/// a final goal reached by claiming the seven, kept as one saved row per goal. It runs while the player
/// keeps coming back: a country whose farm has not been played for more than three days has seen its
/// event end, and the next one starts with that country's farm cleared. A new event can only start on
/// the days the country's weekly window is open; one already running can be played to its end.
/// </summary>
public static class CountryEvents
{
    /// <summary>Days without play after which a country's event is over.</summary>
    public const double RestDays = 3;

    /// <summary>The goals of an event besides its final goal.</summary>
    public const int GoalCount = 7;

    /// <summary>Coins and seeds a reward multiplies when the player holds (next to) none.</summary>
    public const double CoinBase = 100;

    public const double SeedBase = 10;

    /// <summary>The country's event catalogue, or null.</summary>
    public static EventData? Catalogue(GameBase game, string country)
    {
        foreach (var data in game.Catalogue.GameData.eventData)
        {
            if (data.Title == country)
            {
                return data;
            }
        }

        return null;
    }

    /// <summary>The catalogue level a saved goal was drawn from, or null when the catalogue has no such level.</summary>
    public static EventItemInfo? Level(GameBase game, DBEventData record, out EventGroupData? group)
    {
        group = null;
        if (record.Country is not { } country || Catalogue(game, country) is not { } data
            || record.EventIndex < 0 || record.EventIndex >= data.Data.Count)
        {
            return null;
        }

        group = data.Data[record.EventIndex];
        return record.LevelIndex >= 0 && record.LevelIndex < group.Data.Count ? group.Data[record.LevelIndex] : null;
    }

    /// <summary>The game-data row of a country: the cached one while it is the current country (it may hold changes not written yet).</summary>
    public static DBGameData? Row(GameBase game, string country) =>
        country == game.CurrentCountry ? game.GetDBAreaGameData() : game.GetCountryGameData(country);

    /// <summary>
    /// Whether the country's event runs: it has its goals, and its farm was played (or the event made)
    /// no more than three days ago. A time of 0 (never played, or just cleared) runs nothing.
    /// </summary>
    public static bool IsRunning(GameBase game, string country)
    {
        if (country == GameBase.HomeCountry || game.GetDBEventCountryData(country).Count == 0)
        {
            return false;
        }

        var time = Row(game, country)?.GameTimeUTC ?? 0;
        return time != 0 && Plot.SecondsBetween(time, game.CurrentTime()) <= RestDays * 24 * 3600;
    }

    /// <summary>Whether the country's weekly window is open now.</summary>
    public static bool IsWindowOpen(GameBase game, string country) =>
        EventWindow.IsOpen(country, SaveTime.FromSave(game.CurrentTime()));

    /// <summary>The home farm always; another country while its window is open or its event still runs.</summary>
    public static bool CanEnter(GameBase game, string country) =>
        country == GameBase.HomeCountry || IsWindowOpen(game, country) || IsRunning(game, country);

    /// <summary>Whether going to the country now starts a new event there (clearing its farm).</summary>
    public static bool NeedsFreshStart(GameBase game, string country) =>
        country != GameBase.HomeCountry && !IsRunning(game, country);

    /// <summary>
    /// Whether clearing the country's farm would take anything from the player: planted plots, coins,
    /// seeds, harvests, or goals of the last event with progress.
    /// </summary>
    public static bool WouldLoseProgress(GameBase game, string country)
    {
        if (Row(game, country) is { } row && (row.CurrentSC > 0 || row.CurrentSeed > 0 || row.HarvestsDone > 0))
        {
            return true;
        }

        foreach (var plot in game.Database.GetPlotStateList(country))
        {
            if (!string.IsNullOrEmpty(plot.PlantID))
            {
                return true;
            }
        }

        foreach (var record in game.GetDBEventCountryData(country))
        {
            if (record.CompletionCount > 0 || record.State != (int)GoalState.None)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Ends whatever the country had and starts its next event: the farm, its upgrades and its event rows
    /// are cleared, the goals are drawn, and the event's start is kept as the country's time, so the same
    /// goals wait for the player for three days. Never for the farm being played.
    /// </summary>
    public static List<DBEventData> StartAfresh(GameBase game, string country)
    {
        if (country == GameBase.HomeCountry)
        {
            throw new InvalidOperationException("The home farm has no event.");
        }

        if (country == game.CurrentCountry && game.Context.Farm is not null)
        {
            throw new InvalidOperationException($"The farm in {country} is being played; it cannot be cleared under the player.");
        }

        game.ClearCountryData(country);
        var records = CreateEvent(game, country);
        if (Row(game, country) is { } row)
        {
            row.GameTimeUTC = game.CurrentTime();
            game.Database.UpdateDB(row);
        }

        return records;
    }

    /// <summary>Draws the goals of a new event and saves them with the final goal; returns the rows in order.</summary>
    public static List<DBEventData> CreateEvent(GameBase game, string country)
    {
        if (Catalogue(game, country) is not { Data.Count: > 1 } data)
        {
            return new List<DBEventData>();
        }

        var random = game.Context.Random;
        for (var i = 0; i < data.Data.Count - 1; i++)
        {
            var group = data.Data[i];
            if (group.Data.Count == 0)
            {
                continue;
            }

            var level = random.Next(0, group.Data.Count);
            var value = group.Data[level].Value;
            game.InsertEventData(new DBEventData
            {
                Country = country,
                TotalCompletion = value < 1 ? random.Next(10, 20) : value,
                EventIndex = i,
                LevelIndex = level,
                State = (int)GoalState.None,
                CompletionCount = 0,
                GoalType = (int)group.Type,
            });
        }

        var last = data.Data.Count - 1;
        game.InsertEventData(new DBEventData
        {
            Country = country,
            EventIndex = last,
            TotalCompletion = last,
            GoalType = (int)data.Data[last].Type,
            LevelIndex = 0,
            State = (int)GoalState.None,
            CompletionCount = 0,
        });
        return game.GetDBEventCountryData(country);
    }

    /// <summary>
    /// The goals to show when the event popup opens for a country. The farm being played gets the goals it
    /// lacks without being cleared. Elsewhere a country whose event is over starts afresh, but only in its
    /// window, and only when that loses nothing (a farm with progress is cleared only on the way there,
    /// once the player has agreed); otherwise the rows stay as saved.
    /// </summary>
    public static List<DBEventData> Prepare(GameBase game, string country)
    {
        var records = game.GetDBEventCountryData(country);
        if (country == GameBase.HomeCountry)
        {
            return records;
        }

        if (country == game.CurrentCountry && game.Context.Farm is not null)
        {
            return records.Count == 0 ? CreateEvent(game, country) : records;
        }

        if (NeedsFreshStart(game, country) && IsWindowOpen(game, country) && !WouldLoseProgress(game, country))
        {
            return StartAfresh(game, country);
        }

        return records;
    }

    // ---- progress ----

    /// <summary>
    /// A report for the current country's event: every running goal of its type counts it (a plot goal
    /// only for its plot, a plant goal only for plants on its plot); a goal that reaches its target is
    /// reached. Reports from home, or for a country no longer current, reach no event.
    /// </summary>
    public static void OnProgress(GameBase game, in EventProgress report)
    {
        if (report.Country == GameBase.HomeCountry || report.Country != game.CurrentCountry)
        {
            return;
        }

        var records = game.CurrentEventGoals;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.Country != report.Country || record.GoalType != (int)report.Type || record.State != (int)GoalState.None)
            {
                continue;
            }

            var before = record.CompletionCount;
            switch (report.Type)
            {
                case GoalType.UnlockPlot:
                    if (report.Plot == (int)record.TotalCompletion)
                    {
                        record.CompletionCount = record.TotalCompletion;
                    }

                    break;
                case GoalType.PlantCrop:
                    if (Level(game, record, out _) is { } level && Math.Abs(level.Value - report.Plot) < 0.1)
                    {
                        record.CompletionCount += report.Value;
                    }

                    break;
                default:
                    record.CompletionCount += report.Value;
                    break;
            }

            var reached = record.CompletionCount >= record.TotalCompletion;
            if (reached)
            {
                record.State = (int)GoalState.Completed;
                FarmSound.PlaySoundFx(GameSounds.Goal);
                if (report.Type == GoalType.ParticipateInEvent)
                {
                    AnalyticsService.Live?.LogJoinCountry(report.Country);
                }
            }

            // coin goals hear every payout of every plot: the row in memory is the one written, so there
            // is nothing to read back, and a report that changed nothing writes nothing
            if (reached || record.CompletionCount != before)
            {
                game.Database.UpdateDB(record);
            }
        }
    }

    // ---- claims ----

    /// <summary>
    /// Claims a reached goal of the current country's event: pays its reward, marks it claimed, advances
    /// the final goal and returns the level paid (with the crop a card reward went to). Nothing for a goal
    /// not reached, already claimed, the final goal, or a country not being played (its coins are elsewhere).
    /// </summary>
    public static EventItemInfo? Claim(GameBase game, string country, int eventIndex, out string plantID)
    {
        plantID = "";
        if (country != game.CurrentCountry || country == GameBase.HomeCountry || Catalogue(game, country) is not { } data
            || eventIndex < 0 || eventIndex >= data.Data.Count - 1)
        {
            return null;
        }

        var record = game.GetDBEventCountryData(country).FirstOrDefault(r => r.EventIndex == eventIndex);
        if (record is not { State: (int)GoalState.Completed } || Level(game, record, out _) is not { } level)
        {
            return null;
        }

        plantID = Grant(game, level);
        record.State = (int)GoalState.Waiting;
        game.UpdateEventData(record);
        game.CheckEvent(GoalType.CompleteAllGoals, 1, 0);
        AnalyticsService.Live?.LogCompleteEventGoal(eventIndex);
        return level;
    }

    /// <summary>The final goal's record of a country, or null.</summary>
    public static DBEventData? Final(GameBase game, string country)
    {
        var last = (Catalogue(game, country)?.Data.Count ?? 0) - 1;
        return last < 0 ? null : game.GetDBEventCountryData(country).FirstOrDefault(r => r.EventIndex == last);
    }

    /// <summary>The final reward's level (level 0 of the last group), or null.</summary>
    public static EventItemInfo? FinalReward(GameBase game, string country) =>
        Catalogue(game, country) is { Data.Count: > 0 } data && data.Data[^1].Data.Count > 0 ? data.Data[^1].Data[0] : null;

    /// <summary>Takes the final reward of the current country's event once all its goals are claimed; returns it, or null.</summary>
    public static EventItemInfo? ClaimFinal(GameBase game, string country, out string plantID)
    {
        plantID = "";
        if (country != game.CurrentCountry || Final(game, country) is not { State: (int)GoalState.Completed } final
            || FinalReward(game, country) is not { } reward)
        {
            return null;
        }

        plantID = GrantCards(game, (int)reward.RewardValue)?.PlantID ?? "";
        final.State = (int)GoalState.Waiting;
        game.UpdateEventData(final);
        return reward;
    }

    /// <summary>Pays a goal's reward; returns the crop a card reward went to ("" otherwise).</summary>
    public static string Grant(GameBase game, EventItemInfo level)
    {
        switch (level.Type)
        {
            case RewardType.DiamondReward:
                game.UpdateHC(level.RewardValue);
                break;
            case RewardType.CoinReward:
                var coins = game.GetCurrentSC();
                game.UpdateSC((coins <= 1 ? CoinBase : coins) * level.RewardValue);
                break;
            case RewardType.SeedReward:
                var seeds = game.GetCurrentSeeds();
                game.UpdateCurrentSeeds((seeds < 1 ? SeedBase : seeds) * level.RewardValue);
                break;
            case RewardType.TimeReward:
                game.Context.Farm?.BonusProfitByTimeMachine((long)(level.RewardValue * 3600));
                break;
            case RewardType.CardReward:
                return GrantCards(game, (int)level.RewardValue)?.PlantID ?? "";
        }

        return "";
    }

    /// <summary>
    /// Adds cards to one crop of the collection drawn at random among the unlocked ones (among all when none
    /// is unlocked, so a reward is never lost), writes its record and returns it.
    /// </summary>
    public static DBCropInfo? GrantCards(GameBase game, int cards)
    {
        if (game.Catalogue.GameData.cropData.Count == 0 || game.Catalogue.GameData.cropData[0].Crops.Count == 0)
        {
            return null;
        }

        var crops = game.Catalogue.GameData.cropData[0].Crops;
        var unlocked = new List<DBCropInfo>();
        foreach (var crop in crops)
        {
            var info = game.GetDBCropInfo(crop.PlantID);
            if (info.Unlocked)
            {
                unlocked.Add(info);
            }
        }

        var random = game.Context.Random;
        var chosen = unlocked.Count > 0 ? unlocked[random.Next(unlocked.Count)] : game.GetDBCropInfo(crops[random.Next(crops.Count)].PlantID);
        chosen.PlantCards += cards;
        game.UpdateCropInfo(chosen);
        return chosen;
    }

    // ---- texts ----

    /// <summary>
    /// A goal's title: the group's text with "#value" as the target formatted; for a plant goal "#value"
    /// is the plot and "#quantity" the plants; for a plot goal the plot with its ordinal ("3rd").
    /// </summary>
    public static string Title(EventGroupData group, EventItemInfo level, DBEventData record)
    {
        var culture = CultureInfo.InvariantCulture;
        return (GoalType)record.GoalType switch
        {
            GoalType.PlantCrop => group.Title
                .Replace("#value", level.Value.ToString(culture), StringComparison.Ordinal)
                .Replace("#quantity", record.TotalCompletion.ToString(culture), StringComparison.Ordinal),
            GoalType.UnlockPlot => group.Title.Replace("#value", GameBase.NumberFormatted(record.TotalCompletion) + Ordinal(level.Value), StringComparison.Ordinal),
            _ => group.Title.Replace("#value", GameBase.NumberFormatted(record.TotalCompletion), StringComparison.Ordinal),
        };
    }

    /// <summary>The suffix of a plot number: 1st, 2nd, 3rd, then th.</summary>
    public static string Ordinal(double value) => value < 2 ? "st" : value < 3 ? "nd" : value < 4 ? "rd" : "th";

    /// <summary>"3 / 10"; a plot goal reads 0 / 1 until its plot is unlocked, then 1 / 1.</summary>
    public static string CompleteText(DBEventData record)
    {
        var d = record.GoalType == (int)GoalType.UnlockPlot && record.TotalCompletion != 0 ? record.TotalCompletion : 1;
        return string.Format(CultureInfo.InvariantCulture, "{0} / {1}", GameBase.NumberFormatted(record.CompletionCount / d), GameBase.NumberFormatted(record.TotalCompletion / d));
    }

    /// <summary>How full a goal's bar is, 0 to 1.</summary>
    public static float Fill(DBEventData record) =>
        record.TotalCompletion > 0 ? (float)Math.Clamp(record.CompletionCount / record.TotalCompletion, 0, 1) : 0f;

    /// <summary>A reward's amount as shown: "x1.5" for coins and seeds (they multiply), "+5" otherwise, "h" after hours.</summary>
    public static string RewardText(EventItemInfo level) =>
        (level.Type is RewardType.CoinReward or RewardType.SeedReward ? "x" : "+")
        + level.RewardValue.ToString(CultureInfo.InvariantCulture)
        + (level.Type == RewardType.TimeReward ? "h" : "");

    /// <summary>A country's name inside a sentence ("the USA").</summary>
    public static string InSentence(string country) => country == CountryNames.USA ? "the USA" : country;
}
