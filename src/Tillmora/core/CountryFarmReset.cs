using Tillmora.Save;

namespace Tillmora.Core;

/// <summary>
/// Clearing a country's farm for a fresh start: its plots, event rows and plot upgrades go and its
/// game-data row is reset. Crops, pets, goals, achievements and the other countries stay as they are.
/// </summary>
public static class CountryFarmReset
{
    /// <summary>Clears the farm of <paramref name="c"/>, resetting in place the rows the game holds in memory.</summary>
    public static void Clear(GameBase game, string c)
    {
        var db = game.gameDB;
        EmptyPlots(db, c);
        db.ClearEventData(c);
        db.RemoveCountryPlotUpgrade(c);

        // A row the service holds in memory is reset in place: resetting a separate copy would leave
        // the old values cached, and the next flush or coin change would write them back.
        var row = game.dBAreaGameData?.Country == c ? game.dBAreaGameData : game.dBGameData?.Country == c ? game.dBGameData : db.GetGameData(c);
        if (row is null)
        {
            return;
        }

        ResetRow(db, row);
        if (game.dBGameData?.Country == c)
        {
            game.dBGameData = row;
        }

        if (game.dBAreaGameData?.Country == c)
        {
            game.dBAreaGameData = row;
        }

        if (c == game.country && c != GameBase.HomeCountry)
        {
            game.dBEventData = db.GetEventCountryData(c);
        }
    }

    /// <summary>Empties every plot of a country, keeping each plot's identity, unit and harvest flag.</summary>
    public static void EmptyPlots(DataService db, string country)
    {
        foreach (var plot in db.GetPlotStateList(country))
        {
            plot.Empty();
            db.UpdateDB(plot);
        }
    }

    /// <summary>Resets a game-data row to a new game's values and writes it at once.</summary>
    public static void ResetRow(DataService db, DBGameData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.ResetToNewGame();
        db.UpdateDB(row);
    }
}
