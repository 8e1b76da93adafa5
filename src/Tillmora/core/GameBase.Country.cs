using Tillmora.Save;

namespace Tillmora.Core;

/// <summary>
/// The current country and clearing a country's farm. Every country has its own game-data row, plot
/// rows, plot upgrades and event rows; the game always starts at home and the current country lives
/// only in memory.
/// </summary>
public partial class GameBase
{
    /// <summary>
    /// Makes <paramref name="c"/> the current country and caches its row and (away from home) its event
    /// rows. Changes of the country being left that are not flushed yet are written first, so leaving a
    /// farm within the flush period never loses its coins. An unknown country changes nothing and throws.
    /// </summary>
    public void SetCountry(string c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c != country && updateareaGD && dBAreaGameData is not null)
        {
            gameDB.UpdateDB(dBAreaGameData);
            updateareaGD = false;
        }

        var previous = country;
        country = c;
        try
        {
            dBAreaGameData = GetDBAreaGameData();
        }
        catch
        {
            country = previous;
            throw;
        }

        if (c != HomeCountry)
        {
            dBEventData = gameDB.GetEventCountryData(c);
        }

        if (c != previous)
        {
            context?.Events.Publish(new CountrySwitched(previous, c));
        }
    }

    /// <summary>
    /// Clears a country's farm for a fresh start: its plots, event rows and plot upgrades, and resets its
    /// game-data row. Crops, pets, goals, achievements and the other countries stay as they are.
    /// </summary>
    public void ClearCountryData(string c)
    {
        ClearCountryPlotState(c);
        gameDB.ClearEventData(c);
        gameDB.RemoveCountryPlotUpgrade(c);

        // A row the service holds in memory is reset in place: resetting a separate copy would leave
        // the old values cached, and the next flush or coin change would write them back.
        DBGameData? row = null;
        if (dBAreaGameData is not null && dBAreaGameData.Country == c)
        {
            row = dBAreaGameData;
        }
        else if (dBGameData is not null && dBGameData.Country == c)
        {
            row = dBGameData;
        }

        row ??= gameDB.GetGameData(c);
        if (row is null)
        {
            return;
        }

        ResetGameData(row);
        if (dBGameData is not null && dBGameData.Country == c)
        {
            dBGameData = row;
        }

        if (dBAreaGameData is not null && dBAreaGameData.Country == c)
        {
            dBAreaGameData = row;
        }

        if (c == country && c != HomeCountry)
        {
            dBEventData = gameDB.GetEventCountryData(c);
        }
    }

    /// <summary>Empties every plot of a country, keeping each plot's identity, unit and harvest flag.</summary>
    public void ClearCountryPlotState(string country)
    {
        foreach (var plot in gameDB.GetPlotStateList(country))
        {
            plot.PlantGroup = 0;
            plot.PlantQuantity = 1;
            plot.PriceFactor = 1;
            plot.ProfitFactor = 1;
            plot.ProfitTimer = 0;
            plot.ProfitTime = 0;
            plot.PlantProfit = 0;
            plot.TimeFactor = 1;
            plot.PlantID = string.Empty;
            plot.AutoProfit = false;
            gameDB.UpdateDB(plot);
        }
    }

    /// <summary>Resets a game-data row to a new game's values and writes it at once.</summary>
    public void ResetGameData(DBGameData gData)
    {
        ArgumentNullException.ThrowIfNull(gData);

        gData.GameTimeUTC = 0;
        gData.CurrentSC = 0;
        gData.SessionEarningSC = 0;
        gData.TotalLifeTimeSC = 0;
        gData.TotalHC = 0;
        gData.CurrentHC = 0;
        gData.TotalLifeTimeSeed = 0;
        gData.CurrentSeed = 0;

        gData.HarvestsDone = 0;
        gData.PlayerEXP = 0;
        gData.NoOfTap = 0;

        gData.LastTimeUsedLuckySpinOffer = 0;
        gData.LastTimeGetFreeChest = 0;

        gData.ShopSpecialRainTime = 0;
        gData.WeatherCloudTime = 0;
        gData.WeatherSunTime = 0;
        gData.FirstDateOpenGame = 0;

        gData.DailyRewardDay = 0;
        gData.RewardWeek = 0;
        gData.DailyRewardCard = 0;

        gData.GoalsRainbowTime = 0;
        gData.GoalsRainbowCount = 0;

        gData.TapsExpRemain = 0;
        gData.SunnyDayCollect = 0;
        gData.RefreshCardTime = 0;

        gData.ShopBoosterHarvest = false;
        gData.PlayerLevel = 1;
        gData.TutorialStep = 1;
        gData.UpgradeSeedProfit = 2;
        gData.ShopBoosterProfit = 1.0f;
        gData.RewardWeekCheck = "0000000";
        gData.UnlockPlot = "000000000";
        gData.UnlockAutomate = "000000000";

        gameDB.UpdateDB(gData);
    }
}
