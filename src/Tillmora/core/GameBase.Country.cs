using Tillmora.Save;

namespace Tillmora.Core;

/// <summary>
/// The current country, and the game's names for clearing a country's farm. Every country has its own
/// game-data row, plot rows, plot upgrades and event rows; the game always starts at home and the
/// current country lives only in memory.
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

    /// <summary>Clears a country's farm for a fresh start (see <see cref="CountryFarmReset"/>).</summary>
    public void ClearCountryData(string c) => CountryFarmReset.Clear(this, c);

    /// <summary>Empties every plot of a country, keeping each plot's identity, unit and harvest flag.</summary>
    public void ClearCountryPlotState(string country) => CountryFarmReset.EmptyPlots(gameDB, country);

    /// <summary>Resets a game-data row to a new game's values and writes it at once.</summary>
    public void ResetGameData(DBGameData gData) => CountryFarmReset.ResetRow(gameDB, gData);
}
